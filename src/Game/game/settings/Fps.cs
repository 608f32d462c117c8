using System.Globalization;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>The frame-rate readout: a smoothed rate, shown five times a second while enabled.</summary>
public class Fps : Component
{
    public const float SmoothTime = 1.5f;
    public const float UpdateInterval = 0.2f;

    private static float _currentFps = 60f;
    private static float _currentVelocity;
    private static float _updateTimer = -5f;

    internal Label? _text;

    // The readout's switch, set by the settings; static, so it outlives scene loads.
    public static new bool Enabled { get; set; }

    internal static float CurrentFps => _currentFps;

    internal static void ResetForTests()
    {
        Enabled = false;
        _currentFps = 60f;
        _currentVelocity = 0f;
        _updateTimer = -5f;
    }

    protected override void OnUpdate()
    {
        // The real frame time: a frame of no time has no rate and must not poison the smoothed one.
        var frameTime = Time.UnscaledDeltaTime;
        if (frameTime > 0f && float.IsFinite(frameTime))
            _currentFps = MathX.SmoothDamp(_currentFps, 1f / frameTime, ref _currentVelocity, SmoothTime, frameTime);
        if (!float.IsFinite(_currentFps) || !float.IsFinite(_currentVelocity))
        {
            _currentFps = 60f;
            _currentVelocity = 0f;
        }

        if (_text.IsAlive())
            _text.Enabled = Enabled;
        if (!Enabled)
            return;
        _updateTimer += frameTime;
        if (_updateTimer >= UpdateInterval)
        {
            _updateTimer -= UpdateInterval;
            if (_text.IsAlive())
                _text.Text = MathX.RoundToInt(_currentFps).ToString(CultureInfo.InvariantCulture);
        }
    }
}
