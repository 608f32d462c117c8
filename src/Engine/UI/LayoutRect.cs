using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// The rectangle of an interface element, placed inside its parent's rectangle. Everything is y-down like the
/// screen: anchor and pivot (0, 0) are the top-left corner, (1, 1) the bottom-right, and a positive y offset moves
/// down. Anchors are fractions of the parent's rectangle; <see cref="AnchoredPosition"/> is the pivot's offset from
/// the anchors' reference point and <see cref="SizeDelta"/> is how much larger the rectangle is than the anchored
/// area, both in canvas units. The transform's own position, rotation and scale take no part.
/// </summary>
public sealed class LayoutRect : Component
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _anchoredPosition;
    private Vector2 _sizeDelta = new(100, 100);

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => _anchorMin = value;
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => _anchorMax = value;
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => _pivot = value;
    }

    public Vector2 AnchoredPosition
    {
        get => _anchoredPosition;
        set => _anchoredPosition = value;
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => _sizeDelta = value;
    }

    /// <summary>The top-left corner's offset from the anchor-minimum reference point, in canvas units.</summary>
    public Vector2 OffsetMin
    {
        get => _anchoredPosition - _pivot * _sizeDelta;
        set
        {
            var max = OffsetMax;
            _sizeDelta = max - value;
            _anchoredPosition = value + _pivot * _sizeDelta;
        }
    }

    /// <summary>The bottom-right corner's offset from the anchor-maximum reference point, in canvas units.</summary>
    public Vector2 OffsetMax
    {
        get => _anchoredPosition + (Vector2.One - _pivot) * _sizeDelta;
        set
        {
            var min = OffsetMin;
            _sizeDelta = value - min;
            _anchoredPosition = min + _pivot * _sizeDelta;
        }
    }

    /// <summary>The rectangle in screen pixels.</summary>
    public ScreenRect Rect => Compute(out _);

    /// <summary>Pixels per canvas unit for this element.</summary>
    public float Scale
    {
        get
        {
            var canvas = Canvas.Of(SceneObject);
            return canvas?.Scale ?? 1f;
        }
    }

    /// <summary>The size in canvas units.</summary>
    public Vector2 Size
    {
        get
        {
            var r = Compute(out var s);
            return new Vector2(r.Width, r.Height) / s;
        }
    }

    /// <summary>The rectangle in canvas units relative to the pivot.</summary>
    public ScreenRect LocalRect
    {
        get
        {
            var size = Size;
            return new ScreenRect(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The pivot's position in screen pixels.</summary>
    public Vector2 PivotPosition
    {
        get
        {
            var r = Rect;
            return new Vector2(r.X + _pivot.X * r.Width, r.Y + _pivot.Y * r.Height);
        }
    }

    /// <summary>The rectangle this one is placed in, in pixels: the parent's, or the window's at a root.</summary>
    public ScreenRect ParentRect => ParentLayout?.Rect ?? Canvas.ScreenPixelRect;

    public LayoutRect? ParentLayout => Transform.Parent?.SceneObject.GetComponent<LayoutRect>();

    /// <summary>A screen point in canvas units relative to the pivot.</summary>
    public Vector2 ScreenPointToLocal(Vector2 screenPoint)
    {
        var r = Compute(out var s);
        var pivot = new Vector2(r.X + _pivot.X * r.Width, r.Y + _pivot.Y * r.Height);
        return (screenPoint - pivot) / s;
    }

    /// <summary>Stretches over the whole parent.</summary>
    public LayoutRect FillParent()
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.One;
        _pivot = new Vector2(0.5f, 0.5f);
        _anchoredPosition = Vector2.Zero;
        _sizeDelta = Vector2.Zero;
        return this;
    }

    /// <summary>Sets the width in canvas units, whatever the anchors.</summary>
    public void SetWidth(float width)
    {
        var parent = ParentSizeUnits();
        _sizeDelta.X = width - (_anchorMax.X - _anchorMin.X) * parent.X;
    }

    /// <summary>Sets the height in canvas units, whatever the anchors.</summary>
    public void SetHeight(float height)
    {
        var parent = ParentSizeUnits();
        _sizeDelta.Y = height - (_anchorMax.Y - _anchorMin.Y) * parent.Y;
    }

    /// <summary>Places the rectangle at the parent's top-left corner plus an offset, with a fixed size (canvas units).</summary>
    public LayoutRect Place(float x, float y, float width, float height)
    {
        _anchorMin = Vector2.Zero;
        _anchorMax = Vector2.Zero;
        _pivot = Vector2.Zero;
        _anchoredPosition = new Vector2(x, y);
        _sizeDelta = new Vector2(width, height);
        return this;
    }

    private Vector2 ParentSizeUnits()
    {
        var parent = ParentRect;
        var s = Scale;
        return new Vector2(parent.Width, parent.Height) / s;
    }

    internal ScreenRect Compute(out float scale)
    {
        var canvas = GetComponent<Canvas>();
        if (canvas is not null && canvas.Enabled && canvas.IsRoot)
        {
            scale = canvas.Scale;
            return Canvas.ScreenPixelRect;
        }
        ScreenRect p;
        var parent = ParentLayout;
        if (parent is not null)
        {
            p = parent.Compute(out scale);
        }
        else
        {
            p = Canvas.ScreenPixelRect;
            scale = Canvas.Of(SceneObject)?.Scale ?? 1f;
        }
        var ax0 = p.X + _anchorMin.X * p.Width;
        var ax1 = p.X + _anchorMax.X * p.Width;
        var ay0 = p.Y + _anchorMin.Y * p.Height;
        var ay1 = p.Y + _anchorMax.Y * p.Height;
        var w = ax1 - ax0 + _sizeDelta.X * scale;
        var h = ay1 - ay0 + _sizeDelta.Y * scale;
        var px = ax0 + (ax1 - ax0) * _pivot.X + _anchoredPosition.X * scale;
        var py = ay0 + (ay1 - ay0) * _pivot.Y + _anchoredPosition.Y * scale;
        return new ScreenRect(px - _pivot.X * w, py - _pivot.Y * h, w, h);
    }

    /// <summary>The object's layout rectangle, added when it has none.</summary>
    public static LayoutRect Of(SceneObject o) => o.GetComponent<LayoutRect>() ?? o.AddComponent<LayoutRect>();

    /// <summary>A new interface object with a layout rectangle, under <paramref name="parent"/> when given.</summary>
    public static LayoutRect Create(string name, LayoutRect? parent = null)
    {
        var o = parent is null ? new SceneObject(name) : parent.SceneObject.CreateChild(name);
        return o.AddComponent<LayoutRect>();
    }
}
