using Quorrin.DrusselEdit;
using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>
/// What music and ambience share: one current player that fades in or plays, a list of players fading out, and a
/// clean-up once a second that destroys the players that have faded to nothing.
/// </summary>
public abstract class BackgroundSubSystem : AudioSubSystem
{
    internal AbstractAudioPlayer? currentAudioPlayer;
    internal readonly List<AbstractAudioPlayer> audioPlayersToRemove = [];
    public float fadeDuration = 1f;
    public float cleanupFrequency = 1f;
    internal float lastCleanupTime;

    /// <summary>The name used in this subsystem's messages.</summary>
    private protected abstract string LogName { get; }

    /// <summary>
    /// Starts a player for the asset and makes it current; the old current player fades out while the new one fades
    /// in. True when a new player was started. When none can be made, nothing changes: the old one plays on.
    /// </summary>
    [Button]
    private protected bool Play(AbstractAudioAsset? audioAsset, float delay)
    {
        if (!CoreIsReady)
        {
            Log.Error(LogName + ".Play(): AudioCore is not ready to play audio.");
            return false;
        }
        if (!audioAsset.IsAlive())
        {
            Log.Error(LogName + ".Play(): audioAsset is null.");
            return false;
        }
        if (currentAudioPlayer.IsAlive() && currentAudioPlayer.IsPlaying && ReferenceEquals(currentAudioPlayer.GetAudioAsset(), audioAsset))
            return false;

        var player = audioCore!.CreateAudioPlayer(audioAsset, NewSettings());
        if (player is null)
            return false;

        var old = currentAudioPlayer;
        currentAudioPlayer = player;
        player.Play(delay);
        if (old.IsAlive())
        {
            audioPlayersToRemove.Add(old);
            player.SetVolumeMultiplier(0f);
        }
        return true;
    }

    [Button]
    public void StopAllImmediately()
    {
        if (currentAudioPlayer.IsAlive())
        {
            currentAudioPlayer.Stop();
            Objects.Destroy(currentAudioPlayer.SceneObject);
        }
        currentAudioPlayer = null;
        foreach (var player in audioPlayersToRemove)
        {
            if (player.IsAlive())
                Objects.Destroy(player.SceneObject);
        }
        audioPlayersToRemove.Clear();
    }

    /// <summary>Moves the current player to the fading ones.</summary>
    [Button]
    public virtual void FadeStopAll()
    {
        if (!currentAudioPlayer.IsAlive())
            return;
        audioPlayersToRemove.Add(currentAudioPlayer);
        currentAudioPlayer = null;
    }

    protected override void OnUpdate()
    {
        var step = fadeDuration <= 0f ? 1f : Time.DeltaTime / fadeDuration;
        if (currentAudioPlayer.IsAlive() && currentAudioPlayer.VolumeMultiplier < 1f)
            currentAudioPlayer.SetVolumeMultiplier(currentAudioPlayer.VolumeMultiplier + step);
        foreach (var player in audioPlayersToRemove)
        {
            if (player.IsAlive())
                player.SetVolumeMultiplier(player.VolumeMultiplier - step);
        }

        if (Time.Now - lastCleanupTime < cleanupFrequency)
            return;
        for (var i = audioPlayersToRemove.Count - 1; i >= 0; i--)
        {
            var player = audioPlayersToRemove[i];
            if (player.IsAlive() && player.VolumeMultiplier > 0f)
                continue;
            if (player.IsAlive())
                Objects.Destroy(player.SceneObject);
            audioPlayersToRemove.RemoveAt(i);
        }
        lastCleanupTime = Time.Now;
    }
}
