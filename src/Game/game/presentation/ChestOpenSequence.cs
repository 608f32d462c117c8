/*
 * Plays the chest scene by running a black fade and a timeline side by side over one chosen set of
 * scene objects. RunSequence starts the fade, switches the relic and environment to match the
 * type, then plays the timeline; StopAll ends both and leaves the screen black. Every scene
 * reference is checked before use, so a missing one only skips its own part.
 */
using Quorrin.DrusselEdit;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>The chest scene of a world's outro: a fade from black, the world's relic and surroundings, and the opening timeline.</summary>
public sealed class ChestOpenSequence : Component
{
    /// <summary>A world index is passed as its relic type.</summary>
    public enum RelicType
    {
        /// <summary>
        /// The numbers are matched against world indices, so reordering them would show the wrong
        /// relic: index 2 must stay Desert.
        /// </summary>
        Jungle = 0,
        Ice = 1,
        Desert = 2,
        Custom = -1,
    }

    private static readonly Color OpaqueBlack = new(0f, 0f, 0f, 1f);
    private static readonly Color TransparentBlack = new(0f, 0f, 0f, 0f);

    internal TimelineAsset? _openTreasureTimeline;
    internal TimelinePlayer? _playableDirector;
    internal SceneObject? _jungleRelic;
    internal SceneObject? _iceRelic;
    internal SceneObject? _desertRelic;
    internal SceneObject? _customRelic;
    internal SceneObject? _jungleEnvironment;
    internal SceneObject? _iceEnvironment;
    internal SceneObject? _desertEnvironment;
    internal SceneObject? _customEnvironment;
    internal Image? _blackFade;
    internal float _blackFadeDuration = 0.35f;

    private RoutineHandle? _routine;
    private bool _enabledOnce;

    /// <summary>The opening timeline plays and has not reached its end.</summary>
    public bool Animating => _playableDirector.IsAlive() && _playableDirector.IsPlaying && _playableDirector.Time < _playableDirector.Duration;

    protected override void OnEnabled()
    {
        // Only the first enabling paints black; a later one leaves the fade as it stands.
        if (_enabledOnce)
            return;
        _enabledOnce = true;
        Paint(OpaqueBlack);
    }

    public void RunSequence(RelicType type)
    {
        // An earlier fade must end first, or two routines would paint the same image.
        StepScheduler.Stop(_routine);
        // The alpha falls as f rises: at f = 0.25 it is 0.75.
        _routine = StepScheduler.Run(Animate.AtRate(
            Animate.RateFor(_blackFadeDuration),
            f => Paint(Color.Lerp(OpaqueBlack, TransparentBlack, f)),
            () => Paint(TransparentBlack)));
        if (_playableDirector.IsAlive())
            _playableDirector.Stop();
        SetRelicType(type);
        SetEnvironmentType(type);
        // Without a timeline the fade and objects still change, but nothing plays.
        if (_playableDirector.IsAlive() && _openTreasureTimeline.IsAlive())
            _playableDirector.Play(_openTreasureTimeline);
    }

    public void StopAll()
    {
        if (_playableDirector.IsAlive())
        {
            // Animating needs Time below Duration, so moving to the end makes it false.
            _playableDirector.Time = _playableDirector.Duration;
            _playableDirector.Stop();
        }
        // The fade stops before the paint; a later step of it would lighten the black again. The
        // relic and environment stay as last set.
        StepScheduler.Stop(_routine);
        Paint(OpaqueBlack);
    }

    /// <summary>Shows the relic of the type; a value outside the four shows none.</summary>
    public void SetRelicType(RelicType type)
    {
        Show(_jungleRelic, type == RelicType.Jungle);
        Show(_iceRelic, type == RelicType.Ice);
        Show(_desertRelic, type == RelicType.Desert);
        Show(_customRelic, type == RelicType.Custom);
    }

    /// <summary>
    /// Each call sets all four objects, so the previous environment is hidden without being
    /// remembered; a value such as 3 hides them all.
    /// </summary>
    public void SetEnvironmentType(RelicType type)
    {
        Show(_jungleEnvironment, type == RelicType.Jungle);
        Show(_iceEnvironment, type == RelicType.Ice);
        Show(_desertEnvironment, type == RelicType.Desert);
        Show(_customEnvironment, type == RelicType.Custom);
    }

    [Button]
    public void RunJungleSequence() => RunSequence(RelicType.Jungle);

    [Button]
    public void RunIceSequence() => RunSequence(RelicType.Ice);

    [Button]
    public void RunDesertSequence() => RunSequence(RelicType.Desert);

    [Button]
    public void RunCustomSequence() => RunSequence(RelicType.Custom);

    private void Paint(Color color)
    {
        if (_blackFade.IsAlive())
            _blackFade.Color = color;
    }

    private static void Show(SceneObject? o, bool shown)
    {
        if (o.IsAlive())
            o.SetActive(shown);
    }
}
