using Kestrove.Audio;
using Kestrove.Input;
using Vellowick.Engine;

namespace Kestrove.Utilities;

/// <summary>
/// Start-up component placed in the game's scenes: when created it switches the runtime debug panel off and
/// makes the input manager and then the audio system from their templates, unless they already exist. The
/// copies live across scene loads, so a later scene's start-up component creates nothing.
/// </summary>
public class CreateMonoSingletonIfNotExist : Component
{
    internal InputManager? _defaultInputManagerPrefab;

    // Kept for scenes that name them; start-up never reads them.
    internal InputManager? _switchInputManagerPrefab;
    internal bool _forceDefaultInputManagerInEditor;

    internal AudioSystem? audioSystemPrefab;

    // The store-platform stub's template; never read.
    internal SceneObject? steamAsyncPrefab;

    public static void SetRuntimeDebugUiActive(bool active)
    {
        RuntimeDebugPanel.RuntimeUiEnabled = active;
        if (!active)
            RuntimeDebugPanel.IsOpen = false;
    }

    public static bool IsRuntimeDebugUiActive() => RuntimeDebugPanel.RuntimeUiEnabled;

    protected override void OnCreated()
    {
        SetRuntimeDebugUiActive(false);

        // The input manager first: the audio system's own start-up may already read input.
        if (!MonoSingleton<InputManager>.HasInstance())
            InitializeInputSystem();

        if (!MonoSingleton<AudioSystem>.HasInstance())
            CreateKept(audioSystemPrefab, nameof(audioSystemPrefab));
    }

    public void InitializeInputSystem() => CreateKept(_defaultInputManagerPrefab, nameof(_defaultInputManagerPrefab));

    // A missing template is a scene mistake: say so, and still create the other singleton.
    private void CreateKept<T>(T? template, string field) where T : Component
    {
        if (!template.IsAlive())
        {
            Log.Error($"CreateMonoSingletonIfNotExist on '{Name}': {field} is not set; no {typeof(T).Name} was created.");
            return;
        }
        var copy = Objects.Instantiate(template);
        Objects.KeepAcrossLoads(copy);
    }
}
