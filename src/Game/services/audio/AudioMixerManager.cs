using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>The mixer and its groups.</summary>
[Serializable]
public class AudioMixerManager
{
    /// <summary>The mixer; none means the engine's own.</summary>
    public AudioEngine? audioMixer;

    public MixerGroup master = MixerGroup.Master;
    public MixerGroup sfx = MixerGroup.SFX;
    public MixerGroup uiSfx = MixerGroup.UiSfx;
    public MixerGroup bgm = MixerGroup.BGM;
    public MixerGroup bgs = MixerGroup.BGA;

    public AudioEngine Mixer => audioMixer ?? AudioHost.Engine;

    public MixerGroup GetMixerGroup(AudioMixerGroupType mixerGroupType) => mixerGroupType switch
    {
        AudioMixerGroupType.Master => master,
        AudioMixerGroupType.UiSfx => uiSfx,
        AudioMixerGroupType.SFX => sfx,
        AudioMixerGroupType.BGM => bgm,
        AudioMixerGroupType.BGA => bgs,
        _ => throw new ArgumentOutOfRangeException(nameof(mixerGroupType), mixerGroupType, null),
    };
}
