using System.Collections;
using Kestrove.Input;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>
/// The first scene's splash sequence: the maker's logo, then the game's title, each faded in, held and faded
/// out (the hold can be cut short by any button), then the main menu.
/// </summary>
public sealed class Bootstrapper : Component
{
    public const float FadeInDuration = 0.7f;
    public const float FixedHold = 1f;
    public const float SkippableHold = 2f;
    public const float FadeOutDuration = 0.3f;
    public const float Pause = 0.2f;

    internal PanelGroup? _nintendoSwitchSplash;
    internal PanelGroup? _quorrinLogoSplash;
    internal PanelGroup? _vellowickTotemSplash;

    private RoutineHandle? _bootstrapperRoutine;
    private bool _skipSplash;

    /// <summary>Asks the splash on show to end its hold now.</summary>
    public void SkipSplash() => _skipSplash = true;

    protected override void OnCreated()
    {
        Hide(_nintendoSwitchSplash);
        Hide(_quorrinLogoSplash);
        Hide(_vellowickTotemSplash);
    }

    protected override void OnFirstRun()
    {
        StepScheduler.Stop(_bootstrapperRoutine);
        _bootstrapperRoutine = StepScheduler.Run(SplashSequence());
    }

    protected override void OnUpdate()
    {
        if (GameplayInput.Current.AnyButtonDown)
            _skipSplash = true;
    }

    // The sequence runs on the scheduler; it must not outlive its scene.
    protected override void OnDestroyed() => StepScheduler.Stop(_bootstrapperRoutine);

    private IEnumerator SplashSequence()
    {
        yield return ShowSplash(_quorrinLogoSplash);
        yield return Wait.Seconds(Pause);
        yield return ShowSplash(_vellowickTotemSplash);
        yield return Wait.Seconds(Pause);
        Scenes.Load(SceneLoadHelper.MainMenuSceneName);
    }

    private IEnumerator ShowSplash(PanelGroup? group)
    {
        if (!group.IsAlive())
            yield break;
        group.SceneObject.SetActive(true);
        group.Alpha = 0f;
        yield return Animate.AtRate(1f / FadeInDuration, f => SetAlpha(group, f), () => SetAlpha(group, 1f));
        yield return Wait.Seconds(FixedHold);

        // Presses made before this point do not count.
        _skipSplash = false;
        var held = 0f;
        while (true)
        {
            held += Time.DeltaTime / SkippableHold;
            if (_skipSplash)
                break;
            yield return null;
            if (held >= 1f)
                break;
        }

        yield return Animate.AtRate(1f / FadeOutDuration, f => SetAlpha(group, 1f - f), () =>
        {
            SetAlpha(group, 0f);
            if (group.IsAlive())
                group.SceneObject.SetActive(false);
            SetAlpha(group, 0f);
        });
    }

    private static void SetAlpha(PanelGroup? group, float alpha)
    {
        if (group.IsAlive())
            group.Alpha = Math.Clamp(alpha, 0f, 1f);
    }

    private static void Hide(PanelGroup? group)
    {
        if (!group.IsAlive())
            return;
        group.SceneObject.SetActive(false);
        group.Alpha = 0f;
    }
}
