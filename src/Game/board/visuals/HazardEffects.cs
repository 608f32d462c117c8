using System.Numerics;
using Vellowick.Engine;

/// <summary>Makes a flame's parts waver: each grows and shrinks a little out of step with the others.</summary>
public sealed class Flicker : Component
{
    public List<Transform> parts = [];

    private readonly List<Vector3> _rest = [];
    private float _t;

    protected override void OnCreated()
    {
        foreach (var part in parts)
            _rest.Add(part.IsAlive() ? part.LocalScale : Vector3.One);
        _t = Transform.Position.X * 1.7f + Transform.Position.Z * 0.9f;
    }

    protected override void OnUpdate()
    {
        _t += Time.DeltaTime;
        for (var i = 0; i < parts.Count; i++)
        {
            if (!parts[i].IsAlive())
                continue;
            var wave = MathF.Sin(_t * (9f + 4f * i)) * 0.5f + MathF.Sin(_t * (15f + 3f * i) + i) * 0.5f;
            var rest = _rest[i];
            parts[i].LocalScale = new Vector3(rest.X * (1f - 0.06f * wave), rest.Y * (1f + 0.14f * wave), rest.Z * (1f - 0.06f * wave));
        }
    }
}

/// <summary>
/// A flame trap's jet: the flames reach from the nozzle (its own object) as far as the trap says, so they cover
/// exactly the cells they burn. A jet cut to a stub (off, turning, or a boulder in front) shows as a small blue
/// pilot flame instead.
/// </summary>
public sealed class FlameJet : Component
{
    /// <summary>Below this reach the trap does not burn beyond its own cell.</summary>
    private const float PilotReach = 0.2f;

    /// <summary>The flames, one unit long along the nozzle's +x at scale 1.</summary>
    public Transform? jet;

    public SceneObject? pilot;

    private float _t;

    /// <summary>How far the flames reach from the nozzle, in cells.</summary>
    public float Reach { get; set; } = 2f;

    protected override void OnLateUpdate()
    {
        if (!jet.IsAlive())
            return;
        var burning = Reach >= PilotReach;
        jet.SceneObject.SetActive(burning);
        if (pilot.IsAlive())
            pilot.SetActive(!burning);
        if (!burning)
            return;
        _t += Time.DeltaTime;
        var roar = 1f + 0.05f * MathF.Sin(_t * 23f) + 0.03f * MathF.Sin(_t * 37f);
        jet.LocalScale = new Vector3(Reach, roar, roar);
    }
}

/// <summary>
/// A wind trap's wind: pale streaks that fly along the wind's direction over the cells it reaches, and swirls at
/// the fan while it blows freely. A boulder on the first cell stops it; one on the second cuts it to one cell.
/// </summary>
public sealed class WindStream : Component
{
    /// <summary>Seconds a streak takes over one cell.</summary>
    private const float CellTime = 0.22f;

    public List<Transform> streaks = [];

    /// <summary>Spins while the wind blows.</summary>
    public SceneObject? swirls;

    private int _reach = 2;
    private float _t;

    /// <summary>Cells the wind reaches now (0 to 2).</summary>
    public int Reach => _reach;

    public void Show(Controllers.Direction direction, int reach)
    {
        _reach = Math.Clamp(reach, 0, 2);
        var d = Controllers.DirectionExtensions.ToVector(direction);
        Transform.Rotation = Rotations.LookRotation(new Vector3(d.X, 0f, d.Y));
        if (swirls.IsAlive())
            swirls.SetActive(_reach > 0);
        Place();
    }

    protected override void OnUpdate()
    {
        _t += Time.DeltaTime;
        if (swirls.IsAlive() && swirls.ActiveSelf)
            swirls.Transform.LocalRotation = Rotations.Euler(0f, 0f, _t * 240f);
        Place();
    }

    /// <summary>Each streak runs from the fan's face to the end of the reach and starts over, out of step with the others.</summary>
    private void Place()
    {
        var length = _reach + 0.1f;
        for (var i = 0; i < streaks.Count; i++)
        {
            var streak = streaks[i];
            if (!streak.IsAlive())
                continue;
            streak.SceneObject.SetActive(_reach > 0);
            if (_reach == 0)
                continue;
            var phase = (_t / (CellTime * length) + i / (float)streaks.Count) % 1f;
            var lane = streak.LocalPosition;
            streak.LocalPosition = new Vector3(lane.X, lane.Y, 0.4f + phase * length);
            var fade = MathF.Sin(phase * MathF.PI);
            streak.LocalScale = new Vector3(0.07f, 0.025f, 0.15f + 0.5f * fade);
        }
    }
}

/// <summary>
/// A blade's look: its saw spins, it turns to the way it slides, and a small marker on the cell it will move to
/// next shows where it is going (none while it waits).
/// </summary>
public sealed class BladeVisual : Component
{
    /// <summary>The saw, spinning about its own x axis.</summary>
    public Transform? saw;

    /// <summary>The marker on the blade's next cell.</summary>
    public Transform? hint;

    private Tiles.PathTile? _owner;
    private float _spin;

    /// <summary>The track cell the blade belongs to.</summary>
    public Tiles.PathTile? Owner => _owner;

    public void SetOwner(Tiles.PathTile owner) => _owner = owner;

    /// <summary>Turns the blade's face along a slide.</summary>
    public void Face(Vector3 along)
    {
        if (along.LengthSquared() > 1e-6f)
            Transform.Rotation = Rotations.LookRotation(new Vector3(along.X, 0f, along.Z));
    }

    protected override void OnUpdate()
    {
        _spin = (_spin + 900f * Time.DeltaTime) % 360f;
        if (saw.IsAlive())
            saw.LocalRotation = Rotations.Euler(_spin, 0f, 0f);
    }

    protected override void OnLateUpdate()
    {
        if (!hint.IsAlive())
            return;
        var next = _owner.IsAlive() ? _owner.NextStop() : null;
        hint.SceneObject.SetActive(next is not null);
        if (next is null)
            return;
        hint.Position = next.Transform.Position + next.playerOffset + new Vector3(0f, 0.01f, 0f);
        var d = next.Transform.Position - _owner!.Transform.Position;
        hint.Rotation = Rotations.LookRotation(new Vector3(d.X, 0f, d.Z));
    }
}

/// <summary>
/// The loop detector's spiral: it reads the progress its material holds ("_Loops": 0 for the first half turn, then
/// one unit per further full turn) and lights that share of its stones, from the middle out; the secret is due
/// when all of them glow.
/// </summary>
public sealed class LoopSpiral : Component
{
    /// <summary>How many stones the spiral has.</summary>
    public const int Stones = 24;

    /// <summary>The progress at three full turns.</summary>
    private const float Full = 2.5f;

    /// <summary>The spiral's face; its own material holds the progress.</summary>
    public Renderer? face;

    public List<Renderer> stones = [];
    public Color unlit = Color.Black;
    public Color lit = Color.White;

    private int _shown = -1;

    /// <summary>How many stones glow now.</summary>
    public int Lit => Math.Max(0, _shown);

    /// <summary>The material that holds the progress (the face's own copy).</summary>
    public Material? Spiral => face.IsAlive() ? face.Material : null;

    protected override void OnLateUpdate()
    {
        var spiral = Spiral;
        if (!spiral.IsAlive())
            return;
        var progress = MathF.Abs(spiral.GetFloat(Tiles.LoopDetectorTile.LoopsProperty));
        var count = (int)MathF.Floor(Math.Clamp(progress / Full, 0f, 1f) * stones.Count + 1e-4f);
        if (count == _shown)
            return;
        _shown = count;
        for (var i = 0; i < stones.Count; i++)
        {
            if (!stones[i].IsAlive())
                continue;
            var on = i < count;
            stones[i].Material.Color = on ? lit : unlit;
            stones[i].Material.SetColor(Material.EmissionProperty, on ? (lit * 0.6f) with { A = 1f } : Color.Black);
        }
    }
}
