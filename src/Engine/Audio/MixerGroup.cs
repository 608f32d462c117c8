namespace Vellowick.Engine.Audio;

/// <summary>The mixer's groups. Every group but <see cref="Master"/> feeds the master group.</summary>
public enum MixerGroup
{
    Master = 0,
    UiSfx = 1,
    SFX = 2,
    BGM = 3,
    BGA = 4,
}
