using System.Globalization;
using System.Numerics;

namespace Vellowick.Engine;

/// <summary>
/// An axis-aligned 2D rectangle from its minimum corner (X, Y) and its size. Setting a side
/// (XMin, XMax, YMin, YMax, Min, Max) keeps the opposite side where it is.
/// </summary>
public record struct Rect(float X, float Y, float Width, float Height)
{
    public static Rect Zero => default;

    public Rect(Vector2 position, Vector2 size) : this(position.X, position.Y, size.X, size.Y)
    {
    }

    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Vector2 Position
    {
        readonly get => new(X, Y);
        set => (X, Y) = (value.X, value.Y);
    }

    public Vector2 Size
    {
        readonly get => new(Width, Height);
        set => (Width, Height) = (value.X, value.Y);
    }

    /// <summary>The middle; setting it moves the rectangle and keeps its size.</summary>
    public Vector2 Center
    {
        readonly get => new(X + Width / 2f, Y + Height / 2f);
        set => (X, Y) = (value.X - Width / 2f, value.Y - Height / 2f);
    }

    public float XMin
    {
        readonly get => X;
        set
        {
            var xMax = XMax;
            X = value;
            Width = xMax - value;
        }
    }

    public float XMax
    {
        readonly get => X + Width;
        set => Width = value - X;
    }

    public float YMin
    {
        readonly get => Y;
        set
        {
            var yMax = YMax;
            Y = value;
            Height = yMax - value;
        }
    }

    public float YMax
    {
        readonly get => Y + Height;
        set => Height = value - Y;
    }

    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        set => (XMin, YMin) = (value.X, value.Y);
    }

    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set => (XMax, YMax) = (value.X, value.Y);
    }

    /// <summary>Whether the point lies inside: the minimum sides count as inside, the maximum sides do not.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.X >= XMin && point.X < XMax && point.Y >= YMin && point.Y < YMax;

    /// <summary>Whether the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    /// <summary>Grows the rectangle by dx on the left and right and by dy at the bottom and top (negative shrinks).</summary>
    public void Inflate(float dx, float dy)
    {
        X -= dx;
        Y -= dy;
        Width += 2f * dx;
        Height += 2f * dy;
    }

    /// <summary>Grows the rectangle just enough to hold the point.</summary>
    public void Encapsulate(Vector2 point)
    {
        var min = Vector2.Min(Min, point);
        var max = Vector2.Max(Max, point);
        this = MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Grows the rectangle just enough to hold the other one.</summary>
    public void Encapsulate(Rect other)
    {
        var min = Vector2.Min(Min, other.Min);
        var max = Vector2.Max(Max, other.Max);
        this = MinMaxRect(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>The point of the rectangle nearest to the given one.</summary>
    public readonly Vector2 ClosestPoint(Vector2 point) => Vector2.Clamp(point, Min, Max);

    /// <summary>Normalised coordinates (0..1 across the rectangle) of a point, clamped; 0 along an empty side.</summary>
    public readonly Vector2 PointToNormalized(Vector2 point) =>
        new(MathX.InverseLerp(XMin, XMax, point.X), MathX.InverseLerp(YMin, YMax, point.Y));

    /// <summary>The point at the given normalised coordinates, clamped to the rectangle.</summary>
    public readonly Vector2 NormalizedToPoint(Vector2 normalized) =>
        new(MathX.Lerp(XMin, XMax, normalized.X), MathX.Lerp(YMin, YMax, normalized.Y));

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"(x:{X:0.##}, y:{Y:0.##}, width:{Width:0.##}, height:{Height:0.##})");
}
