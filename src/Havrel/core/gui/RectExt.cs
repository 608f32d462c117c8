/*
 * Derives rectangles from others for GUI layout: an edge, size, position or centre is replaced,
 * sides are grown or shrunk, the whole is moved, or the bounds are stretched to cover another
 * rectangle or a point. These methods return a Rect, so calls chain, and the short overloads hand
 * their amounts to fuller ones. Sizes are not clamped, so too much padding gives an inverted
 * rectangle with a negative size. PositiveSize puts such edges back in order, and Contains passes
 * both its rectangles through it before comparing.
 */
using System.Numerics;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>
/// Changed copies of rectangles. In the GUI y grows downwards, so "top" is the yMin side. Moving an edge keeps the
/// opposite edge; setting a size keeps the position.
/// </summary>
public static class RectExt
{
    /// <summary>
    /// Half the width and height, which is the distance from the centre to the sides: a size of 10
    /// by 4 gives (5, 2).
    /// </summary>
    public static Vector2 Extents(this Rect r) => r.Size / 2f;

    /// <summary>
    /// Moves the whole rectangle along x and keeps its width, whereas WithXMin moves one edge and
    /// so changes the width.
    /// </summary>
    public static Rect WithX(this Rect r, float x) => r with { X = x };

    public static Rect WithY(this Rect r, float y) => r with { Y = y };

    public static Rect WithXMin(this Rect r, float xMin) => r with { XMin = xMin };

    public static Rect WithXMax(this Rect r, float xMax) => r with { XMax = xMax };

    public static Rect WithYMin(this Rect r, float yMin) => r with { YMin = yMin };

    public static Rect WithYMax(this Rect r, float yMax) => r with { YMax = yMax };

    /// <summary>The min edge, then the max edge.</summary>
    public static Rect WithXMinMax(this Rect r, float xMin, float xMax) => r.WithXMin(xMin).WithXMax(xMax);

    /// <summary>
    /// The height may be negative between the two steps: going from 0..10 to 20..30, it is -10
    /// after yMin is set and 10 once yMax follows.
    /// </summary>
    public static Rect WithYMinMax(this Rect r, float yMin, float yMax) => r.WithYMin(yMin).WithYMax(yMax);

    public static Rect WithWidth(this Rect r, float width) => r with { Width = width };

    public static Rect WithHeight(this Rect r, float height) => r with { Height = height };

    public static Rect WithPosition(this Rect r, Vector2 position) => r with { Position = position };

    public static Rect WithPosition(this Rect r, float x, float y) => r with { X = x, Y = y };

    public static Rect WithSize(this Rect r, Vector2 size) => r with { Size = size };

    public static Rect WithSize(this Rect r, float width, float height) => r with { Width = width, Height = height };

    public static Rect WithCenter(this Rect r, Vector2 center) => r with { Center = center };

    public static Rect WithCenter(this Rect r, float x, float y) => r with { Center = new Vector2(x, y) };

    /// <summary>
    /// The old centre's y is passed back in, so the centre moves along x only.
    /// </summary>
    public static Rect WithCenterX(this Rect r, float x) => r with { Center = new Vector2(x, r.Center.Y) };

    public static Rect WithCenterY(this Rect r, float y) => r with { Center = new Vector2(r.Center.X, y) };

    public static Rect ExpandHorizontal(this Rect r, float horizontal) => r.ExpandHorizontal(horizontal, horizontal);

    /// <summary>
    /// X moves out by left, so the width has to grow by both amounts for the right edge to move out
    /// by right: x 10 and width 20 with 2 and 3 give x 8 and width 25, so the right edge goes from
    /// 30 to 33.
    /// </summary>
    public static Rect ExpandHorizontal(this Rect r, float left, float right) => r with { X = r.X - left, Width = r.Width + left + right };

    public static Rect ExpandVertical(this Rect r, float vertical) => r.ExpandVertical(vertical, vertical);

    public static Rect ExpandVertical(this Rect r, float top, float bottom) => r with { Y = r.Y - top, Height = r.Height + top + bottom };

    public static Rect Expand(this Rect r, float amount) => r.Expand(amount, amount);

    public static Rect Expand(this Rect r, float horizontal, float vertical) => r.ExpandHorizontal(horizontal).ExpandVertical(vertical);

    /// <summary>
    /// The order is left, right, top, bottom; as all four are floats, the compiler cannot catch a
    /// mix-up.
    /// </summary>
    public static Rect Expand(this Rect r, float left, float right, float top, float bottom) => r.ExpandHorizontal(left, right).ExpandVertical(top, bottom);

    /// <summary>
    /// The amount comes off the width twice, once for each side, because X has moved in by it. A
    /// width of 10 with an amount of 6 ends at -2.
    /// </summary>
    public static Rect HorizontalPadding(this Rect r, float amount) => r with { X = r.X + amount, Width = r.Width - 2f * amount };

    public static Rect HorizontalPadding(this Rect r, float left, float right) => r with { X = r.X + left, Width = r.Width - (left + right) };

    public static Rect VerticalPadding(this Rect r, float amount) => r with { Y = r.Y + amount, Height = r.Height - 2f * amount };

    public static Rect VerticalPadding(this Rect r, float top, float bottom) => r with { Y = r.Y + top, Height = r.Height - (top + bottom) };

    public static Rect Padding(this Rect r, float horizontal, float vertical) => r.HorizontalPadding(horizontal).VerticalPadding(vertical);

    public static Rect Padding(this Rect r, float amount) => r.Padding(amount, amount);

    public static Rect Offset(this Rect r, Vector2 offset) => r.Offset(offset.X, offset.Y);

    public static Rect Offset(this Rect r, float x, float y) => r with { X = r.X + x, Y = r.Y + y };

    public static Rect OffsetX(this Rect r, float x) => r with { X = r.X + x };

    public static Rect OffsetY(this Rect r, float y) => r with { Y = r.Y + y };

    /// <summary>The smallest rectangle that holds both.</summary>
    public static Rect ExpandTo(this Rect r, Rect other) =>
        Rect.MinMaxRect(MathF.Min(r.XMin, other.XMin), MathF.Min(r.YMin, other.YMin), MathF.Max(r.XMax, other.XMax), MathF.Max(r.YMax, other.YMax));

    /// <summary>On each axis, the edge the point lies beyond moves to it.</summary>
    public static Rect ExpandTo(this Rect r, Vector2 point)
    {
        // The tests rely on XMin not being above XMax. A point between the edges or on one moves
        // nothing on this axis.
        if (point.X < r.XMin)
            r.XMin = point.X;
        else if (point.X > r.XMax)
            r.XMax = point.X;
        // y is tested apart from x, so a point off a corner moves two edges: bounds of 0..10 on
        // both axes and the point (15, -3) give xMax 15 and yMin -3.
        if (point.Y < r.YMin)
            r.YMin = point.Y;
        else if (point.Y > r.YMax)
            r.YMax = point.Y;
        return r;
    }

    /// <summary>The same rectangle with edges exchanged where needed, so neither size is negative.</summary>
    public static Rect PositiveSize(this Rect r)
    {
        // Only the y edges are exchanged here, so 8 and 3 become 3 and 8; the x edges pass through
        // as they are, even if inverted.
        if (r.YMin > r.YMax)
            r = Rect.MinMaxRect(r.XMin, r.YMax, r.XMax, r.YMin);
        // Works on the result of the y step, so a rectangle inverted on both axes comes out right
        // on both.
        if (r.XMin > r.XMax)
            r = Rect.MinMaxRect(r.XMax, r.YMin, r.XMin, r.YMax);
        return r;
    }

    /// <summary>Whether the other rectangle lies wholly inside (touching edges count), both taken with positive sizes.</summary>
    public static bool Contains(this Rect r, Rect other)
    {
        // With xMin 10 and xMax 0, no ordered rectangle could pass both x tests below, so the
        // edges are put in order first.
        r = r.PositiveSize();
        other = other.PositiveSize();
        // A rectangle therefore contains itself, and one of zero size counts when its position is
        // within the edges.
        return other.XMin >= r.XMin && other.XMax <= r.XMax && other.YMin >= r.YMin && other.YMax <= r.YMax;
    }
}
