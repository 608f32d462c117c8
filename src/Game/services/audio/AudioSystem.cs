using Kestrove.Utilities;
using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>
/// The audio facade, a scene singleton kept across scene loads. When created it builds the player factory and
/// hands it to its subsystems: sound effects (<see cref="SFX"/>), interface sounds, music and ambience. It also
/// sets the mixer's group volumes in decibels.
/// </summary>
public class AudioSystem : MonoSingleton<AudioSystem>
{
    public const float AudioMinValue = -80f;
    public const float AudioMaxValue = 20f;
    public const float AudioDefaultValue = 0f;

    internal readonly IReadOnlyDictionary<AudioMixerGroupType, string> propNames = AudioMixerManager.VolumeParameters;

    public AudioMixerManager audioMixerManager = new();

    public OneShotPlayer? oneShotPlayerPrefab;
    public LoopPlayer? loopPlayerPrefab;
    public PlaylistPlayer? playlistPlayerPrefab;
    public LayerPlayer? layerPlayerPrefab;
    public Transform? audioPlayerParent;

    public SfxSubSystem? sfxSubSystem;
    public UiSfxSubSystem? uiSfxSubSystem;
    public BgmSubSystem? musicSubSystem;
    public BgaSubSystem? ambienceSubSystem;

    internal AudioCore? audioCore;
    private string currentMusicTitle = "";

    /// <summary>Raised whenever <see cref="CurrentMusicTitle"/> is set.</summary>
    public event Action? NewMusicTrack;

    public SfxSubSystem SFX => sfxSubSystem = Ensure(sfxSubSystem);

    public UiSfxSubSystem UiSFX => uiSfxSubSystem = Ensure(uiSfxSubSystem);

    public BgmSubSystem BGM => musicSubSystem = Ensure(musicSubSystem);

    public BgaSubSystem BGA => ambienceSubSystem = Ensure(ambienceSubSystem);

    public string CurrentMusicTitle
    {
        get => currentMusicTitle;
        set
        {
            currentMusicTitle = value;
            NewMusicTrack?.Invoke();
        }
    }

    protected override void OnCreated()
    {
        var references = new AudioCore.AudioCoreReferences(oneShotPlayerPrefab, loopPlayerPrefab, playlistPlayerPrefab, layerPlayerPrefab, audioPlayerParent);
        audioCore = new AudioCore(references);
        foreach (var subSystem in new AudioSubSystem?[] { sfxSubSystem, uiSfxSubSystem, musicSubSystem, ambienceSubSystem })
        {
            if (subSystem.IsAlive())
                subSystem.Initialize(audioCore, audioMixerManager);
        }
    }

    /// <summary>Sets a group's volume in decibels, clamped to −80…20 (not a number changes nothing).</summary>
    public void SetVolume(AudioMixerGroupType group, float decibels)
    {
        audioMixerManager.Mixer.SetFloat(propNames[group], Math.Clamp(decibels, AudioMinValue, AudioMaxValue));
    }

    /// <summary>A group's volume in decibels, or 0 when the mixer does not expose it.</summary>
    public float GetVolume(AudioMixerGroupType group) =>
        audioMixerManager.Mixer.GetFloat(propNames[group], out var value) ? value : AudioDefaultValue;

    public static float DecibelToLinear(float decibels) => MathF.Pow(10f, decibels / 20f);

    public static float LinearToDecibel(float linear) =>
        linear == 0f || float.IsNaN(linear) ? -144f : 20f * MathF.Log10(linear);

    // A scene that forgot a subsystem still gets one, so no sound call fails on it.
    private T Ensure<T>(T? subSystem) where T : AudioSubSystem, new()
    {
        if (subSystem.IsAlive())
            return subSystem;
        var found = GetComponentsInChildren<T>(includeInactive: true).FirstOrDefault(s => s.GetType() == typeof(T));
        if (found is null)
        {
            found = SceneObject.AddComponent<T>();
            Log.Warning($"AudioSystem: no {typeof(T).Name} was set; one was added.");
        }
        found.Initialize(audioCore, audioMixerManager);
        return found;
    }
}
