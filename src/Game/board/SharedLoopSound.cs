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

/// <summary>
/// A shared loop driven by the number of tiles of the loaded level that sound it: it sounds while the count is at
/// least 1 and is silenced when the count returns to 0; with <c>scaleVolume</c> its loudness is count / 10, full from
/// ten tiles on. Tiles join the count when their level is loaded onto the board and leave it when it is unloaded
/// (<see cref="IBoardMember"/>), so the other levels of a world scene are never heard.
/// </summary>
public sealed class CountedLoopSound(bool scaleVolume)
{
    private readonly SharedLoopSound _loop = new();
    private AbstractAudioAsset? _asset;

    /// <summary>The tiles sounding the loop now.</summary>
    public int Count { get; private set; }

    /// <summary>The held player, or none.</summary>
    public AbstractAudioPlayer? Player => _loop.Player;

    public bool IsPlaying => _loop.IsPlaying;

    /// <summary>One more tile sounds the loop; its asset starts the loop when no player is held.</summary>
    public void Add(AbstractAudioAsset? asset)
    {
        if (asset.IsAlive())
            _asset = asset;
        Count++;
        Refresh();
    }

    public void Remove()
    {
        Count--;
        Refresh();
    }

    /// <summary>Sounds or silences the loop as the count says, and sets its loudness.</summary>
    public void Refresh()
    {
        if (Count >= 1)
            _loop.Sound(_asset);
        else
            _loop.Silence();
        if (scaleVolume && _loop.Player is { } player)
            player.SetVolumeMultiplier(Count / 10f);
    }

    /// <summary>A fresh run: nobody sounds the loop, and the asset is chosen again.</summary>
    public void Reset()
    {
        Count = 0;
        _asset = null;
    }
}

/// <summary>
/// A tile that takes part in something beyond its own cell (a shared loop sound) only while its level is the one
/// on the board: the board lets it join when the level is loaded and leave when it is unloaded.
/// </summary>
public interface IBoardMember
{
    void JoinBoard();

    void LeaveBoard();
}
