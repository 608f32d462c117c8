using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Quorrin.Havrel;

/// <summary>Rectangles laid out into cells, splits and offsets. Counts of 0 divide by zero: callers pass positive ones.</summary>
public static class RectLayout
{
    /// <summary>Column <paramref name="index"/> of <paramref name="count"/> equal columns.</summary>
    public static Rect HorizontalGridCell(Rect rect, int count, int index)
    {
        var w = rect.Width / count;
        return new Rect(rect.X + w * index, rect.Y, w, rect.Height);
    }

    /// <summary>Row <paramref name="index"/> of <paramref name="count"/> equal rows.</summary>
    public static Rect VerticalGridCell(Rect rect, int count, int index)
    {
        var h = rect.Height / count;
        return new Rect(rect.X, rect.Y + h * index, rect.Width, h);
    }

    /// <summary>Cell <paramref name="index"/> of a grid numbered row by row.</summary>
    public static Rect GridCell(Rect rect, int columns, int rows, int index)
    {
        var w = rect.Width / columns;
        var h = rect.Height / rows;
        return new Rect(rect.X + w * (index % columns), rect.Y + h * (index / columns), w, h);
    }

    /// <summary>Cells [column, row] of whole-number size; what is left over stays uncovered at the right and bottom.</summary>
    public static Rect[,] SplitGrid(Rect rect, int columns, int rows)
    {
        var cw = MathF.Floor(rect.Width / columns);
        var ch = MathF.Floor(rect.Height / rows);
        var cells = new Rect[columns, rows];
        for (var i = 0; i < columns; i++)
        {
            for (var j = 0; j < rows; j++)
                cells[i, j] = new Rect(rect.X + cw * i, rect.Y + ch * j, cw, ch);
        }
        return cells;
    }

    /// <summary>A rectangle of that width at the container's right edge, <paramref name="offset"/> in from it.</summary>
    public static Rect RightAlignInside(Rect container, float width, float offset) =>
        container with { X = container.XMax - width - offset, Width = width };

    /// <summary>A left part <paramref name="size"/> wide and the rest.</summary>
    public static void SplitLeft(Rect rect, float size, out Rect left, out Rect right)
    {
        left = rect.WithWidth(size);
        right = rect.WithXMin(left.XMax);
    }

    /// <summary>A right part <paramref name="size"/> wide and the rest.</summary>
    public static void SplitRight(Rect rect, float size, out Rect left, out Rect right)
    {
        left = rect.WithWidth(rect.Width - size);
        right = rect.WithXMin(left.XMax);
    }

    public static Rect OffsetLeft(Rect rect, float amount) => rect.WithXMin(rect.XMin + amount);

    public static Rect OffsetRight(Rect rect, float amount) => rect.WithXMax(rect.XMax + amount);

    public static Rect OffsetTop(Rect rect, float amount) => rect.WithYMin(rect.YMin + amount);

    public static Rect OffsetBottom(Rect rect, float amount) => rect.WithYMax(rect.YMax + amount);

    /// <summary>A right part of fixed width and the left part, <paramref name="padding"/> apart.</summary>
    public static (Rect Left, Rect Right) SplitHorizontalFixedWidthRight(Rect rect, float rightWidth, float padding)
    {
        var left = new Rect(rect.X, rect.Y, rect.Width - padding - rightWidth, rect.Height);
        return (left, new Rect(left.XMax + padding, rect.Y, rightWidth, rect.Height));
    }

    /// <summary>A left part of <paramref name="leftAmount"/> of the width less the padding, and the right part.</summary>
    public static (Rect Left, Rect Right) SplitHorizontal(Rect rect, float leftAmount, float padding)
    {
        var lw = (rect.Width - padding) * leftAmount;
        var left = new Rect(rect.X, rect.Y, lw, rect.Height);
        return (left, new Rect(left.XMax + padding, rect.Y, rect.Width - padding - lw, rect.Height));
    }

    /// <summary>
    /// Three parts, the outer two equal: one padding is taken from the width, so with their two gaps the parts
    /// span width + padding.
    /// </summary>
    public static (Rect First, Rect Second, Rect Third) SplitIntoThreeParts(Rect rect, float leftAmount, float padding)
    {
        var w = rect.Width - padding;
        var lw = w * leftAmount;
        var mw = w - 2f * lw;
        var first = new Rect(rect.X, rect.Y, lw, rect.Height);
        var second = new Rect(first.XMax + padding, rect.Y, mw, rect.Height);
        var third = new Rect(second.XMax + padding, rect.Y, w - (lw + mw), rect.Height);
        return (first, second, third);
    }

    /// <summary>Where a world point shows on the canvas: as seen by the camera, in the canvas's local units from its pivot.</summary>
    public static Vector2 WorldToAnchoredPosition(Vector3 worldPos, Camera worldCamera, Canvas targetCanvas)
    {
        ArgumentNullException.ThrowIfNull(worldCamera);
        ArgumentNullException.ThrowIfNull(targetCanvas);
        var screen = worldCamera.WorldToScreenPoint(worldPos);
        // Camera points count up from the bottom; the interface counts down from the top.
        return LayoutRect.Of(targetCanvas.SceneObject).ScreenPointToLocal(new Vector2(screen.X, Screen.Height - screen.Y));
    }
}
