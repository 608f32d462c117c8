using Kestrove.Audio;
using Vellowick.Engine;

/// <summary>
/// Board sounds: an asset that is not set is skipped without a message, and so is every sound while no audio
/// system exists (a headless replay), so a missing sound never breaks a move.
/// </summary>
internal static class BoardAudio
{
    public static void Play(AbstractAudioAsset? asset)
    {
        if (!asset.IsAlive() || !AudioSystem.HasInstance())
            return;
        AudioSystem.Instance?.SFX.Play(asset);
    }
}
