/*
 * Builds interface elements for the scenes and animates their entrance. The static helpers layer
 * on one another: a rect is placed first, either over its whole parent or at a fixed size, then an
 * image, label or button is added to that rect's scene object. All text goes through one styling
 * step, so captions share their alignment and ignore the pointer. The component at the end works
 * on whatever element carries it, restarting its slide and fade at each enabling and using the
 * same kind of panel group that the group helper adds.
 */
using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>Small builders for the scenes' interfaces. Lengths are canvas units of a 1920 × 1080 reference.</summary>
internal static class SceneUi
{

    public static readonly Color Cream = Colours.Cream;
    public static readonly Color Ink = Colours.Ink;
    public static readonly Color Shade = Colours.Shade;
    public static readonly Color ButtonFace = new(1f, 0.86f, 0.42f);

    /// <summary>
    /// Anchors are fractions of the parent, with y running downwards: 0 is the top edge and 1 the
    /// bottom.
    /// </summary>
    public static readonly Vector2 TopLeft = new(0f, 0f);
    public static readonly Vector2 Top = new(0.5f, 0f);
    public static readonly Vector2 Centre = new(0.5f, 0.5f);
    public static readonly Vector2 Bottom = new(0.5f, 1f);

    public static LayoutRect Canvas(string name, int sortOrder, SceneObject? parent = null) =>
        MenuKit.CreateCanvas(name, parent?.Transform, sortOrder);

    /// <summary>An element over the whole of its parent.</summary>
    public static LayoutRect Full(LayoutRect parent, string name) => LayoutRect.Create(name, parent).FillParent();

    /// <summary>An element of a fixed size whose pivot sits at an anchor of the parent, moved by an offset.</summary>
    public static LayoutRect At(LayoutRect parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Vector2? pivot = null)
    {
        var r = LayoutRect.Create(name, parent);
        r.AnchorMin = anchor;
        // Equal minimum and maximum anchors keep the element from stretching with its parent, so
        // SizeDelta below is its actual size.
        r.AnchorMax = anchor;
        // Defaulting to the anchor keeps the element inside its parent: at Bottom with a zero
        // offset, its lower edge rests on the parent's lower edge.
        r.Pivot = pivot ?? anchor;
        r.AnchoredPosition = offset;
        r.SizeDelta = size;
        return r;
    }

    public static Image Fill(LayoutRect parent, string name, Color colour)
    {
        var image = Full(parent, name).SceneObject.AddComponent<Image>();
        image.Color = colour;
        return image;
    }

    public static Image Box(LayoutRect parent, string name, Vector2 anchor, Vector2 offset, Vector2 size, Color colour, float radius = 0f, Vector2? pivot = null)
    {
        var image = At(parent, name, anchor, offset, size, pivot).SceneObject.AddComponent<Image>();
        image.Color = colour;
        image.CornerRadius = radius;
        // Boxes let the pointer through to what lies beneath; Fill leaves this setting at the
        // image's default.
        image.RaycastTarget = false;
        return image;
    }

    public static Label Text(LayoutRect rect, string text, float size, Color colour, TextAlign align = TextAlign.Center)
    {
        var label = rect.SceneObject.AddComponent<Label>();
        label.Text = text;
        Style(label, size, colour, align);
        return label;
    }

    public static LocalizedLabel Term(LayoutRect rect, string term, float size, Color colour, TextAlign align = TextAlign.Center)
    {
        var label = rect.SceneObject.AddComponent<LocalizedLabel>();
        Style(label, size, colour, align);
        label.Term = term;
        return label;
    }

    private static void Style(Label label, float size, Color colour, TextAlign align)
    {
        label.FontSize = size;
        label.Color = colour;
        label.Align = align;
        label.VerticalAlign = VerticalAlign.Middle;
        label.RaycastTarget = false;
    }

    /// <summary>A rounded button with a translated caption.</summary>
    public static Button Button(LayoutRect parent, string name, string term, Vector2 anchor, Vector2 offset, Vector2 size, Action onClick)
    {
        var rect = At(parent, name, anchor, offset, size);
        var face = rect.SceneObject.AddComponent<Image>();
        face.Color = ButtonFace;
        // Corner and caption scale with the height: a button 100 units high gets a radius of 30
        // and text of size 45.
        face.CornerRadius = size.Y * 0.3f;
        face.BorderWidth = 4f;
        face.BorderColor = Ink;
        var button = rect.SceneObject.AddComponent<Button>();
        button.OnClick.AddListener(onClick);
        Term(Full(rect, "Caption"), term, size.Y * 0.45f, Ink);
        // The menus' one focus look, so keys and pads show where they are here too.
        MenuKit.FocusRing(rect, button, face.CornerRadius);
        return button;
    }

    /// <summary>A group faded and blocked as one, starting hidden.</summary>
    public static PanelGroup Group(LayoutRect parent, string name)
    {
        var rect = Full(parent, name);
        var group = rect.SceneObject.AddComponent<PanelGroup>();
        // Activating the object is not enough to show it; the alpha must be raised too, as SlideIn
        // does when it sits on the same object.
        group.Alpha = 0f;
        rect.SceneObject.SetActive(false);
        return group;
    }
}

/// <summary>Slides its element up into place and fades it in whenever it is shown.</summary>
internal sealed class SlideIn : Component
{
    public float Duration = 0.6f;
    public float Distance = 40f;

    private RoutineHandle? _routine;
    private Vector2 _home;
    private bool _homeKnown;

    protected override void OnEnabled()
    {
        var rect = LayoutRect.Of(SceneObject);
        // The resting place is read once only. Read again after an interrupted slide, it would be
        // a displaced position, and the element would drift further with each showing.
        if (!_homeKnown)
        {
            _home = rect.AnchoredPosition;
            _homeKnown = true;
        }
        var group = GetComponent<PanelGroup>() ?? SceneObject.AddComponent<PanelGroup>();
        group.BlocksPointer = false;
        // A slide still running would otherwise write position and alpha alongside the new one.
        StopRoutine(_routine);
        _routine = StartRoutine(Animate.AtRate(Animate.RateFor(Duration), f =>
        {
            // Fast at first, then slowing: at f = 0.5 eased is 0.75, so with a Distance of 40 the
            // element is 10 units below home at alpha 0.75.
            var eased = 1f - (1f - f) * (1f - f);
            rect.AnchoredPosition = _home + new Vector2(0f, Distance * (1f - eased));
            group.Alpha = eased;
        }, () =>
        {
            // Ends exactly at home and fully opaque, whatever fraction the last step had.
            rect.AnchoredPosition = _home;
            group.Alpha = 1f;
        }));
    }
}
