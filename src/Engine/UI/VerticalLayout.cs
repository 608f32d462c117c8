using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// Stacks the active children top to bottom with padding and spacing, each keeping its own height; with
/// <see cref="ControlChildWidth"/> they span the width between the side paddings, and with <see cref="FitHeight"/>
/// this rectangle grows to hold them (the content of a scroll view). It rebuilds when its children or their heights
/// change (checked each late frame and before drawing) and at once on <see cref="Rebuild"/>.
/// Children waiting for their destruction at the frame's end already leave the stack.
/// </summary>
public sealed class VerticalLayout : Component
{
    private float _paddingLeft;
    private float _paddingTop;
    private float _paddingRight;
    private float _paddingBottom;
    private float _spacing;
    private bool _controlChildWidth = true;
    private bool _fitHeight;
    private int? _signature;

    public float PaddingLeft
    {
        get => _paddingLeft;
        set => Change(ref _paddingLeft, value);
    }

    public float PaddingTop
    {
        get => _paddingTop;
        set => Change(ref _paddingTop, value);
    }

    public float PaddingRight
    {
        get => _paddingRight;
        set => Change(ref _paddingRight, value);
    }

    public float PaddingBottom
    {
        get => _paddingBottom;
        set => Change(ref _paddingBottom, value);
    }

    public float Spacing
    {
        get => _spacing;
        set => Change(ref _spacing, value);
    }

    public bool ControlChildWidth
    {
        get => _controlChildWidth;
        set
        {
            _controlChildWidth = value;
            _signature = null;
        }
    }

    public bool FitHeight
    {
        get => _fitHeight;
        set
        {
            _fitHeight = value;
            _signature = null;
        }
    }

    /// <summary>The height the children take with the paddings, in canvas units, as of the last rebuild.</summary>
    public float ContentHeight { get; private set; }

    private void Change(ref float field, float value)
    {
        field = value;
        _signature = null;
    }

    private IEnumerable<LayoutRect> Children()
    {
        foreach (var child in Transform.Children)
        {
            var o = child.SceneObject;
            if (o.IsDestroyed || o.PendingDestroy || !o.ActiveSelf)
                continue;
            var rect = o.GetComponent<LayoutRect>();
            if (rect is not null)
                yield return rect;
        }
    }

    public void Rebuild()
    {
        var y = _paddingTop;
        var any = false;
        var sides = _paddingLeft + _paddingRight;
        foreach (var child in Children())
        {
            var height = child.Size.Y;
            var pivot = child.Pivot;
            child.AnchorMin = new Vector2(_controlChildWidth ? 0 : child.AnchorMin.X, 0);
            child.AnchorMax = new Vector2(_controlChildWidth ? 1 : child.AnchorMax.X, 0);
            child.SizeDelta = new Vector2(_controlChildWidth ? -sides : child.SizeDelta.X, height);
            child.AnchoredPosition = new Vector2(
                _controlChildWidth ? _paddingLeft - pivot.X * sides : child.AnchoredPosition.X,
                y + pivot.Y * height);
            y += height + _spacing;
            any = true;
        }
        if (any)
            y -= _spacing;
        ContentHeight = y + _paddingBottom;
        if (_fitHeight)
            LayoutRect.Of(SceneObject).SetHeight(ContentHeight);
        _signature = Signature();
    }

    /// <summary>Rebuilds when a child came, went, moved in the order or changed its height since the last rebuild.</summary>
    public void RebuildIfChanged()
    {
        if (_signature != Signature())
            Rebuild();
    }

    private int Signature()
    {
        var hash = new HashCode();
        foreach (var child in Children())
        {
            hash.Add(child.InstanceId);
            hash.Add(child.AnchorMin);
            hash.Add(child.AnchorMax);
            hash.Add(child.SizeDelta);
            hash.Add(child.Pivot);
            hash.Add(child.AnchoredPosition);
        }
        return hash.ToHashCode();
    }

    protected override void OnEnabled() => _signature = null;

    protected override void OnLateUpdate() => RebuildIfChanged();

    protected internal override void OnCloned(Component original) => _signature = null;
}

/// <summary>Brings layouts and scroll views of one interface tree up to date, innermost first.</summary>
internal static class UiLayout
{
    public static void Refresh(SceneObject root)
    {
        if (!root.ActiveInHierarchy || root.IsDestroyed)
            return;
        foreach (var child in root.Transform.Children)
            Refresh(child.SceneObject);
        foreach (var c in root.Components)
        {
            if (!c.IsActiveAndEnabled)
                continue;
            if (c is VerticalLayout layout)
                layout.RebuildIfChanged();
            else if (c is ScrollView view)
                view.Refresh();
        }
    }
}
