using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// A polyline drawn over its element: points in canvas units from the element's pivot (x right, y down), joined
/// with round joints. Lines never catch the pointer.
/// </summary>
public sealed class UiLine : UiGraphic
{
    private Vector2[] _points = [];
    private Vector2[] _screen = [];

    public UiLine() => RaycastTarget = false;

    /// <summary>Thickness in canvas units.</summary>
    public float Width { get; set; } = 3f;

    public IReadOnlyList<Vector2> Points => _points;

    public void SetPoints(params ReadOnlySpan<Vector2> points)
    {
        foreach (var p in points)
        {
            if (!float.IsFinite(p.X) || !float.IsFinite(p.Y))
                throw new ArgumentException($"A line point must be finite, not {p}.", nameof(points));
        }
        _points = points.ToArray();
        _screen = new Vector2[_points.Length];
    }

    internal override void Draw(UiDrawContext context, ScreenRect rect)
    {
        var colour = Apply(Color, StateTint, context.Alpha);
        if (_points.Length < 2 || colour.A <= 0 || !(Width > 0))
            return;
        var pivot = Layout.Pivot;
        var origin = new Vector2(rect.X + rect.Width * pivot.X, rect.Y + rect.Height * pivot.Y);
        // One array per line, refilled each frame: drawing allocates nothing.
        for (var i = 0; i < _points.Length; i++)
            _screen[i] = origin + _points[i] * context.Scale;
        context.Add(UiDrawCommand.Polyline(_screen, Width * context.Scale, colour, context.Clip, SceneObject));
    }
}
