using Kestrove.Audio;
using Vellowick.Engine;

/// <summary>Board sounds: an asset that is not set is skipped without a message.</summary>
internal static class BoardAudio
{
    public static void Play(AbstractAudioAsset? asset)
    {
        if (!asset.IsAlive())
            return;
        AudioSystem.Instance?.SFX.Play(asset);
    }
}
