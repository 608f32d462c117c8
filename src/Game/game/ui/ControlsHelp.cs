/*
 * Keeps the on-screen control help matched to the input device in use. Showing a component or an
 * active-controller event leads to Refresh, which either swaps the glyphs of the play strip or
 * picks one device picture on the controls page. The pictures' labels take their wording from one
 * shared set of localized terms, and each label draws its own line to the element it describes.
 * The keyboard picture also colours its keys from player 0's bindings. Scene references can be
 * missing, so the code checks that a part is alive before touching it.
 */
using System.Numerics;
using Kestrove.ControllerGlyphSystem;
using Kestrove.ControllerGlyphSystem.Descriptors;
using Kestrove.Input;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;
using static Kestrove.Input.ControllerHelper;
using GlyphSystem = Kestrove.ControllerGlyphSystem.ControllerGlyphSystem;
using L10n = Kestrove.Localization.Localization;

/// <summary>
/// Help that follows the device in use: refreshed when created, each time it is shown and, while shown, on
/// every change of device. It hides itself on phones and tablets, where play is by touch.
/// </summary>
public abstract class FollowsActiveDevice : Component
{
    /// <summary>
    /// Kept in a field so that the delegate added on enable is the one removed on disable. It stays
    /// null until the component is first enabled, hence the null check in OnDisabled.
    /// </summary>
    private Action<Controller?>? _onChanged;

    protected override void OnCreated() => Show();

    protected override void OnEnabled()
    {
        // Device changes are not heard while the component is disabled, so the current device is
        // read again here before listening resumes.
        Show();
        _onChanged ??= Refresh;
        // Each subscription is paired with the removal in OnDisabled. Without that pairing, every
        // hide and show would add another handler, and one device change would run Refresh several
        // times.
        InputManager.ActiveControllerChanged += _onChanged;
    }

    protected override void OnDisabled()
    {
        if (_onChanged is not null)
            InputManager.ActiveControllerChanged -= _onChanged;
    }

    /// <summary>
    /// The current controller is read straight from InputManager.Instance, so an InputManager has
    /// to exist before a component of this kind is created or enabled.
    /// </summary>
    private void Show()
    {
        if (Application.IsMobilePlatform)
            SceneObject.SetActive(false);
        // Hiding the object does not end the method, so Refresh still runs on a mobile platform.
        Refresh(InputManager.Instance!.CurrentActiveController);
    }

    /// <summary>
    /// Implementations must accept null, which arrives when there is no active controller; both
    /// subclasses here treat it as the keyboard. They must also cope with being called repeatedly
    /// for the same device, since creation and enabling each trigger a refresh.
    /// </summary>
    private protected abstract void Refresh(Controller? controller);
}

/// <summary>The glyph strip shown during play: how to move, restart and undo on the device in use.</summary>
public class ControlHelpPanel : FollowsActiveDevice
{
    internal GlyphImage? _moveUpSprite;
    internal GlyphImage? _moveLeftSprite;
    internal GlyphImage? _moveDownSprite;
    internal GlyphImage? _moveRightSprite;
    internal GlyphImage? _restartSprite;
    internal GlyphImage? _undoSprite;

    /// <summary>The strip's parts from left to right (glyphs and their captions); laid out again after every refresh.</summary>
    internal List<LayoutRect> _layoutOrder = [];
    /// <summary>
    /// Distance after a part without a Label; _captionGap is used instead after a part that has
    /// one.
    /// </summary>
    internal float _spacing = 10f;
    internal float _captionGap = 28f;

    /// <summary>How much wider the strip's own element is than its parts.</summary>
    internal float _padding;

    /// <summary>
    /// The caption texts used by the last layout, in the order of the live labels in _layoutOrder.
    /// OnLateUpdate compares against it by position, so both loops must skip and count parts in the
    /// same way.
    /// </summary>
    private readonly List<string> _laidOut = [];

    private protected override void Refresh(Controller? controller) => UpdateFromController(controller);

    /// <summary>Shows the glyphs of a pad's family for a pad, and the keyboard's for anything else.</summary>
    public void UpdateFromController(Controller? controller)
    {
        // The property pattern fails for null as well as for other controller types, so both get
        // the keyboard set. Only a real joystick is asked for its template.
        var set = controller is { Type: ControllerType.Joystick }
            ? GlyphSystem.GetDeviceGlyphDesc(ControllerType.Joystick, GetJoystickTemplateType(controller))
            : GlyphSystem.GetDeviceGlyphDesc(ControllerType.Keyboard, JoystickTemplateType.GenericGamepad);
        // A result that is neither of these two descriptors leaves the sprites as they were; the
        // ink and the layout are still updated below.
        switch (set)
        {
            case KeyboardGlyphDesc keys:
                Set(_moveUpSprite, keys.ArrowUp?.DefaultStateFrame);
                Set(_moveLeftSprite, keys.ArrowLeft?.DefaultStateFrame);
                Set(_moveDownSprite, keys.ArrowDown?.DefaultStateFrame);
                Set(_moveRightSprite, keys.ArrowRight?.DefaultStateFrame);
                Set(_restartSprite, keys.R?.DefaultStateFrame);
                Set(_undoSprite, keys.Z?.DefaultStateFrame);
                break;
            // Stick directions use the active frame, while the buttons use the default one.
            // Restart and undo sit on the same positions as in ControlSchemeVisual, where the
            // second top-row label reads Reset and the first bottom-row label reads Undo, so a
            // change to one belongs in the other too.
            case JoystickGlyphDesc pad:
                Set(_moveUpSprite, pad.LeftStickUp?.ActiveStateFrame);
                Set(_moveLeftSprite, pad.LeftStickLeft?.ActiveStateFrame);
                Set(_moveDownSprite, pad.LeftStickDown?.ActiveStateFrame);
                Set(_moveRightSprite, pad.LeftStickRight?.ActiveStateFrame);
                Set(_restartSprite, pad.TopRowButton2?.DefaultStateFrame);
                Set(_undoSprite, pad.BottomRowButton1?.DefaultStateFrame);
                break;
        }
        // Ink is set again on each refresh, so a colour given to these images elsewhere lasts only
        // until the next one.
        foreach (var image in Images())
        {
            if (image.IsAlive())
                image.Ink = Color.Black;
        }
        RebuildLayout();
    }

    private IEnumerable<GlyphImage?> Images() =>
        [_moveUpSprite, _moveLeftSprite, _moveDownSprite, _moveRightSprite, _restartSprite, _undoSprite];

    /// <summary>
    /// A glyph that the set lacks is assigned as null, so the previous device's glyph does not stay
    /// behind.
    /// </summary>
    private static void Set(GlyphImage? image, GlyphSprite? sprite)
    {
        if (image.IsAlive())
            image.Sprite = sprite;
    }

    // A caption that changed (another language) needs the parts laid out again.
    protected override void OnLateUpdate()
    {
        // Counts captions only, not parts, because _laidOut has no entries for glyphs. With two
        // glyphs before the first caption, that caption is still compared with entry 0.
        var i = 0;
        foreach (var part in _layoutOrder)
        {
            if (!part.IsAlive() || part.GetComponent<Label>() is not { } caption)
                continue;
            // The count check comes first: it covers a caption with no recorded text yet, such as
            // before the first layout, and keeps the index in range.
            if (i >= _laidOut.Count || _laidOut[i] != caption.PlainText)
            {
                // One rebuild lays out the whole strip and refills _laidOut, so the comparison
                // stops here instead of continuing against a list that has just changed.
                RebuildLayout();
                return;
            }
            i++;
        }
    }

    // Left to right: glyphs close together, a wider gap after each caption, captions as wide as their text.
    internal void RebuildLayout()
    {
        // Walks the parts with x as the next free position. With the default gaps, two glyphs 40
        // wide and a caption whose text is 60 wide land at 0, 50 and 100, and x ends at 188.
        _laidOut.Clear();
        var x = 0f;
        var gap = 0f;
        foreach (var part in _layoutOrder)
        {
            if (!part.IsAlive())
                continue;
            var width = part.SizeDelta.X;
            var caption = part.GetComponent<Label>();
            // A caption's box stays wide enough for any language; only its text's width moves the next part.
            if (caption is not null)
            {
                // A box 200 wide holding text 63 wide counts as 63; text measuring 240 in that box
                // counts as 200.
                width = MathF.Min(width, UiText.Measurer.MeasureWidth(caption.PlainText, caption.FontSize));
                _laidOut.Add(caption.PlainText);
            }
            // Only X is replaced, so each part keeps its own vertical position.
            part.AnchoredPosition = part.AnchoredPosition with { X = x };
            gap = caption is null ? _spacing : _captionGap;
            x += width + gap;
        }
        var own = LayoutRect.Of(SceneObject);
        // The loop also adds a gap after the last part, so it is taken off again: 188 - 28 gives
        // 160, plus the padding. With no live parts x and gap are both 0 and only the padding
        // remains.
        own.SizeDelta = own.SizeDelta with { X = MathF.Max(0f, x - gap) + _padding };
    }
}

/// <summary>The controls page: a labelled picture of the device in use, one of ten.</summary>
public class Controls : FollowsActiveDevice
{
    /// <summary>
    /// The numeric order matters: ControlSchemeVisual.IsSwitchController tests the range from
    /// SwitchConsoleHandheld (1) to SwitchPro (4). A value placed inside that range is treated as
    /// one of the console's pads, with confirm and back swapped.
    /// </summary>
    public enum ControllerScheme
    {
        GenericGamepad = 0,
        SwitchConsoleHandheld = 1,
        JoyconDualSeparate = 2,
        JoyconDualGrip = 3,
        SwitchPro = 4,
        DualShock4 = 5,
        DualSense = 6,
        Xbox360 = 7,
        XboxOneAndSeries = 8,
        KeyboardMouse = 9,
    }

    internal SceneObject? _genericGamepad;
    internal SceneObject? _switchConsoleHandheld;
    internal SceneObject? _joyconDualGrip;
    internal SceneObject? _joyconDualSeparate;
    internal SceneObject? _switchProController;
    internal SceneObject? _dualShock4;
    internal SceneObject? _dualSense;
    internal SceneObject? _xbox360;
    internal SceneObject? _xboxOneAndSeries;
    internal SceneObject? _keyboardMouse;
    internal ControllerScheme _currentControllerScheme;

    public ControllerScheme CurrentControllerScheme => _currentControllerScheme;

    private protected override void Refresh(Controller? controller) => UpdateController(controller);

    public void UpdateController(Controller? controller)
    {
        _currentControllerScheme = controller is null ? ControllerScheme.KeyboardMouse : GetControllerSchemeFromController(controller);
        ShowScheme(_currentControllerScheme);
    }

    /// <summary>Shows exactly the picture of <paramref name="scheme"/>.</summary>
    internal void ShowScheme(ControllerScheme scheme)
    {
        // Stored here as well as in UpdateController, so that CurrentControllerScheme is also
        // right when ShowScheme is called directly.
        _currentControllerScheme = scheme;
        // Every live picture is switched on or off, not just the old and new ones, so the result
        // does not depend on what was showing before. If the chosen scheme has no live picture,
        // all the others are still hidden.
        foreach (var (s, picture) in Pictures())
        {
            if (picture.IsAlive())
                picture.SetActive(s == scheme);
        }
    }

    /// <summary>
    /// Ties each scheme to its field by name; the order of the rows has no effect. A new scheme
    /// needs a row here, or ShowScheme will not switch its picture.
    /// </summary>
    internal IEnumerable<(ControllerScheme Scheme, SceneObject? Picture)> Pictures() =>
    [
        (ControllerScheme.GenericGamepad, _genericGamepad),
        (ControllerScheme.SwitchConsoleHandheld, _switchConsoleHandheld),
        (ControllerScheme.JoyconDualSeparate, _joyconDualSeparate),
        (ControllerScheme.JoyconDualGrip, _joyconDualGrip),
        (ControllerScheme.SwitchPro, _switchProController),
        (ControllerScheme.DualShock4, _dualShock4),
        (ControllerScheme.DualSense, _dualSense),
        (ControllerScheme.Xbox360, _xbox360),
        (ControllerScheme.XboxOneAndSeries, _xboxOneAndSeries),
        (ControllerScheme.KeyboardMouse, _keyboardMouse),
    ];

    /// <summary>
    /// The checks run from no controller, to any type other than a joystick, to a joystick. Only
    /// the last has a template to look up, and both earlier cases end at the keyboard picture.
    /// </summary>
    public static ControllerScheme GetControllerSchemeFromController(Controller? controller)
    {
        if (controller is null)
            return ControllerScheme.KeyboardMouse;
        if (controller.Type != ControllerType.Joystick)
        {
            Log.Info("JoystickTemplate=Keyboard");
            return ControllerScheme.KeyboardMouse;
        }
        var template = GetJoystickTemplateType(controller);
        Log.Info($"JoystickTemplate={template}");
        return SchemeOf(template);
    }

    /// <summary>The picture for a pad template. A single Joy-Con is shown as the separate pair it belongs to.</summary>
    public static ControllerScheme SchemeOf(JoystickTemplateType template) => template switch
    {
        JoystickTemplateType.GenericGamepad => ControllerScheme.GenericGamepad,
        JoystickTemplateType.Xbox360Controller => ControllerScheme.Xbox360,
        JoystickTemplateType.XboxOneController => ControllerScheme.XboxOneAndSeries,
        JoystickTemplateType.SonyDualShock4 => ControllerScheme.DualShock4,
        JoystickTemplateType.SonyDualSense => ControllerScheme.DualSense,
        JoystickTemplateType.NintendoSwitchDockedPortable => ControllerScheme.SwitchConsoleHandheld,
        JoystickTemplateType.NintendoSwitchJoyConDualOrGrip => ControllerScheme.JoyconDualGrip,
        JoystickTemplateType.NintendoSwitchJoyConLeft or JoystickTemplateType.NintendoSwitchJoyConRight => ControllerScheme.JoyconDualSeparate,
        JoystickTemplateType.NintendoSwitchProController => ControllerScheme.SwitchPro,
        _ => Fallback(template),
    };

    /// <summary>
    /// Reached only for templates without an arm in SchemeOf. GenericGamepad has its own arm, so an
    /// ordinary generic pad gets the same picture without the warning.
    /// </summary>
    private static ControllerScheme Fallback(JoystickTemplateType template)
    {
        Log.Warning($"Controls: no picture for the pad template '{template}'; the generic pad is shown.");
        return ControllerScheme.GenericGamepad;
    }
}

/// <summary>The terms of the control labels, shared by the pad and keyboard pictures.</summary>
public static class ControlTerms
{
    public const string MoveLocKey = "InputActions/Move";
    public const string SubmitLocKey = "InputActions/Submit";
    public const string CancelLocKey = "InputActions/Cancel";
    public const string ResetLocKey = "InputActions/Reset";
    public const string UndoLocKey = "InputActions/Undo";
    public const string TogglePauseScreenLocKey = "InputActions/TogglePauseScreen";
    public const string OpenSettingsLocKey = "InputActions/OpenSettings";

    /// <summary>
    /// These properties look the term up on every read and keep nothing, so a label follows a
    /// language change only when its text is written again.
    /// </summary>
    internal static string Move => L10n.Localize(MoveLocKey);
    internal static string Submit => L10n.Localize(SubmitLocKey);
    internal static string Cancel => L10n.Localize(CancelLocKey);
    internal static string Reset => L10n.Localize(ResetLocKey);
    internal static string Undo => L10n.Localize(UndoLocKey);
    internal static string TogglePauseScreen => L10n.Localize(TogglePauseScreenLocKey);
    internal static string OpenSettings => L10n.Localize(OpenSettingsLocKey);
}

/// <summary>The labels of one pad picture, written each time it is shown.</summary>
public class ControlSchemeVisual : Component
{
    /// <summary>
    /// Aliases of the ControlTerms constants, so each key's text is spelled out in one place.
    /// </summary>
    public const string MoveLocKey = ControlTerms.MoveLocKey;
    public const string SubmitLocKey = ControlTerms.SubmitLocKey;
    public const string CancelLocKey = ControlTerms.CancelLocKey;
    public const string ResetLocKey = ControlTerms.ResetLocKey;
    public const string UndoLocKey = ControlTerms.UndoLocKey;
    public const string TogglePauseScreenLocKey = ControlTerms.TogglePauseScreenLocKey;
    public const string OpenSettingsLocKey = ControlTerms.OpenSettingsLocKey;

    /// <summary>
    /// Read when the picture is enabled, so it has to be set before then. Left unset it is
    /// GenericGamepad (0), which keeps the ordinary order of confirm and back.
    /// </summary>
    internal Controls.ControllerScheme _controllerSchemeType;
    internal ControlSchemeLabel? _leftStick;
    internal ControlSchemeLabel? _rightStick;
    internal ControlSchemeLabel? _dPad;
    internal ControlSchemeLabel? _leftShoulder1;
    internal ControlSchemeLabel? _leftShoulder2;
    internal ControlSchemeLabel? _rightShoulder1;
    internal ControlSchemeLabel? _rightShoulder2;
    internal ControlSchemeLabel? _topRowAction1;
    internal ControlSchemeLabel? _topRowAction2;
    internal ControlSchemeLabel? _bottomRowAction1;
    internal ControlSchemeLabel? _bottomRowAction2;
    internal ControlSchemeLabel? _center1;
    internal ControlSchemeLabel? _center2;

    /// <summary>The console's own pads, whose confirm and back buttons sit the other way round.</summary>
    public bool IsSwitchController => _controllerSchemeType is >= Controls.ControllerScheme.SwitchConsoleHandheld and <= Controls.ControllerScheme.SwitchPro;

    protected override void OnEnabled()
    {
        var move = ControlTerms.Move;
        Set(_leftStick, move);
        Set(_dPad, move);
        // A null text makes SetText hide the label, so these controls show no caption.
        foreach (var unused in new[] { _rightStick, _leftShoulder1, _leftShoulder2, _rightShoulder1, _rightShoulder2, _topRowAction1 })
            Set(unused, null);
        Set(_topRowAction2, ControlTerms.Reset);
        // Only the bracketed menu actions swap; Undo stays on the first button. That button reads
        // "Undo (Submit)" on most pads and "Undo (Cancel)" on the console's own, with the other
        // term alone on the second button.
        var (first, second) = IsSwitchController ? (ControlTerms.Cancel, ControlTerms.Submit) : (ControlTerms.Submit, ControlTerms.Cancel);
        Set(_bottomRowAction1, ControlTerms.Undo + " (" + first + ")");
        Set(_bottomRowAction2, "(" + second + ")");
        Set(_center1, ControlTerms.OpenSettings);
        Set(_center2, ControlTerms.TogglePauseScreen);
    }

    private static void Set(ControlSchemeLabel? label, string? text)
    {
        if (label.IsAlive())
            label.SetText(text);
    }
}

/// <summary>
/// One label of a picture and its line from the labelled element: up (or down) to the label's height at the
/// bend, then level to the label.
/// </summary>
public class ControlSchemeLabel : Component
{
    internal LayoutRect? _buttonTarget;
    internal LayoutRect? _labelTarget;
    internal Label? _labelText;

    /// <summary>Where the bend lies between element and label, as a fraction (0 to 1).</summary>
    internal float _pointBOffset = 0.25f;

    internal SceneObject? _lineRendererPrefab;
    internal string? _text;
    internal UiLine? _lineRenderer;

    public string? Text => _text;

    /// <summary>
    /// The line is a child of the labelled element and centred on it, so the element's centre is
    /// the origin of the anchored points.
    /// </summary>
    public Vector2 PointAAnchoredPos => Vector2.Zero;

    /// <summary>
    /// Taken as measured from that same origin, so the label has to be positioned relative to the
    /// element's centre for the line to end at it.
    /// </summary>
    public Vector2 PointCAnchoredPos => _labelTarget.IsAlive() ? _labelTarget.AnchoredPosition : Vector2.Zero;

    /// <summary>
    /// For a label at (-200, 80) and an offset of 0.25 the bend is at (-50, 80). An offset of 0
    /// puts it directly above or below the element, 1 puts it on the label, and values outside that
    /// range count as the nearer end.
    /// </summary>
    public Vector2 PointBAnchoredPos => new(OffsetRangeAnchored * Math.Clamp(_pointBOffset, 0f, 1f), PointCAnchoredPos.Y);

    /// <summary>
    /// Signed: negative for a label to the left of its element, which sends the bend to the left
    /// too.
    /// </summary>
    public float OffsetRangeAnchored => PointCAnchoredPos.X;

    /// <summary>The element's centre in screen pixels.</summary>
    public Vector2 PointAWorldPos => _buttonTarget.IsAlive() ? _buttonTarget.Rect.Center : Vector2.Zero;

    /// <summary>The label's anchor point in screen pixels.</summary>
    public Vector2 PointCWorldPos
    {
        get
        {
            if (!_labelTarget.IsAlive())
                return Vector2.Zero;
            var r = _labelTarget.Rect;
            // The pivot is a fraction of the rectangle: with a left edge at 100, a width of 200
            // and a pivot of 0.5, X is 300 - 100 = 200.
            return new Vector2(r.X + r.Width * _labelTarget.Pivot.X, r.Y + r.Height * _labelTarget.Pivot.Y);
        }
    }

    /// <summary>
    /// The same bend in screen pixels: from 400 to 600 with an offset of 0.25 it lies at 450.
    /// UpdateLine draws from the anchored points, not from these.
    /// </summary>
    public Vector2 PointBWorldPos => new(PointAWorldPos.X + Math.Clamp(_pointBOffset, 0f, 1f) * OffsetRangeWorld, PointCWorldPos.Y);

    public float OffsetRangeWorld => PointCWorldPos.X - PointAWorldPos.X;

    /// <summary>
    /// The points are read only when UpdateLine runs, so moving the label while it is shown needs
    /// another call.
    /// </summary>
    protected override void OnEnabled() => UpdateLine();

    /// <summary>Shows the label with <paramref name="text"/>, or hides it (and its line) when there is none.</summary>
    public void SetText(string? text)
    {
        _text = text;
        if (_labelText.IsAlive())
            _labelText.Text = text ?? "";
        // Activation comes last, so the new text is already in place when showing the label runs
        // OnEnabled. Null and empty text both hide it.
        SceneObject.SetActive(!string.IsNullOrEmpty(text));
    }

    /// <summary>Makes the line once, then points it from the element to the label.</summary>
    public void UpdateLine()
    {
        if (!_buttonTarget.IsAlive())
            return;
        // The copy is kept and reused on later calls; it is made anew only when there is no live
        // line.
        if (!_lineRenderer.IsAlive())
        {
            if (!_lineRendererPrefab.IsAlive())
                return;
            var copy = Objects.Instantiate(_lineRendererPrefab, _buttonTarget.Transform);
            _lineRenderer = copy.GetComponent<UiLine>();
            if (_lineRenderer is null)
            {
                Log.Warning($"ControlSchemeLabel on '{Name}': the line template has no line.");
                return;
            }
        }
        var line = LayoutRect.Of(_lineRenderer.SceneObject);
        // Centre anchors, zero offset and zero size override whatever layout the template had, and
        // put the line's origin on the element's centre, where the first point, (0, 0), is
        // expected.
        line.AnchorMin = line.AnchorMax = line.Pivot = new Vector2(0.5f, 0.5f);
        line.AnchoredPosition = Vector2.Zero;
        line.SizeDelta = Vector2.Zero;
        _lineRenderer.SetPoints(PointAAnchoredPos, PointBAnchoredPos, PointCAnchoredPos);
    }
}

/// <summary>
/// The labels of the keyboard picture. Written when first shown and again whenever the language changes, so a
/// new language reaches them even while the page stays built.
/// </summary>
public class KeyboardSchemeVisual : Component
{
    internal ControlSchemeLabel? _wasdLabel;
    internal ControlSchemeLabel? _arrowsLabel;
    internal ControlSchemeLabel? _escapeLabel;
    internal ControlSchemeLabel? _enterLabel;
    internal ControlSchemeLabel? _spaceLabel;
    internal ControlSchemeLabel? _rKeyLabel;
    internal ControlSchemeLabel? _zKeyLabel;
    internal ControlSchemeLabel? _f1KeyKeyLabel;

    private bool _written;
    private Action? _onLanguage;

    protected override void OnEnabled()
    {
        // Labels are written and the handler added once, at the first enable. The handler is not
        // removed on disable, so a language change while the picture is hidden still reaches the
        // labels and later enables have nothing to do.
        if (!_written)
        {
            WriteLabels();
            _onLanguage = WriteLabels;
            LocalizationManager.LanguageChanged += _onLanguage;
        }
    }

    protected override void OnDestroyed()
    {
        // The event belongs to the type, not to an instance, so it would go on holding and calling
        // this component after its destruction if the handler stayed. The field is null if the
        // component was never enabled.
        if (_onLanguage is not null)
            LocalizationManager.LanguageChanged -= _onLanguage;
    }

    internal void WriteLabels()
    {
        _written = true;
        var move = "(" + ControlTerms.Move + ")";
        Set(_wasdLabel, move);
        Set(_arrowsLabel, move);
        Set(_escapeLabel, ControlTerms.TogglePauseScreen + "(" + ControlTerms.Cancel + ")");
        var submit = "(" + ControlTerms.Submit + ")";
        Set(_enterLabel, submit);
        Set(_spaceLabel, submit);
        Set(_rKeyLabel, ControlTerms.Reset);
        Set(_zKeyLabel, ControlTerms.Undo);
        Set(_f1KeyKeyLabel, "(" + ControlTerms.OpenSettings + ")");
    }

    private static void Set(ControlSchemeLabel? label, string text)
    {
        if (label.IsAlive())
            label.SetText(text);
    }
}

/// <summary>The keys of the keyboard picture, each coloured by the action the player's keyboard binds it to.</summary>
public class KeyboardVisual : Component
{
    internal List<KeyboardKeyVisual> _keyVisuals = [];
    internal Color _defaultColor = new(0f, 0f, 0f, 1f);
    internal Color _movementColor = new(0f, 0f, 1f, 1f);
    internal Color _resetLevelColor = new(1f, 0.5f, 0f, 1f);
    internal Color _undoColor = new(1f, 0f, 0.5f, 1f);
    internal Color _escapeBackColor = new(1f, 0f, 0f, 1f);
    internal Color _openSettingsColor = new(1f, 235f / 255f, 4f / 255f, 1f);
    internal Color _submitColor = new(0f, 1f, 0f, 1f);

    protected override void OnEnabled() => UpdateVisuals();

    public void UpdateVisuals()
    {
        // Works in two passes: first the keys bound to each action, then a colour for each key of
        // the picture. Without a player the first pass finds nothing, so all keys get the default
        // colour and are dimmed.
        var player = InputMapping.GetPlayer(0);
        var bound = new List<(string Action, HashSet<Key> Keys)>();
        if (player is not null)
        {
            var keyboard = player.Keyboard;
            foreach (var action in player.Actions)
            {
                // Disabled maps and maps without a key are left out, so they do not light up a
                // key.
                var keys = player.ElementMapsWithAction(keyboard, action.Name)
                    .Where(m => m.Enabled && m.KeyCode != Key.None)
                    .Select(m => m.KeyCode)
                    .ToHashSet();
                if (keys.Count > 0)
                    bound.Add((action.Name, keys));
            }
        }

        foreach (var key in _keyVisuals)
        {
            if (!key.IsAlive())
                continue;
            var colour = _defaultColor;
            var isBound = false;
            // The loop does not stop at the first match, so for a key with several actions the
            // last one in player.Actions decides: Submit followed by Undo gives the undo colour.
            // An action without a colour of its own sets the default colour, yet still counts as
            // bound.
            foreach (var (action, keys) in bound)
            {
                if (!keys.Contains(key.KeyCode))
                    continue;
                colour = GetColorFromActionName(action);
                isBound = true;
            }
            key.SetAlpha(isBound ? 1f : 0.25f);
            // The colours are stored on the key before it is repainted. If the key is enabled
            // later, its own OnEnabled paints these same values again.
            key._buttonColor = colour;
            key._textColor = _defaultColor;
            key.UpdateVisuals();
        }
    }

    /// <summary>
    /// Both movement axes share one colour, as do Cancel and TogglePauseMenu.
    /// </summary>
    public Color GetColorFromActionName(string actionName) => actionName switch
    {
        ActionNames.Horizontal or ActionNames.Vertical => _movementColor,
        ActionNames.Reset => _resetLevelColor,
        ActionNames.Undo => _undoColor,
        ActionNames.Cancel or ActionNames.TogglePauseMenu => _escapeBackColor,
        ActionNames.OpenSettings => _openSettingsColor,
        ActionNames.Submit => _submitColor,
        _ => _defaultColor,
    };
}

/// <summary>One key of the keyboard picture: its cap, its caption and the group that dims it.</summary>
public class KeyboardKeyVisual : Component
{
    internal Key _keyCode;
    internal Label? _text;
    internal Image? _buttonImage;
    internal PanelGroup? _canvasGroup;
    internal Color _textColor = new(0f, 0f, 0f, 1f);
    internal Color _buttonColor = new(0f, 0f, 0f, 1f);

    public Key KeyCode => _keyCode;

    protected override void OnEnabled() => UpdateVisuals();

    public void UpdateVisuals()
    {
        if (_text.IsAlive())
        {
            _text.Color = _textColor;
            // Caption uses the key's distance from the start of its range, so it relies on
            // letters, digits and function keys being consecutive in Key: C is 2 after A and gives
            // "C", and F5 is 4 after F1, plus 1, giving "F5". The result replaces any text the
            // label had.
            _text.Text = Caption(_keyCode);
        }
        if (_buttonImage.IsAlive())
            _buttonImage.Color = _buttonColor;
    }

    public void SetColor(Color textColor, Color buttonColor)
    {
        _textColor = textColor;
        _buttonColor = buttonColor;
        UpdateVisuals();
    }

    /// <summary>
    /// Dimming acts on the group at once and is not stored here, so UpdateVisuals and SetColor
    /// leave it unchanged.
    /// </summary>
    public void SetAlpha(float alpha)
    {
        if (_canvasGroup.IsAlive())
            _canvasGroup.Alpha = alpha;
    }

    /// <summary>What a key's cap says; keys the picture does not name stay blank.</summary>
    public static string Caption(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => ((char)('0' + (key - Key.Keypad0))).ToString(),
        >= Key.F1 and <= Key.F12 => "F" + (key - Key.F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.Backspace => "Backspace",
        Key.Tab => "\u21B9",
        Key.Enter => "Return",
        Key.Escape => "Esc",
        Key.Space => "Space",
        Key.KeypadPlus => "+",
        Key.Comma or Key.KeypadPeriod => ",",
        Key.Minus or Key.KeypadMinus => "-",
        Key.Period => ".",
        Key.KeypadDivide => "/",
        Key.KeypadMultiply => "*",
        Key.KeypadEnter => "Enter",
        Key.UpArrow => "\u2191",
        Key.DownArrow => "\u2193",
        Key.RightArrow => "\u2192",
        Key.LeftArrow => "\u2190",
        Key.NumLock => "Num",
        Key.CapsLock => "\u21EA",
        Key.LeftShift or Key.RightShift => "\u21E7",
        Key.LeftControl or Key.RightControl => "Ctrl",
        Key.LeftAlt or Key.RightAlt => "Alt",
        _ => "",
    };
}
