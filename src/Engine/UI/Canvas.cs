using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// The root of an interface tree, drawn over the picture (screen-space overlay). Its rectangle is the whole window;
/// lengths below it are in canvas units, which become pixels through <see cref="Scale"/>. Canvases draw in
/// ascending <see cref="SortOrder"/>, equal orders in find order (scene order, then hierarchy), later ones on top.
/// A canvas below another canvas is drawn as part of the outer one and takes its scale.
/// </summary>
public sealed class Canvas : Component
{
    /// <summary>The window size the interface is authored for.</summary>
    public Vector2 ReferenceResolution { get; set; } = new(1920, 1080);

    /// <summary>Scale the reference resolution to fit inside the window (the smaller of the two ratios).</summary>
    public bool ScaleToFit { get; set; } = true;

    /// <summary>The scale used when <see cref="ScaleToFit"/> is off.</summary>
    public float ScaleFactor { get; set; } = 1f;

    public int SortOrder { get; set; }

    /// <summary>Pixels per canvas unit.</summary>
    public float Scale
    {
        get
        {
            var root = RootCanvas;
            if (root != this)
                return root.Scale;
            float s;
            if (ScaleToFit && ReferenceResolution.X > 0 && ReferenceResolution.Y > 0)
                s = MathF.Min(Screen.Width / ReferenceResolution.X, Screen.Height / ReferenceResolution.Y);
            else
                s = ScaleFactor;
            // A minimised window must not turn pixel-to-unit conversions into divisions by zero.
            return float.IsFinite(s) && s > 1e-4f ? s : 1e-4f;
        }
    }

    /// <summary>The outermost enabled canvas at or above this one.</summary>
    public Canvas RootCanvas
    {
        get
        {
            var root = this;
            for (var t = Transform.Parent; t is not null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c is not null && c.Enabled)
                    root = c;
            }
            return root;
        }
    }

    public bool IsRoot => RootCanvas == this;

    public static ScreenRect ScreenPixelRect => new(0, 0, Screen.Width, Screen.Height);

    protected override void OnEnabled() => UiWorld.Current.Canvases.Add(this);

    protected override void OnDisabled() => UiWorld.Current.Canvases.Remove(this);

    /// <summary>The enabled root canvases, bottom first. The list is the world's own, filled again by the next call.</summary>
    public static List<Canvas> RootsInDrawOrder()
    {
        var ui = UiWorld.Current;
        var list = ui.RootsInDrawOrder;
        list.Clear();
        foreach (var c in ui.Canvases)
        {
            if (c.IsActiveAndEnabled && c.IsRoot)
                list.Add(c);
        }
        list.Sort(static (a, b) =>
        {
            var bySort = a.SortOrder.CompareTo(b.SortOrder);
            return bySort != 0 ? bySort : FindOrder.Compare(a.SceneObject, b.SceneObject);
        });
        return list;
    }

    /// <summary>The canvas an object draws on: the root canvas above it, or null outside any canvas.</summary>
    public static Canvas? Of(SceneObject o)
    {
        Canvas? found = null;
        for (var t = o.Transform; t is not null; t = t.Parent)
        {
            var c = t.SceneObject.GetComponent<Canvas>();
            if (c is not null && c.Enabled)
                found = c;
        }
        return found;
    }
}
