using Quorrin.DrusselEdit;
using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>
/// Plays game sounds on the sound-effect group. <see cref="Play(AbstractAudioAsset?)"/> gives no handle;
/// <see cref="PlayLoop"/> returns the player for its holder to fade, pause or stop. Once a second every player that
/// has finished, been stopped or been paused is destroyed, so a holder tests its handle with IsAlive before reuse.
/// </summary>
public class SfxSubSystem : AudioSubSystem
{
    internal readonly List<AbstractAudioPlayer> activeAudioPlayers = [];
    internal float cleanupFrequency = 1f;
    internal float lastCleanupTime;

    public override AudioMixerGroupType mixerGroupType => AudioMixerGroupType.SFX;

    [Button]
    public void Play(AbstractAudioAsset? audioAsset) => Start(audioAsset, null);

    public void Play(AbstractAudioAsset? audioAsset, float pitch) => Start(audioAsset, pitch);

    public AbstractAudioPlayer? PlayLoop(AbstractAudioAsset? audioAsset) => Start(audioAsset, null);

    private AbstractAudioPlayer? Start(AbstractAudioAsset? audioAsset, float? pitch)
    {
        // Both effect subsystems report under this one name.
        if (!CoreIsReady)
        {
            Log.Error("SfxSubSystem.Play(): AudioCore is not ready to play audio.");
            return null;
        }
        if (!audioAsset.IsAlive())
        {
            Log.Error("SfxSubSystem.Play(): audioAsset is null.");
            return null;
        }

        var settings = NewSettings();
        if (pitch is { } p)
        {
            settings.OverridePitch = true;
            settings.Pitch = p;
        }
        var player = audioCore!.CreateAudioPlayer(audioAsset, settings);
        if (player is null)
            return null;
        player.Play(0f);
        activeAudioPlayers.Add(player);
        return player;
    }

    protected override void OnUpdate()
    {
        if (Time.Now - lastCleanupTime < cleanupFrequency)
            return;
        for (var i = activeAudioPlayers.Count - 1; i >= 0; i--)
        {
            var player = activeAudioPlayers[i];
            if (player.IsAlive() && player.IsPlaying)
                continue;
            if (player.IsAlive())
                Objects.Destroy(player.SceneObject);
            activeAudioPlayers.RemoveAt(i);
        }
        lastCleanupTime = Time.Now;
    }
}

/// <summary>The interface sounds: the same plays as <see cref="SfxSubSystem"/>, on the interface group.</summary>
public class UiSfxSubSystem : SfxSubSystem
{
    public override AudioMixerGroupType mixerGroupType => AudioMixerGroupType.UiSfx;
}
