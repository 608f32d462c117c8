/*
 * Turns menu and level events into calls on the base class. The handlers that choose music go
 * through PlayFadeIn to Play, which ignores an asset that is already playing, so further levels
 * with the same music leave it running. Leaving a world fades the current player out and starts
 * nothing. Mixer parameters are ramped apart from this, by one stepped routine per parameter name
 * on StepScheduler, and the ramps do not touch the players' volume multipliers.
 */
using System.Collections;
using Controllers;
using Ui;
using Vellowick.Engine;

namespace Kestrove.Audio;

/// <summary>
/// The music: the title music in the main menu, each world's music from its first level on, faded over one
/// second when it changes. It listens to the menu and level events; nothing calls it directly.
/// </summary>
public class BgmSubSystem : BackgroundSubSystem
{
    public const string BgmVolumeParam = "BgmVolume";
    public const string BgmLowPassParam = "BgmLowPassFreq";
    public const string BgmHighPassParam = "BgmHighPassFreq";

    public AbstractAudioAsset? titleBgm;
    public AbstractAudioAsset? world1Bgm;
    public AbstractAudioAsset? world2Bgm;
    public AbstractAudioAsset? world3Bgm;

    private Dictionary<string, RoutineHandle>? changeParamRoutinesDict;

    public override AudioMixerGroupType mixerGroupType => AudioMixerGroupType.BGM;

    private protected override string LogName => "BgmSubSystem";

    protected override void OnFirstRun()
    {
        // Removing first keeps each handler attached once even if this runs again; a handler
        // attached twice would run twice per event.
        Unsubscribe();
        MenuController.OnMenuOpened += OnMenuOpened;
        GameLevelController.OnStartLevel += OnStartLevel;
        GameLevelController.OnExitWorld += OnExitWorld;
    }

    protected override void OnDestroyed() => Unsubscribe();

    private void Unsubscribe()
    {
        MenuController.OnMenuOpened -= OnMenuOpened;
        GameLevelController.OnStartLevel -= OnStartLevel;
        GameLevelController.OnExitWorld -= OnExitWorld;
    }

    private void OnMenuOpened() => PlayFadeIn(titleBgm);

    /// <summary>
    /// A world outside 0 to 2 gives null, for which Play logs an error and leaves the current music
    /// as it is.
    /// </summary>
    private void OnStartLevel(int world, int level) => PlayFadeIn(world switch
    {
        0 => world1Bgm,
        1 => world2Bgm,
        2 => world3Bgm,
        _ => null,
    });

    private void OnExitWorld(int previousWorld, int newWorld) => FadeStopAll();

    private void PlayFadeIn(AbstractAudioAsset? audioAsset) => Play(audioAsset, 0f);

    public override void FadeStopAll()
    {
        // The base makes the same test but does not report it; without it here the title would be
        // cleared when there was no music to stop.
        if (!currentAudioPlayer.IsAlive())
            return;
        base.FadeStopAll();
        if (AudioSystem.HasInstance())
            AudioSystem.Instance?.CurrentMusicTitle = "";
    }

    /// <summary>A normalised filter value as a frequency: below 0 is 10 Hz, else 10 Hz to 22 kHz.</summary>
    internal static float NormalisedToFrequency(float value) => value < 0f ? 10f : MathF.Min(value, 1f) * 21990f + 10f;

    public void ChangeLowPassMixerParam(float newValue, float duration, float startValue) =>
        ChangeMixerParam(BgmLowPassParam, NormalisedToFrequency(newValue), duration, NormalisedToFrequency(startValue));

    public void ChangeHighPassMixerParam(float newValue, float duration, float startValue) =>
        ChangeMixerParam(BgmHighPassParam, NormalisedToFrequency(newValue), duration, NormalisedToFrequency(startValue));

    /// <summary>Ramps a mixer parameter to <paramref name="newValue"/>; a start value below 0 starts from the mixer's current value.</summary>
    public void ChangeMixerParam(string paramName, float newValue, float duration, float startValue)
    {
        changeParamRoutinesDict ??= [];
        // Two ramps on one parameter would overwrite each other every frame, so the earlier one is
        // stopped; other parameters go on. An entry stays after its ramp ends, so this handle may
        // belong to a finished one.
        if (changeParamRoutinesDict.Remove(paramName, out var running))
            StepScheduler.Stop(running);
        changeParamRoutinesDict[paramName] = StepScheduler.Run(ChangeMixerParamSequence(paramName, newValue, duration, startValue));
    }

    public IEnumerator ChangeMixerParamSequence(string paramName, float newValue, float duration, float startValue)
    {
        // Also keeps the division by duration below away from zero.
        if (duration <= 0f)
        {
            mixer.SetFloat(paramName, newValue);
            yield break;
        }

        var start = startValue >= 0f ? startValue : mixer.GetFloat(paramName, out var current) ? current : 0f;
        var t = 0f;
        while (true)
        {
            // The target is written exactly, as t can step past 1. From 100 to 500 over 2 seconds
            // with frames of 0.5 seconds, the ramp writes 100, 200, 300, 400 and then 500.
            if (t >= 1f)
            {
                mixer.SetFloat(paramName, newValue);
                yield break;
            }
            mixer.SetFloat(paramName, start + t * (newValue - start));
            t += Time.DeltaTime / duration;
            yield return null;
        }
    }
}
