using System.Globalization;
using System.Numerics;
using Kestrove.Audio;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>
/// The menus' look, shared by every scene: one palette, soft gradient panels with rounded corners, large type,
/// and every control state drawn — a gold ring while focused, a light ring and a brighter face under the
/// pointer, darker while pressed, greyed out while it cannot be used.
/// </summary>
public static class MenuKit
{
    public static readonly Vector2 ReferenceResolution = new(1920, 1080);

    // One palette (kept in Colours): deep moss panels, warm cream faces and text, coin gold for focus and highlights.
    public static readonly Color BackdropTop = Colours.MenuBackdropTop;
    public static readonly Color BackdropBottom = Colours.MenuBackdropBottom;
    public static readonly Color PanelTop = Colours.MenuPanelTop;
    public static readonly Color PanelBottom = Colours.MenuPanelBottom;
    public static readonly Color PanelBorder = Colours.MenuPanelBorder;
    public static readonly Color Face = Colours.MenuFace;
    public static readonly Color FaceText = Colours.MenuFaceText;
    public static readonly Color Text = Colours.Cream;
    public static readonly Color MutedText = Colours.MenuMutedText;
    public static readonly Color Gold = Colours.Gold;
    public static readonly Color Row = Colours.MenuRow;

    /// <summary>Level entries are dark so that the yellow and red step counts read well on them.</summary>
    public static readonly Color EntryFace = Colours.MenuEntryFace;
    public static readonly Color Track = Colours.MenuTrack;
    public static readonly Color HoverRing = Colours.Cream with { A = 0.45f };

    /// <summary>Face tints per state; they multiply a face's colour, so normal sits a little below the full colour.</summary>
    /// Under the pointer a face brightens only halfway to the focused one: hover is the lighter cue.
    public static readonly SelectableLooks Looks = new(
        new Color(0.9f, 0.9f, 0.9f),
        new Color(0.95f, 0.95f, 0.95f),
        new Color(0.72f, 0.72f, 0.72f),
        Color.White,
        new Color(0.55f, 0.55f, 0.55f, 0.45f));

    /// <summary>
    /// The open tab, the current choice of a list: a green face, told apart from the focus, which is always the
    /// gold ring.
    /// </summary>
    public static readonly Color CurrentFace = Colours.MenuPanelBorder with { A = 1f };

    // The interface sounds of the sound catalogue.
    public const string ClickSound = "UiClick";
    public const string SelectSound = "UiSelect";
    public const string BackSound = "UiBack";

    public const float CornerRadius = 18f;
    public const float PanelRadius = 30f;
    public const float ButtonFont = 38f;
    public const float BodyFont = 34f;
    public const float TitleFont = 64f;

    // ------------------------------------------------------------------ frames

    /// <summary>A root canvas (or one under <paramref name="parent"/>) scaled from the reference resolution.</summary>
    public static LayoutRect CreateCanvas(string name, Transform? parent = null, int sortOrder = 0)
    {
        var o = parent is null ? new SceneObject(name) : parent.SceneObject.CreateChild(name);
        var rect = o.AddComponent<LayoutRect>().FillParent();
        var canvas = o.AddComponent<Canvas>();
        canvas.ReferenceResolution = ReferenceResolution;
        canvas.SortOrder = sortOrder;
        return rect;
    }

    /// <summary>A centred panel with a soft top-to-bottom gradient, rounded corners and a thin border.</summary>
    public static LayoutRect Panel(LayoutRect parent, string name, float width, float height)
    {
        var rect = LayoutRect.Create(name, parent);
        rect.SizeDelta = new Vector2(width, height);
        rect.SceneObject.AddComponent<PanelGroup>();
        Gradient(rect, PanelTop, PanelBottom, PanelRadius);
        Outline(LayoutRect.Create("Border", rect).FillParent(), PanelBorder, 3f, PanelRadius);
        return rect;
    }

    /// <summary>A border alone, no fill, that catches no pointer.</summary>
    private static Image Outline(LayoutRect rect, Color colour, float width, float radius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = Color.Clear;
        image.BorderColor = colour;
        image.BorderWidth = width;
        image.CornerRadius = radius;
        image.RaycastTarget = false;
        return image;
    }

    /// <summary>Fills a rectangle with an even vertical gradient from the top colour to the bottom one.</summary>
    public static Image Gradient(LayoutRect rect, Color top, Color bottom, float radius)
    {
        var image = rect.SceneObject.AddComponent<Image>();
        image.Color = top;
        image.BottomColor = bottom;
        image.CornerRadius = radius;
        return image;
    }

    // ------------------------------------------------------------------ text

    public static Label Label(LayoutRect parent, string name, string text, float x, float y, float width, float height, float size = BodyFont, TextAlign align = TextAlign.Left)
    {
        var rect = LayoutRect.Create(name, parent).Place(x, y, width, height);
        var label = rect.SceneObject.AddComponent<Label>();
        Style(label, text, size, align);
        return label;
    }

    public static LocalizedLabel TermLabel(LayoutRect parent, string name, string term, float x, float y, float width, float height, float size = BodyFont, TextAlign align = TextAlign.Left)
    {
        var rect = LayoutRect.Create(name, parent).Place(x, y, width, height);
        var label = rect.SceneObject.AddComponent<LocalizedLabel>();
        Style(label, "", size, align);
        label.Term = term;
        return label;
    }

    /// <summary>A panel's title across its top.</summary>
    public static LocalizedLabel Title(LayoutRect panel, string term, float width, float y = 40f)
    {
        var label = TermLabel(panel, "Title", term, 40, y, width - 80, 84, TitleFont, TextAlign.Center);
        label.Color = Gold;
        return label;
    }

    private static void Style(Label label, string text, float size, TextAlign align)
    {
        label.Text = text;
        label.FontSize = size;
        label.Align = align;
        label.VerticalAlign = VerticalAlign.Middle;
        label.Color = Text;
        label.RaycastTarget = false;
    }

    // ------------------------------------------------------------------ controls

    /// <summary>A rounded button with a localized caption; the press runs <paramref name="onClick"/>.</summary>
    public static Button Button(LayoutRect parent, string name, string term, float x, float y, float width, float height, Action? onClick = null, string clickSound = ClickSound)
    {
        var button = ButtonFrame(parent, name, x, y, width, height, out var frame, clickSound);
        var caption = TermLabel(button.Layout, "Caption", term, 0, 0, width, height, ButtonFont, TextAlign.Center);
        caption.Color = FaceText;
        caption.Layout.FillParent();
        frame.Followers.Add(caption);
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A rounded button with a fixed caption (a language's own name).</summary>
    public static Button TextButton(LayoutRect parent, string name, string text, float x, float y, float width, float height, Action? onClick = null)
    {
        var button = ButtonFrame(parent, name, x, y, width, height, out var frame);
        var caption = Label(button.Layout, "Caption", text, 0, 0, width, height, ButtonFont, TextAlign.Center);
        caption.Color = FaceText;
        caption.Layout.FillParent();
        frame.Followers.Add(caption);
        if (onClick is not null)
            button.OnClick.AddListener(onClick);
        return button;
    }

    /// <summary>A button face with its focus ring and no caption.</summary>
    public static Button ButtonFrame(LayoutRect parent, string name, float x, float y, float width, float height, out FocusFrame frame, string clickSound = ClickSound)
    {
        var rect = LayoutRect.Create(name, parent).Place(x, y, width, height);
        var face = rect.SceneObject.AddComponent<Image>();
        face.Color = Face;
        face.CornerRadius = CornerRadius;
        var button = rect.SceneObject.AddComponent<Button>();
        button.Looks = Looks;
        frame = AddRing(rect, button, clickSound);
        return button;
    }

    /// <summary>A row with a caption on the left and a check box on the right; the whole row flips it.</summary>
    public static Toggle ToggleRow(LayoutRect parent, string name, string term, float x, float y, float width, float height = 76f)
    {
        var rect = LayoutRect.Create(name, parent).Place(x, y, width, height);
        var face = rect.SceneObject.AddComponent<Image>();
        face.Color = Row;
        face.CornerRadius = CornerRadius;
        var toggle = rect.SceneObject.AddComponent<Toggle>();
        toggle.Looks = Looks;
        var frame = AddRing(rect, toggle, ClickSound);
        var caption = TermLabel(rect, "Caption", term, 28, 0, width - 160, height);
        frame.Followers.Add(caption);

        var boxSize = height - 28;
        var box = LayoutRect.Create("Box", rect).Place(width - boxSize - 28, 14, boxSize, boxSize);
        var boxImage = box.SceneObject.AddComponent<Image>();
        boxImage.Color = Track;
        boxImage.BorderColor = Face;
        boxImage.BorderWidth = 3f;
        boxImage.CornerRadius = 10f;
        boxImage.RaycastTarget = false;
        frame.Followers.Add(boxImage);
        var check = LayoutRect.Create("Check", box).FillParent();
        check.SizeDelta = new Vector2(-18, -18);
        var checkImage = check.SceneObject.AddComponent<Image>();
        checkImage.Color = Gold;
        checkImage.CornerRadius = 6f;
        checkImage.RaycastTarget = false;
        frame.Followers.Add(checkImage);
        toggle.Checkmark = checkImage;
        return toggle;
    }

    /// <summary>A settings row: its rounded face (not a pointer target itself) and its caption on the left.</summary>
    private static LayoutRect CaptionRow(LayoutRect parent, string name, string term, float x, float y, float width, float height)
    {
        var rect = LayoutRect.Create(name, parent).Place(x, y, width, height);
        var face = rect.SceneObject.AddComponent<Image>();
        face.Color = Row;
        face.CornerRadius = CornerRadius;
        face.RaycastTarget = false;
        TermLabel(rect, "Caption", term, 28, 0, width * 0.45f, height);
        return rect;
    }

    /// <summary>A row with a caption, a track from 0 to 1 that left and right or the pointer move, and the value in per cent.</summary>
    public static Slider SliderRow(LayoutRect parent, string name, string term, float x, float y, float width, float height = 76f)
    {
        var rect = CaptionRow(parent, name, term, x, y, width, height);

        var trackWidth = width * 0.4f;
        var trackX = width * 0.45f + 20;
        var track = LayoutRect.Create("Track", rect).Place(trackX, height / 2 - 16, trackWidth, 32);
        var trackImage = track.SceneObject.AddComponent<Image>();
        trackImage.Color = Track;
        trackImage.CornerRadius = 16f;
        var slider = track.SceneObject.AddComponent<Slider>();
        slider.Looks = Looks;
        slider.MinValue = 0f;
        slider.MaxValue = 1f;
        var frame = AddRing(track, slider);

        var fill = LayoutRect.Create("Fill", track);
        fill.AnchorMin = Vector2.Zero;
        fill.AnchorMax = new Vector2(0, 1);
        fill.Pivot = Vector2.Zero;
        fill.SizeDelta = Vector2.Zero;
        var fillImage = fill.SceneObject.AddComponent<Image>();
        fillImage.Color = Gold;
        fillImage.CornerRadius = 16f;
        fillImage.RaycastTarget = false;
        frame.Followers.Add(fillImage);
        slider.FillRect = fill;

        var handle = LayoutRect.Create("Handle", track);
        handle.Pivot = new Vector2(0.5f, 0.5f);
        handle.AnchorMin = new Vector2(0, 0.5f);
        handle.AnchorMax = new Vector2(0, 0.5f);
        handle.SizeDelta = new Vector2(44, 44);
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = Face;
        handleImage.CornerRadius = 22f;
        handleImage.BorderColor = FaceText;
        handleImage.BorderWidth = 2f;
        handleImage.RaycastTarget = false;
        frame.Followers.Add(handleImage);
        slider.HandleRect = handle;

        var value = Label(rect, "Value", "", trackX + trackWidth + 10, 0, width - trackX - trackWidth - 30, height, BodyFont, TextAlign.Right);
        value.SceneObject.AddComponent<SliderPercent>(p =>
        {
            p.Slider = slider;
            p.Text = value;
        });
        slider.Value = 0.8f;
        return slider;
    }

    /// <summary>A row with a caption and a dropdown of fixed texts.</summary>
    public static Dropdown DropdownRow(LayoutRect parent, string name, string term, float x, float y, float width, float height = 76f)
    {
        var rect = CaptionRow(parent, name, term, x, y, width, height);

        var boxWidth = width * 0.45f;
        var box = LayoutRect.Create("Dropdown", rect).Place(width - boxWidth - 20, 8, boxWidth, height - 16);
        var boxImage = box.SceneObject.AddComponent<Image>();
        boxImage.Color = Face;
        boxImage.CornerRadius = 12f;
        var dropdown = box.SceneObject.AddComponent<Dropdown>();
        dropdown.Looks = Looks;
        dropdown.ListColor = PanelBottom with { A = 1f };
        dropdown.ItemColor = Face;
        dropdown.CurrentItemColor = CurrentFace;
        dropdown.ItemFocusColor = Gold;
        dropdown.ItemFocusWidth = 5f;
        dropdown.ItemTextColor = FaceText;
        dropdown.ItemLooks = Looks;
        dropdown.ItemHeight = 64f;
        dropdown.ItemFontSize = BodyFont;
        var frame = AddRing(box, dropdown);
        var caption = Label(box, "Caption", "", 0, 0, boxWidth, height - 16, BodyFont, TextAlign.Center);
        caption.Color = FaceText;
        caption.Layout.FillParent();
        frame.Followers.Add(caption);
        dropdown.CaptionLabel = caption;
        return dropdown;
    }

    /// <summary>A vertical list in a clipped window with a scroll bar on its right.</summary>
    public static ScrollView ScrollList(LayoutRect parent, string name, float x, float y, float width, float height, out LayoutRect content)
    {
        var rect = LayoutRect.Create(name, parent).Place(x, y, width, height);
        var view = LayoutRect.Create("Viewport", rect).Place(0, 0, width - 44, height);
        var viewImage = view.SceneObject.AddComponent<Image>();
        viewImage.Color = Row;
        viewImage.CornerRadius = CornerRadius;
        content = LayoutRect.Create("Content", view);
        content.AnchorMin = Vector2.Zero;
        content.AnchorMax = new Vector2(1, 0);
        content.Pivot = new Vector2(0.5f, 0);
        content.SizeDelta = new Vector2(0, height);
        var layout = content.SceneObject.AddComponent<VerticalLayout>();
        layout.FitHeight = true;
        layout.Spacing = 12;
        layout.PaddingTop = layout.PaddingBottom = 14;
        layout.PaddingLeft = layout.PaddingRight = 14;
        var scroll = view.SceneObject.AddComponent<ScrollView>();
        scroll.Content = content;
        scroll.Viewport = view;
        scroll.HideScrollbarWhenContentFits = true;

        var bar = LayoutRect.Create("Scrollbar", rect).Place(width - 30, 0, 30, height);
        var barImage = bar.SceneObject.AddComponent<Image>();
        barImage.Color = Track;
        barImage.CornerRadius = 15f;
        var scrollbar = bar.SceneObject.AddComponent<Scrollbar>();
        scrollbar.Looks = Looks;
        var frame = AddRing(bar, scrollbar);
        var handle = LayoutRect.Create("Handle", bar);
        handle.AnchorMin = Vector2.Zero;
        handle.AnchorMax = new Vector2(1, 0.2f);
        handle.SizeDelta = Vector2.Zero;
        var handleImage = handle.SceneObject.AddComponent<Image>();
        handleImage.Color = Face;
        handleImage.CornerRadius = 15f;
        handleImage.RaycastTarget = false;
        frame.Followers.Add(handleImage);
        scrollbar.HandleRect = handle;
        scroll.VerticalScrollbar = scrollbar;
        return scroll;
    }

    /// <summary>
    /// A padlock drawn from rounded shapes, for what is still locked: a shackle over a body with a keyhole, in a
    /// square of <paramref name="size"/> whose top-left is at (x, y). It catches no pointer.
    /// </summary>
    public static LayoutRect Padlock(LayoutRect parent, string name, float x, float y, float size, Color colour)
    {
        var root = LayoutRect.Create(name, parent).Place(x, y, size, size);
        var shackle = LayoutRect.Create("Shackle", root).Place(size * 0.22f, size * 0.04f, size * 0.56f, size * 0.62f).SceneObject.AddComponent<Image>();
        shackle.Color = Color.Clear;
        shackle.BorderColor = colour;
        shackle.BorderWidth = size * 0.11f;
        shackle.CornerRadius = size * 0.28f;
        var body = LayoutRect.Create("Body", root).Place(size * 0.1f, size * 0.42f, size * 0.8f, size * 0.54f).SceneObject.AddComponent<Image>();
        body.Color = colour;
        body.CornerRadius = size * 0.1f;
        var hole = LayoutRect.Create("Keyhole", root).Place(size * 0.42f, size * 0.56f, size * 0.16f, size * 0.2f).SceneObject.AddComponent<Image>();
        hole.Color = Color.Lerp(Color.Black, colour, 0.35f) with { A = colour.A };
        hole.CornerRadius = size * 0.08f;
        foreach (var image in new[] { shackle, body, hole })
            image.RaycastTarget = false;
        return root;
    }

    private static FocusFrame AddRing(LayoutRect rect, Selectable target, string? clickSound = null)
    {
        var image = RingImage(rect, CornerRadius + 7f);
        var select = Sound(rect.SceneObject, SelectSound);
        var click = clickSound is null ? null : Sound(rect.SceneObject, clickSound);
        return rect.SceneObject.AddComponent<FocusFrame>(f =>
        {
            f.Target = target;
            f.Ring = image;
            f.SelectSound = select;
            f.ClickSound = click;
        });
    }

    /// <summary>The menus' focus and hover ring around a control of another look (the overlays' buttons), without sounds.</summary>
    public static FocusFrame FocusRing(LayoutRect rect, Selectable target, float faceRadius)
    {
        var image = RingImage(rect, faceRadius + 7f);
        target.Looks = Looks;
        return rect.SceneObject.AddComponent<FocusFrame>(f =>
        {
            f.Target = target;
            f.Ring = image;
        });
    }

    private static Image RingImage(LayoutRect rect, float radius)
    {
        var ring = LayoutRect.Create("Focus ring", rect).FillParent();
        ring.SizeDelta = new Vector2(14, 14);
        var image = Outline(ring, Gold, 5f, radius);
        image.Enabled = false;
        return image;
    }

    /// <summary>An interface sound of the catalogue on an object, played by its owner's events.</summary>
    public static ExternalAudioCaller Sound(SceneObject o, string asset) =>
        o.AddComponent<ExternalAudioCaller>(c =>
        {
            c.audioAsset = SoundCatalogue.Get(asset);
            c.subSystemType = ExternalAudioCaller.AudioSubSystemType.UiSubSystem;
            c.eventTiming = ExternalAudioCaller.AudioEventTiming.Manual;
        });
}

/// <summary>
/// Draws a control's state around it: the gold ring while it has the focus, a light ring while the pointer is
/// over it, and its captions greyed out with the face while it cannot be used.
/// </summary>
public sealed class FocusFrame : Component
{
    public Selectable? Target;
    public Image? Ring;
    public List<UiGraphic> Followers = [];

    /// <summary>Sounds when the control takes the focus (keys and pads move it; the pointer clears it).</summary>
    public ExternalAudioCaller? SelectSound;

    /// <summary>Sounds when the button is pressed or the toggle flipped.</summary>
    public ExternalAudioCaller? ClickSound;

    private bool _hadFocus;
    private float _ringWidth;

    // Made here so that copies of a template sound as well: a copy starts without listeners.
    protected override void OnCreated()
    {
        if (!ClickSound.IsAlive())
            return;
        var click = ClickSound;
        switch (Target)
        {
            case Button button:
                button.OnClick.AddListener(click.ManualPlay);
                break;
            case Toggle toggle:
                toggle.OnValueChanged.AddListener(_ => click.ManualPlay());
                break;
        }
    }

    protected override void OnLateUpdate() => Refresh();

    public void Refresh()
    {
        if (!Target.IsAlive())
            return;
        var state = Target.State;
        var disabled = state == SelectionState.Disabled;
        if (Ring.IsAlive())
        {
            var focused = Target.HasSelection && !disabled;
            if (focused && !_hadFocus && SelectSound.IsAlive())
                SelectSound.ManualPlay();
            _hadFocus = focused;
            var hovered = Target.IsPointerInside && !disabled && !focused;
            Ring.Enabled = focused || hovered;
            Ring.BorderColor = focused ? MenuKit.Gold : MenuKit.HoverRing;
            if (_ringWidth <= 0f)
                _ringWidth = Ring.BorderWidth;
            Ring.BorderWidth = focused ? _ringWidth : _ringWidth * 0.5f;
        }
        var tint = disabled ? new Color(0.8f, 0.8f, 0.8f, 0.45f) : Color.White;
        foreach (var g in Followers)
        {
            if (g.IsAlive())
                g.StateTint = tint;
        }
    }
}

/// <summary>Shows a 0…1 slider's value in per cent beside it.</summary>
public sealed class SliderPercent : Component
{
    public Slider? Slider;
    public Label? Text;

    protected override void OnLateUpdate()
    {
        if (Slider.IsAlive() && Text.IsAlive())
            Text.Text = MathX.RoundToInt(Slider.Value * 100f).ToString(CultureInfo.InvariantCulture) + " %";
    }
}

/// <summary>
/// Keyboard and gamepad paths through a panel laid out as a row on top (tabs), a column of rows below it (the
/// open page's controls) and a row at the bottom: up and down walk the column, left and right the rows. Only
/// shown, usable controls are linked, so a greyed-out row is stepped over; the links are renewed every frame.
/// </summary>
public sealed class ColumnNavigation : Component
{
    public List<Selectable> Top = [];

    /// <summary>One column per page; the first one whose controls are shown is used. With as many pages as top controls, a page's up leads to its own tab.</summary>
    public List<List<Selectable>> Columns = [];

    public List<Selectable> Bottom = [];

    protected override void OnFirstRun() => Link();

    protected override void OnLateUpdate() => Link();

    private static bool Usable(Selectable s) => s.IsAlive() && s.IsActiveAndEnabled && s.IsInteractable();

    public void Link()
    {
        var top = Top.Where(Usable).ToList();
        var bottom = Bottom.Where(Usable).ToList();
        var page = Columns.FindIndex(c => c.Any(s => s.IsAlive() && s.IsActiveAndEnabled));
        var rows = page >= 0 ? Columns[page].Where(Usable).ToList() : [];
        Selectable? ownTab = page >= 0 && Top.Count == Columns.Count && Usable(Top[page]) ? Top[page] : top.FirstOrDefault();

        LinkRow(top, up: null, down: rows.FirstOrDefault() ?? bottom.FirstOrDefault());
        for (var i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            row.Navigation = NavigationMode.Explicit;
            row.SelectOnLeft = null;
            row.SelectOnRight = null;
            row.SelectOnUp = i > 0 ? rows[i - 1] : ownTab;
            row.SelectOnDown = i + 1 < rows.Count ? rows[i + 1] : bottom.FirstOrDefault();
        }
        LinkRow(bottom, up: rows.LastOrDefault() ?? ownTab, down: null);
    }

    private static void LinkRow(List<Selectable> row, Selectable? up, Selectable? down)
    {
        for (var i = 0; i < row.Count; i++)
        {
            row[i].Navigation = NavigationMode.Explicit;
            row[i].SelectOnLeft = i > 0 ? row[i - 1] : null;
            row[i].SelectOnRight = i + 1 < row.Count ? row[i + 1] : null;
            row[i].SelectOnUp = up;
            row[i].SelectOnDown = down;
        }
    }
}
