using System.Collections;
using Controllers;
using Ui;
using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>
/// The ambience: silent in the menus; from a world's first level on, the world's base loop fades in and one of the
/// world's random sounds plays every 15 to 45 seconds. Levels of the same world keep it running.
/// </summary>
public class BgaSubSystem : BackgroundSubSystem
{
    public const float MinSecondsBetweenSounds = 15f;
    public const float MaxSecondsBetweenSounds = 45f;

    public LoopAudioAsset? world1Base;
    public LoopAudioAsset? world2Base;
    public LoopAudioAsset? world3Base;
    public OneShotAudioAsset? world1OneShots;
    public OneShotAudioAsset? world2OneShots;
    public OneShotAudioAsset? world3OneShots;

    // Authored beside the ambience; nothing reads them.
    public LoopAudioAsset? world1Music;
    public LoopAudioAsset? world2Music;
    public LoopAudioAsset? world3Music;

    internal RoutineHandle? ambienceRoutine;
    internal int prevWord = -1;
    internal float ambTimer;

    public override AudioMixerGroupType mixerGroupType => AudioMixerGroupType.BGA;

    private protected override string LogName => "BgsSubSystem";

    protected override void OnFirstRun()
    {
        Unsubscribe();
        MenuController.OnMenuOpened += OnMenuOpened;
        GameLevelController.OnStartLevel += OnStartLevel;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        MenuController.OnMenuOpened -= OnMenuOpened;
        GameLevelController.OnStartLevel -= OnStartLevel;
    }

    private void OnStartLevel(int world, int level)
    {
        if (world == prevWord)
            return;
        StopRoutine(ambienceRoutine);
        prevWord = world;
        ambienceRoutine = StartRoutine(AmbienceRoutine());
        PlayFadeIn(world switch
        {
            0 => world1Base,
            1 => world2Base,
            2 => world3Base,
            _ => null,
        });
    }

    private void OnMenuOpened()
    {
        StopAllImmediately();
        StopRoutine(ambienceRoutine);
        ambienceRoutine = null;
        prevWord = -1;
    }

    /// <summary>Starts the loop faded down, so every ambience fades in over the fade time, the first one included.</summary>
    private void PlayFadeIn(AbstractAudioAsset? audioAsset)
    {
        if (Play(audioAsset, 0f))
            currentAudioPlayer?.SetVolumeMultiplier(0f);
    }

    /// <summary>
    /// Plays one of the world's random sounds on the ambience group. Its players are kept and played again once
    /// finished, so a sound every 15 to 45 seconds allocates nothing after the first.
    /// </summary>
    public void PlayOneShot(AbstractAudioAsset? audioAsset)
    {
        if (!CoreIsReady)
        {
            Log.Error("SfxSubSystem.Play(): AudioCore is not ready to play audio.");
            return;
        }
        if (!audioAsset.IsAlive())
        {
            Log.Error("SfxSubSystem.Play(): audioAsset is null.");
            return;
        }
        oneShotSettings ??= NewSettings();
        if (audioAsset is OneShotAudioAsset oneShot && FinishedOneShotPlayer() is { } kept)
        {
            audioCore!.ReuseAudioPlayer(kept, oneShot, oneShotSettings);
            kept.Play(0f);
            return;
        }
        var player = audioCore!.CreateAudioPlayer(audioAsset, oneShotSettings);
        if (player is OneShotPlayer made)
        {
            made.KeptWhenFinished = true;
            oneShotPlayers.Add(made);
        }
        player?.Play(0f);
    }

    // The players of the random sounds, kept for the next sound once finished, and the settings they all play with.
    internal readonly List<OneShotPlayer> oneShotPlayers = [];
    private AudioOverrideSettings? oneShotSettings;

    private OneShotPlayer? FinishedOneShotPlayer()
    {
        oneShotPlayers.RemoveAll(static p => !p.IsAlive());
        foreach (var player in oneShotPlayers)
        {
            if (!player.IsPlaying && !player.IsPaused)
                return player;
        }
        return null;
    }

    // One wait object for every check, so the routine allocates nothing as it goes on.
    private static readonly WaitSeconds AmbienceCheck = new(0.5f);

    private IEnumerator AmbienceRoutine()
    {
        ambTimer = Time.Now + Rand.Range(MinSecondsBetweenSounds, MaxSecondsBetweenSounds);
        while (true)
        {
            if (Time.Now > ambTimer)
            {
                PlayOneShot(prevWord switch
                {
                    0 => world1OneShots,
                    1 => world2OneShots,
                    2 => world3OneShots,
                    _ => null,
                });
                ambTimer = Time.Now + Rand.Range(MinSecondsBetweenSounds, MaxSecondsBetweenSounds);
            }
            yield return AmbienceCheck;
        }
    }
}
