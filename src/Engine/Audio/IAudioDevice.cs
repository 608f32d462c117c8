namespace Vellowick.Engine.Audio;

/// <summary>Where the mix goes: a sound card, or a buffer. The frame loop calls <see cref="Tick"/> once a frame at the audio step.</summary>
public interface IAudioDevice : IDisposable
{
    AudioEngine Engine { get; }

    /// <summary>False when nothing can be heard (headless, or no sound device opened).</summary>
    bool IsAudible { get; }

    /// <summary>Per-frame work on the game thread. A device that pulls the mix on its own thread may do nothing here;
    /// one without such a thread mixes the frame's worth of audio so the audio clock keeps pace with the game.</summary>
    void Tick(double deltaSeconds);
}
