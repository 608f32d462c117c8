using Vellowick.Engine;

namespace Kestrove.Audio;

// The asset kinds (one-shot, loop, playlist, layers) come with the audio work.

/// <summary>An authored sound, held by game components in fields and handed to the sound subsystems.</summary>
public abstract class AbstractAudioAsset : EngineObject
{
}
