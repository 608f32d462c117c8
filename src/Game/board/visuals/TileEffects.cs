using System.Numerics;
using Tiles;
using Vellowick.Engine;

/// <summary>
/// Sways a standing coin to and fro about the vertical axis so it catches the light, never turning its edge to
/// the viewer: it faces <see cref="faceYaw"/> and swings up to <see cref="swing"/> degrees either side.
/// </summary>
public sealed class CoinSpin : Component
{
    /// <summary>The yaw at which the coin's face looks at the camera of the world scenes.</summary>
    public float faceYaw = -22f;

    public float swing = 50f;

    /// <summary>Swings per second.</summary>
    public float speed = 0.35f;

    /// <summary>Holds the coin still where it is (frozen in a block of ice).</summary>
    public bool Frozen;

    private float _phase;

    protected override void OnCreated() => Apply();

    protected override void OnFirstRun()
    {
        // Neighbouring coins should not swing in step.
        _phase = (Transform.Position.X * 0.37f + Transform.Position.Z * 0.61f) % 1f;
        Apply();
    }

    protected override void OnUpdate()
    {
        if (Frozen)
            return;
        _phase = (_phase + speed * Time.DeltaTime) % 1f;
        Apply();
    }

    private void Apply() => Transform.LocalRotation = Rotations.Euler(90f, faceYaw + swing * MathF.Sin(_phase * MathF.Tau), 0f);
}

/// <summary>A puff of dust: its children drift outward, swell and fade, then the puff removes itself.</summary>
public sealed class DustPuff : Component
{
    private const float Duration = 0.5f;

    private readonly List<(Transform Piece, Vector3 Start, Vector3 Drift, float Size)> _pieces = [];
    private float _t;

    protected override void OnCreated()
    {
        for (var i = 0; i < Transform.ChildCount; i++)
        {
            var piece = Transform.GetChild(i);
            var start = piece.LocalPosition;
            var drift = new Vector3(start.X, 0f, start.Z) * 2.2f + new Vector3(0f, 0.25f, 0f);
            _pieces.Add((piece, start, drift, piece.LocalScale.X));
        }
    }

    protected override void OnUpdate()
    {
        _t += Time.DeltaTime / Duration;
        var f = Math.Clamp(_t, 0f, 1f);
        var ease = 1f - (1f - f) * (1f - f);
        foreach (var (piece, start, drift, size) in _pieces)
        {
            if (!piece.IsAlive())
                continue;
            piece.LocalPosition = start + drift * ease;
            piece.LocalScale = Vector3.One * (size * (1f + 0.8f * ease));
            if (piece.SceneObject.GetComponent<Renderer>() is { } r)
            {
                var c = r.Material.Color;
                r.Material.Color = c with { A = 0.7f * (1f - f) };
            }
        }
        if (_t >= 1f)
            Objects.Destroy(SceneObject);
    }
}

/// <summary>The lava's moving surface: dark crusts drift in slow circles on the glowing pool.</summary>
public sealed class LavaSurface : Component
{
    public List<Transform> crusts = [];

    private float _t;

    protected override void OnFirstRun() => _t = Transform.Position.X * 1.3f + Transform.Position.Z * 0.7f;

    protected override void OnUpdate()
    {
        _t += Time.DeltaTime;
        for (var i = 0; i < crusts.Count; i++)
        {
            var crust = crusts[i];
            if (!crust.IsAlive())
                continue;
            var phase = _t * (0.45f + 0.12f * i) + i * 2.1f;
            var radius = 0.16f + 0.05f * i;
            crust.LocalPosition = new Vector3(MathF.Cos(phase) * radius, crust.LocalPosition.Y, MathF.Sin(phase) * radius);
            crust.LocalRotation = Rotations.Euler(0f, phase * 40f, 0f);
        }
    }
}

/// <summary>
/// Shows whether an exit is open: closed, a slab seals the frame and the glow is dark; open, the slab sinks
/// away and the portal glows. It follows the tile's <see cref="FinishTile.Open"/>, so undo closes it again.
/// </summary>
public sealed class FinishVisual : Component
{
    /// <summary>Rate of the opening and closing (0.25 s).</summary>
    private const float Rate = 4f;

    public FinishTile? finish;

    /// <summary>Sinks into the floor when the exit opens.</summary>
    public Transform? slab;

    /// <summary>Rises and glows when the exit opens.</summary>
    public Transform? glow;

    /// <summary>Shown while the exit is closed (the chest's lock).</summary>
    public SceneObject? closedMark;

    public Color glowColor = Color.White;

    private Vector3 _slabRest;
    private Vector3 _glowScale;
    private float _shown = -1f;

    protected override void OnCreated()
    {
        if (slab.IsAlive())
            _slabRest = slab.LocalPosition;
        if (glow.IsAlive())
            _glowScale = glow.LocalScale;
        Show(IsOpen ? 1f : 0f);
    }

    // An exit authored open is shown open at once, not opening.
    protected override void OnFirstRun() => Show(IsOpen ? 1f : 0f);

    private bool IsOpen => finish.IsAlive() && finish.Open;

    protected override void OnLateUpdate()
    {
        var target = IsOpen ? 1f : 0f;
        if (_shown == target)
            return;
        var next = _shown < target ? Math.Min(target, _shown + Rate * Time.DeltaTime) : Math.Max(target, _shown - Rate * Time.DeltaTime);
        Show(next);
    }

    private void Show(float f)
    {
        _shown = f;
        var ease = f * f * (3f - 2f * f);
        if (slab.IsAlive())
        {
            slab.LocalPosition = _slabRest - new Vector3(0f, 0.42f * ease, 0f);
            slab.SceneObject.SetActive(f < 1f);
        }
        if (glow.IsAlive())
        {
            glow.LocalScale = _glowScale * (0.2f + 0.8f * ease);
            glow.SceneObject.SetActive(f > 0f);
            foreach (var r in glow.SceneObject.GetComponentsInChildren<Renderer>(includeInactive: true))
                r.Material.SetColor(Material.EmissionProperty, glowColor * (0.3f + 0.7f * ease));
        }
        if (closedMark.IsAlive())
            closedMark.SetActive(f < 0.5f);
    }
}
