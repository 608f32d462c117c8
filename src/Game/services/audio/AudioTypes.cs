namespace Kestrove.Audio;

public enum AudioAssetType
{
    None = 0,
    OneShot = 1,
    Loop = 2,
    Playlist = 3,
    Layer = 4,
}

public enum AudioAssetPlayType
{
    Random = 0,
    RandomNotSameTwice = 1,
    Sequential = 2,
    SequentialRandomStart = 3,
}

/// <summary>The mixer's groups; each value is the group's place in <see cref="AudioMixerManager.Layout"/>.</summary>
public enum AudioMixerGroupType
{
    Master = 0,
    UiSfx = 1,
    SFX = 2,
    BGM = 3,
    BGA = 4,
}
