using Vellowick.Engine;

// Only the step counter switch the settings set; the flow work completes the overlay.
public class GameOverlayController : Component
{
    private static GameOverlayController? _instance;
    private static bool _stepCounterEnabled;

    internal SceneObject? _stepCounter;

    internal static bool StepCounterEnabled => _stepCounterEnabled;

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
        if (_stepCounter.IsAlive())
            _stepCounter.SetActive(_stepCounterEnabled);
    }
}
