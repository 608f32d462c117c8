using System.Numerics;
using Quorrin.DrusselEdit;
using Vellowick.Engine;

/// <summary>One path on the world map with its precomputed points, drawn as a line of growing length.</summary>
public sealed class WorldMapTravelLine : Component
{
    internal SplineContainer? _spline;
    internal LineRenderer? _lineRenderer;
    internal int _lineResolution = 100;
    internal Vector3[] _points = [];

    protected override void OnEnabled()
    {
        if (!_lineRenderer.IsAlive())
            return;
        // Room for every point at once, so the line grows over the flight without allocating.
        _lineRenderer.PositionCount = _points.Length;
        _lineRenderer.PositionCount = 0;
    }

    /// <summary>Shows the travelled part: the nearest whole share of the points, halves to even.</summary>
    public void SetLineTime(float t)
    {
        if (!_lineRenderer.IsAlive())
            return;
        var wanted = _lineResolution * t;
        var count = float.IsFinite(wanted) ? (int)Math.Clamp(MathF.Round(wanted, MidpointRounding.ToEven), 0f, _points.Length) : 0;
        if (count == _lineRenderer.PositionCount)
            return;
        _lineRenderer.PositionCount = count;
        _lineRenderer.SetPositions(_points);
    }

    /// <summary>The path's position, tangent and up at a progress 0…1.</summary>
    public (Vector3 Position, Vector3 Tangent, Vector3 Up) EveluateLine(float t)
    {
        if (!_spline.IsAlive())
            return (Transform.Position, Vector3.UnitZ, Vector3.UnitY);
        _spline.Evaluate(t, out var position, out var tangent, out var up);
        return (position, tangent, up);
    }

    /// <summary>Samples the path at i / resolution for every i below the resolution; the end itself is not among them.</summary>
    [Button]
    public void PrecalcPoints()
    {
        var n = Math.Max(0, _lineResolution);
        _points = new Vector3[n];
        for (var i = 0; i < n; i++)
            _points[i] = EveluateLine((float)i / n).Position;
    }
}
