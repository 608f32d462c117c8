using System.Numerics;
using Quorrin.DrusselEdit;
using Vellowick.Engine;

/// <summary>
/// The spring's visual: its coil and top plate. "Landing" squashes the coil and lets it spring back past its rest
/// length; "TakeOff" stretches it. Each trigger restarts the motion from the coil's rest length.
/// </summary>
public sealed class TileSpring : Component
{
    /// <summary>How long one spring motion lasts, in seconds.</summary>
    private const float Duration = 0.35f;

    /// <summary>The coil, scaled along its height; the plate rides on its top.</summary>
    public Transform? coil;

    public Transform? plate;

    private enum Motion
    {
        Resting,
        Landing,
        TakeOff,
    }

    private Motion _motion;
    private float _t;
    private Vector3 _coilScale;
    private Vector3 _coilPosition;
    private Vector3 _platePosition;
    private float _coilHeight;

    /// <summary>The coil's height as a share of its rest height (1 at rest).</summary>
    public float Stretch { get; private set; } = 1f;

    protected override void OnCreated()
    {
        if (coil.IsAlive())
        {
            _coilScale = coil.LocalScale;
            _coilPosition = coil.LocalPosition;
            _coilHeight = _coilScale.Y;
        }
        if (plate.IsAlive())
            _platePosition = plate.LocalPosition;
    }

    [Button]
    public void TriggerLanding() => Begin(Motion.Landing);

    [Button]
    public void TriggerTakeOff() => Begin(Motion.TakeOff);

    private void Begin(Motion motion)
    {
        _motion = motion;
        _t = 0f;
        Pose();
    }

    protected override void OnUpdate()
    {
        if (_motion == Motion.Resting)
            return;
        _t += Time.DeltaTime / Duration;
        if (_t >= 1f)
            _motion = Motion.Resting;
        Pose();
    }

    private void Pose()
    {
        var t = Math.Clamp(_t, 0f, 1f);
        // A damped swing about the rest length: down (or up) first, then past it and settling.
        var swing = MathF.Exp(-4f * t) * MathF.Cos(3f * MathF.PI * t) * (1f - t);
        Stretch = _motion switch
        {
            Motion.Landing => 1f - 0.45f * swing,
            Motion.TakeOff => 1f + 0.35f * swing,
            _ => 1f,
        };
        if (coil.IsAlive())
        {
            // The coil keeps its foot where it is and grows or shrinks from there.
            coil.LocalScale = _coilScale with { Y = _coilHeight * Stretch };
            coil.LocalPosition = _coilPosition + new Vector3(0f, _coilHeight * (Stretch - 1f) / 2f, 0f);
        }
        if (plate.IsAlive())
            plate.LocalPosition = _platePosition + new Vector3(0f, _coilHeight * (Stretch - 1f), 0f);
    }
}
