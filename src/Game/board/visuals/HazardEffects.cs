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
