using Vellowick.Engine.Audio;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

namespace Vellowick.Engine.Hosting;

/// <summary>
/// Runs the real frame loop without a window: a fixed frame time (1/64 s by default, exact in binary),
/// scripted input, in-memory preferences, no drawing. Tests and tools drive the game through it, handing over
/// the game's input actions and mixer layout; without them it has no actions and a master group alone. The
/// immediate-mode GUI still runs in the draw step, on the scripted input, into <see cref="GuiCommands"/>.
/// </summary>
public class HeadlessHost : IDisposable
{
    public const float DefaultFrameTime = 1f / 64f;

    public HeadlessHost(float frameTime = DefaultFrameTime, InputMap? inputMap = null, MixerLayout? mixer = null)
    {
        FrameTime = frameTime;
        World = new World();
        World.Current = World;
        Preferences = new MemoryPreferenceStore();
        Prefs.Store = Preferences;
        Rand.Seed(Seed);
        Screen.Width = 1280;
        Screen.Height = 720;
        Screen.IsFullScreen = false;
        Screen.FullScreenRequested = null;
        Cursor.Visible = true;
        Input = new HeadlessInputDevices();
        Input.SetScreenSize(Screen.Width, Screen.Height);
        Mapper = new InputMapper(Input, inputMap ?? new InputMap());
        InputMapping.Current = Mapper;
        World.InputStep = Mapper.Update;
        AudioHost.Reset(mixer ?? MixerLayout.MasterOnly);
        Audio = (HeadlessAudioDevice)AudioHost.Device;
        World.AudioStep = () => AudioHost.Tick(World.Clock.UnscaledDeltaTime);
        World.DrawStep = () => ImmediateGui.RunFrame(_guiInput.Read(Input), GuiCommands);
    }

    private readonly GuiInputReader _guiInput = new();

    /// <summary>What the immediate-mode GUI painted in the last frame.</summary>
    public List<UiDrawCommand> GuiCommands { get; } = [];

    /// <summary>The rendering mixer: every frame mixes its share of audio into a buffer tests can measure.</summary>
    public HeadlessAudioDevice Audio { get; }

    /// <summary>The scripted devices: keys, buttons, sticks and drags per frame.</summary>
    public HeadlessInputDevices Input { get; }

    public InputMapper Mapper { get; }

    /// <summary>The seed every headless run starts its random source with.</summary>
    public const int Seed = 12345;

    public MemoryPreferenceStore Preferences { get; }

    public World World { get; }

    public float FrameTime { get; set; }

    public long Frame => World.Clock.FrameCount;

    /// <summary>
    /// The work of the last frame stepped, as the scene objects it made. Counted rather than timed, so a test can
    /// hold a frame to a budget on any machine; how long frames take is measured in bench/.
    /// </summary>
    public long ObjectsMadeLastFrame { get; private set; }

    /// <summary>Runs <paramref name="frames"/> frames.</summary>
    public void Step(int frames = 1)
    {
        for (var i = 0; i < frames; i++)
            StepOnce();
    }

    private void StepOnce()
    {
        var before = World.ObjectsMade;
        World.Step(FrameTime);
        ObjectsMadeLastFrame = World.ObjectsMade - before;
    }

    /// <summary>Runs frames for about the given scaled seconds.</summary>
    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / FrameTime));

    /// <summary>Runs frames until <paramref name="condition"/> holds; fails when the frame limit is reached first.</summary>
    public int StepUntil(Func<bool> condition, int maxFrames = 10_000)
    {
        for (var i = 0; i < maxFrames; i++)
        {
            if (condition())
                return i;
            StepOnce();
        }
        if (condition())
            return maxFrames;
        throw new HostFrameLimitException($"Condition not met within {maxFrames} frames.");
    }

    public Scene LoadScene(string name) => World.LoadSceneNow(name);

    public void Dispose()
    {
        Dispose(disposing: true);
        GC.SuppressFinalize(this);
    }

    /// <summary>Ends the run: the world quits, so its quit and destroy hooks run.</summary>
    protected virtual void Dispose(bool disposing)
    {
        if (disposing)
            World.Quit();
    }
}

public sealed class HostFrameLimitException(string message) : Exception(message);
