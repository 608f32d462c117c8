using Vellowick.Engine;

namespace Kestrove.Audio;

// A stand-in: it checks its input and plays nothing yet; the players come with the audio work.

/// <summary>The sound-effect group's subsystem.</summary>
public class SfxSubSystem : Component
{
    /// <summary>Plays the asset once on the sound-effect group; the caller gets no handle.</summary>
    public void Play(AbstractAudioAsset? audioAsset)
    {
        if (!audioAsset.IsAlive())
        {
            Log.Error("SfxSubSystem.Play(): audioAsset is null.");
            return;
        }
    }
}
