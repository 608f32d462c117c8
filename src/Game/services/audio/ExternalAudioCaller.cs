using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>Lets an event made in a scene (a button's click, an animation event) play an asset through <see cref="ManualPlay"/>.</summary>
public class ExternalAudioCaller : Component
{
    public enum AudioSubSystemType
    {
        SfxSubSystem = 0,
        UiSubSystem = 1,
    }

    public enum AudioEventTiming
    {
        AtCreation = 0,
        AtStart = 1,
        AtEnable = 2,
        Manual = 3,
    }

    public AbstractAudioAsset? audioAsset;
    public AudioSubSystemType subSystemType;
    public AudioEventTiming eventTiming;

    public void ManualPlay()
    {
        if (eventTiming != AudioEventTiming.Manual)
            Log.Warning($"ExternalAudioCaller: ManualPlay was called while eventTiming was set to '{eventTiming}'. This means that the event is called two times.");
        Play();
    }

    private void Play()
    {
        // Scenes raise their set-up events while loading; those must not sound.
        if (Time.SinceLevelLoad < 1f)
            return;
        if (!audioAsset.IsAlive())
        {
            Log.Warning("ExternalAudioCaller: Nullref to AudioAsset.");
            return;
        }
        switch (subSystemType)
        {
            case AudioSubSystemType.UiSubSystem:
                AudioSystem.Instance?.UiSFX.Play(audioAsset);
                break;
            case AudioSubSystemType.SfxSubSystem:
                AudioSystem.Instance?.SFX.Play(audioAsset);
                break;
            default:
                throw new ArgumentOutOfRangeException(nameof(subSystemType), subSystemType, null);
        }
    }
}
