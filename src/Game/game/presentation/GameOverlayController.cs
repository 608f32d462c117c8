using System.Globalization;
using Controllers;
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>
/// The in-game overlay: the world and level label, the live step counter and the level's best count. Its content
/// stays hidden until the first level of its scene starts, so nothing empty is drawn over a world's loading.
/// </summary>
public class GameOverlayController : Component
{
    public const string LevelLabelFormat = "{0} - {1,2}";

    private static GameOverlayController? _instance;
    private static bool _stepCounterEnabled;

    internal SceneObject? _content;
    internal SceneObject? _stepCounter;
    internal Label? _levelLabel;
    internal LocalizedLabel? _stepCounterLabel;
    internal LocalizedLabel? _recordLabel;

    private Action? _afterLoad;
    private Action? _stepUpdate;

    /// <summary>Survives scene loads; an overlay applies it when it is created.</summary>
    internal static bool StepCounterEnabled => _stepCounterEnabled;

    /// <summary>Shows or hides the step counter, now and in every overlay made later.</summary>
    public static void SetStepCounterEnabled(bool enabled)
    {
        _stepCounterEnabled = enabled;
        if (_instance.IsAlive() && _instance._stepCounter.IsAlive())
            _instance._stepCounter.SetActive(enabled);
    }

    internal static void ResetForTests()
    {
        _stepCounterEnabled = false;
        _instance = null;
    }

    protected override void OnCreated()
    {
        _instance = this;
        if (_content.IsAlive())
            _content.SetActive(false);
        if (_stepCounter.IsAlive())
            _stepCounter.SetActive(_stepCounterEnabled);
        _afterLoad ??= AfterLoad;
        _stepUpdate ??= StepUpdate;
        Board.AfterInit -= _afterLoad;
        Board.AfterInit += _afterLoad;
        Subscribe();
    }

    protected override void OnDestroyed()
    {
        Board.AfterInit -= _afterLoad;
        Board.OnFinishedMoving -= _stepUpdate;
        Board.OnUndoFinished -= _stepUpdate;
        GameLevelController.OnStartLevel -= LevelStarted;
        if (_instance == this)
            _instance = null;
    }

    // Every board load clears the per-move hooks.
    private void AfterLoad() => Subscribe();

    private void Subscribe()
    {
        Board.OnFinishedMoving -= _stepUpdate;
        Board.OnFinishedMoving += _stepUpdate;
        Board.OnUndoFinished -= _stepUpdate;
        Board.OnUndoFinished += _stepUpdate;
        GameLevelController.OnStartLevel -= LevelStarted;
        GameLevelController.OnStartLevel += LevelStarted;
    }

    private void LevelStarted(int world, int level)
    {
        if (_content.IsAlive())
            _content.SetActive(true);
        if (_levelLabel.IsAlive())
            _levelLabel.SetFormat(LevelLabelFormat, world + 1, level + 1);
        var best = SaveHolder.GetBestScore(world, level);
        if (_recordLabel.IsAlive())
        {
            _recordLabel.SceneObject.SetActive(best < SaveHolder.MaxSteps);
            _recordLabel.Suffix = Count(best);
        }
        StepUpdate();
    }

    private void StepUpdate()
    {
        if (_stepCounterLabel.IsAlive())
            _stepCounterLabel.Suffix = Count(Board.Instance.MoveCounter);
    }

    private static string Count(int n) => string.Format(CultureInfo.InvariantCulture, ": {0}", n);
}
