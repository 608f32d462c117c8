using Vellowick.Engine.Audio;

namespace Kestrove.Audio;

/// <summary>The mixer and its groups.</summary>
[Serializable]
public class AudioMixerManager
{
    /// <summary>The exposed volume parameter of each group.</summary>
    public static readonly IReadOnlyDictionary<AudioMixerGroupType, string> VolumeParameters = new Dictionary<AudioMixerGroupType, string>
    {
        [AudioMixerGroupType.Master] = "MasterVolume",
        [AudioMixerGroupType.BGA] = "BgsVolume",
        [AudioMixerGroupType.BGM] = BgmSubSystem.BgmVolumeParam,
        [AudioMixerGroupType.SFX] = "SfxVolume",
        [AudioMixerGroupType.UiSfx] = "UiVolume",
    };

    /// <summary>The game's mixer as the host hands it to the engine: one group per <see cref="AudioMixerGroupType"/>, in its order, and the music's filters.</summary>
    public static MixerLayout Layout { get; } = new(
        [.. Enum.GetValues<AudioMixerGroupType>().Select(t => new MixerGroupInfo(t.ToString(), VolumeParameters[t]))],
        new MixerFilters(GroupOf(AudioMixerGroupType.BGM), BgmSubSystem.BgmLowPassParam, BgmSubSystem.BgmHighPassParam));

    /// <summary>The mixer; none means the engine's own.</summary>
    public AudioEngine? audioMixer;

    public MixerGroup master = GroupOf(AudioMixerGroupType.Master);
    public MixerGroup sfx = GroupOf(AudioMixerGroupType.SFX);
    public MixerGroup uiSfx = GroupOf(AudioMixerGroupType.UiSfx);
    public MixerGroup bgm = GroupOf(AudioMixerGroupType.BGM);
    public MixerGroup bgs = GroupOf(AudioMixerGroupType.BGA);

    public AudioEngine Mixer => audioMixer ?? AudioHost.Engine;

    /// <summary>A group of <see cref="Layout"/>.</summary>
    public static MixerGroup GroupOf(AudioMixerGroupType type) => new((int)type);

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
