using Kestrove.Audio;
using Vellowick.Engine;

/// <summary>
/// One looping sound shared by every tile of a kind (glide tiles; torches, flames and blades work the same way). It
/// holds the loop's player: sounding it starts the loop when no live player is held and plays a held player again
/// whenever it is not playing (stopped or paused), so a loop silenced a moment ago comes back at once rather than
/// staying quiet until the sound framework's clean-up; silencing stops a playing player and keeps it held.
/// </summary>
public sealed class SharedLoopSound
{
    private AbstractAudioPlayer? _player;

    /// <summary>The held player, or none (never made, or destroyed by the sound framework).</summary>
    public AbstractAudioPlayer? Player => _player.OrNull();

    public bool IsPlaying => _player.IsAlive() && _player.IsPlaying;

    /// <summary>Sounds the loop; an asset that is not set, or no audio system (a headless replay), sounds nothing.</summary>
    public void Sound(AbstractAudioAsset? asset)
    {
        if (_player.IsAlive())
        {
            if (!_player.IsPlaying)
                _player.Play(0f);
            return;
        }
        if (!asset.IsAlive() || !AudioSystem.HasInstance())
            return;
        _player = AudioSystem.Instance?.SFX.PlayLoop(asset);
    }

    public void Silence()
    {
        if (_player.IsAlive() && _player.IsPlaying)
            _player.Stop();
    }
}
