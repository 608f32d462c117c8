using System.Globalization;
using Vellowick.Engine;
using Vellowick.Engine.Input;

namespace Kestrove.ControllerGlyphSystem.Descriptors;

/// <summary>What a glyph picture shows: a keycap, a face button among four, a pad or stick direction, and so on.</summary>
public enum GlyphShape
{
    Key,
    FaceButton,
    DPad,
    Stick,
    Shoulder,
    Trigger,
    CenterButton,
    Mouse,
    Keyboard,
    Gamepad,
}

/// <summary>Which part of the shape is the one meant: a direction, a face button's place, a mouse button.</summary>
public enum GlyphPart
{
    None,
    Up,
    Down,
    Left,
    Right,
    Horizontal,
    Vertical,
    Click,
    Bottom1,
    Bottom2,
    Top1,
    Top2,
    Middle,
    Move,
}

/// <summary>
/// One glyph picture. Ours are drawn, not painted: the shape, the part it points at and a short caption are
/// all a <see cref="GlyphImage"/> needs. <see cref="Pressed"/> is the look of the element held down.
/// </summary>
public sealed record GlyphSprite(string Name, GlyphShape Shape, GlyphPart Part, string Caption, bool Pressed)
{
    public override string ToString() => Name;
}

/// <summary>The two pictures of one element: as it rests, and pressed.</summary>
[Serializable]
public sealed class ActionGlyphDesc
{
    public GlyphSprite? DefaultStateFrame;
    public GlyphSprite? ActiveStateFrame;

    public override string ToString() => DefaultStateFrame?.Name ?? "(no glyph)";
}

/// <summary>
/// The glyphs of one family of devices. Each set keeps its glyphs by field name; the fields a set has are
/// its <see cref="FieldNames"/>, in their fixed order.
/// </summary>
public abstract class DeviceGlyphDesc
{
    private readonly Dictionary<string, ActionGlyphDesc> _fields = new(StringComparer.Ordinal);

    protected DeviceGlyphDesc(string name) => Name = name;

    /// <summary>The set's name in the root table ("KeyboardGlyphDesc", "DualSenseGlyphDesc", …).</summary>
    public string Name { get; }

    /// <summary>The picture of the device itself.</summary>
    public GlyphSprite? Icon { get; set; }

    public abstract IReadOnlyList<string> FieldNames { get; }

    /// <summary>The glyph of an element by its descriptive name, or null (logged).</summary>
    public abstract ActionGlyphDesc? GetFromString(string elementName);

    /// <summary>A field by name; null when the set has no glyph there.</summary>
    public ActionGlyphDesc? Field(string fieldName) => _fields.GetValueOrDefault(fieldName);

    internal void SetField(string fieldName, ActionGlyphDesc glyph)
    {
        if (!FieldNames.Contains(fieldName))
            throw new ArgumentException($"{Name} has no field '{fieldName}'.", nameof(fieldName));
        _fields[fieldName] = glyph;
    }

    /// <summary>Every sprite of the set, both frames, icon first.</summary>
    public IEnumerable<GlyphSprite> Sprites()
    {
        if (Icon is not null)
            yield return Icon;
        foreach (var glyph in Glyphs())
        {
            if (glyph.DefaultStateFrame is not null)
                yield return glyph.DefaultStateFrame;
            if (glyph.ActiveStateFrame is not null)
                yield return glyph.ActiveStateFrame;
        }
    }

    private protected virtual IEnumerable<ActionGlyphDesc> Glyphs()
    {
        foreach (var name in FieldNames)
        {
            if (Field(name) is { } glyph)
                yield return glyph;
        }
    }

    /// <summary>
    /// Narrows the sprites down by each keyword in turn (names containing it, ignoring case); the first that is
    /// left, with a note when none or several are.
    /// </summary>
    public static GlyphSprite? FindSprite(IReadOnlyList<GlyphSprite> sprites, IReadOnlyList<string> keywords)
    {
        ArgumentNullException.ThrowIfNull(sprites);
        ArgumentNullException.ThrowIfNull(keywords);
        IReadOnlyList<GlyphSprite> left = sprites;
        var seen = new List<string>();
        foreach (var keyword in keywords)
        {
            if (left.Count == 0)
                break;
            seen.Add(keyword);
            left = left.Where(s => s.Name.Contains(keyword, StringComparison.InvariantCultureIgnoreCase)).ToList();
            if (left.Count == 0)
                Log.Warning("Didn't find '" + keyword + "'");
        }
        var label = string.Join(", ", seen);
        if (left.Count == 0)
        {
            Log.Warning("Found no sprites for '" + label + "'");
            return null;
        }
        if (left.Count > 1)
            Log.Info("Found more than one sprite for '" + label + "'. Will return the first one.");
        return left[0];
    }

    private protected ActionGlyphDesc? Named(string elementName, string? fieldName)
    {
        if (fieldName is not null)
            return Field(fieldName);
        Log.Error("Could not find visualDesc from descriptiveElementName '" + elementName + "'");
        return null;
    }
}

/// <summary>A gamepad's glyphs, by template element.</summary>
public sealed class JoystickGlyphDesc(string name) : DeviceGlyphDesc(name)
{
    public static readonly IReadOnlyList<string> Fields =
    [
        "DPadLeft", "DPadRight", "DPadUp", "DPadDown", "DPadHorizontal", "DPadVertical",
        "LeftStickLeft", "LeftStickRight", "LeftStickUp", "LeftStickDown", "LeftStickClick", "LeftStickHorizontal", "LeftStickVertical",
        "RightStickLeft", "RightStickRight", "RightStickUp", "RightStickDown", "RightStickClick", "RightStickHorizontal", "RightStickVertical",
        "BottomRowButton1", "BottomRowButton2", "BottomRowButton3", "TopRowButton1", "TopRowButton2", "TopRowButton3",
        "CenterButton1", "CenterButton2", "CenterButton3",
        "LeftShoulder1", "LeftShoulder2", "RightShoulder1", "RightShoulder2",
    ];

    private static readonly Dictionary<string, string> ByElementName = new(StringComparer.Ordinal)
    {
        ["D-Pad Left"] = "DPadLeft", ["D-Pad Right"] = "DPadRight", ["D-Pad Up"] = "DPadUp", ["D-Pad Down"] = "DPadDown",
        ["Left Stick X"] = "LeftStickHorizontal", ["Left Stick Y"] = "LeftStickVertical", ["Left Stick Button"] = "LeftStickClick",
        ["Right Stick X"] = "RightStickHorizontal", ["Right Stick Y"] = "RightStickVertical", ["Right Stick Button"] = "RightStickClick",
        ["Action Bottom Row 1"] = "BottomRowButton1", ["Action Bottom Row 2"] = "BottomRowButton2", ["Action Bottom Row 3"] = "BottomRowButton3",
        ["Action Top Row 1"] = "TopRowButton1", ["Action Top Row 2"] = "TopRowButton2", ["Action Top Row 3"] = "TopRowButton3",
        ["Center 1"] = "CenterButton1", ["Center 2"] = "CenterButton2", ["Center 3"] = "CenterButton3",
        ["Left Shoulder 1"] = "LeftShoulder1", ["Left Shoulder 2"] = "LeftShoulder2",
        ["Right Shoulder 1"] = "RightShoulder1", ["Right Shoulder 2"] = "RightShoulder2",
    };

    public override IReadOnlyList<string> FieldNames => Fields;

    public ActionGlyphDesc? DPadLeft => Field(nameof(DPadLeft));
    public ActionGlyphDesc? DPadRight => Field(nameof(DPadRight));
    public ActionGlyphDesc? DPadUp => Field(nameof(DPadUp));
    public ActionGlyphDesc? DPadDown => Field(nameof(DPadDown));
    public ActionGlyphDesc? DPadHorizontal => Field(nameof(DPadHorizontal));
    public ActionGlyphDesc? DPadVertical => Field(nameof(DPadVertical));
    public ActionGlyphDesc? LeftStickLeft => Field(nameof(LeftStickLeft));
    public ActionGlyphDesc? LeftStickRight => Field(nameof(LeftStickRight));
    public ActionGlyphDesc? LeftStickUp => Field(nameof(LeftStickUp));
    public ActionGlyphDesc? LeftStickDown => Field(nameof(LeftStickDown));
    public ActionGlyphDesc? LeftStickClick => Field(nameof(LeftStickClick));
    public ActionGlyphDesc? LeftStickHorizontal => Field(nameof(LeftStickHorizontal));
    public ActionGlyphDesc? LeftStickVertical => Field(nameof(LeftStickVertical));
    public ActionGlyphDesc? RightStickLeft => Field(nameof(RightStickLeft));
    public ActionGlyphDesc? RightStickRight => Field(nameof(RightStickRight));
    public ActionGlyphDesc? RightStickUp => Field(nameof(RightStickUp));
    public ActionGlyphDesc? RightStickDown => Field(nameof(RightStickDown));
    public ActionGlyphDesc? RightStickClick => Field(nameof(RightStickClick));
    public ActionGlyphDesc? RightStickHorizontal => Field(nameof(RightStickHorizontal));
    public ActionGlyphDesc? RightStickVertical => Field(nameof(RightStickVertical));
    public ActionGlyphDesc? BottomRowButton1 => Field(nameof(BottomRowButton1));
    public ActionGlyphDesc? BottomRowButton2 => Field(nameof(BottomRowButton2));
    public ActionGlyphDesc? BottomRowButton3 => Field(nameof(BottomRowButton3));
    public ActionGlyphDesc? TopRowButton1 => Field(nameof(TopRowButton1));
    public ActionGlyphDesc? TopRowButton2 => Field(nameof(TopRowButton2));
    public ActionGlyphDesc? TopRowButton3 => Field(nameof(TopRowButton3));
    public ActionGlyphDesc? CenterButton1 => Field(nameof(CenterButton1));
    public ActionGlyphDesc? CenterButton2 => Field(nameof(CenterButton2));
    public ActionGlyphDesc? CenterButton3 => Field(nameof(CenterButton3));
    public ActionGlyphDesc? LeftShoulder1 => Field(nameof(LeftShoulder1));
    public ActionGlyphDesc? LeftShoulder2 => Field(nameof(LeftShoulder2));
    public ActionGlyphDesc? RightShoulder1 => Field(nameof(RightShoulder1));
    public ActionGlyphDesc? RightShoulder2 => Field(nameof(RightShoulder2));

    public override ActionGlyphDesc? GetFromString(string elementName) =>
        Named(elementName, elementName is null ? null : ByElementName.GetValueOrDefault(elementName));
}

/// <summary>The keyboard's glyphs: digits, letters and the few other keys the game shows.</summary>
public sealed class KeyboardGlyphDesc(string name) : DeviceGlyphDesc(name)
{
    private static readonly string[] Others =
        ["Escape", "Tab", "Shift", "Control", "Space", "Enter", "Back", "Backspace", "ArrowLeft", "ArrowRight", "ArrowUp", "ArrowDown"];

    public static readonly IReadOnlyList<string> Fields =
    [
        .. Enumerable.Range(1, 9).Select(i => "Alpha" + i.ToString(CultureInfo.InvariantCulture)), "Alpha0",
        .. Enumerable.Range(0, 26).Select(i => ((char)('A' + i)).ToString()),
        .. Others,
    ];

    public override IReadOnlyList<string> FieldNames => Fields;

    public ActionGlyphDesc? Escape => Field(nameof(Escape));
    public ActionGlyphDesc? Space => Field(nameof(Space));
    public ActionGlyphDesc? Enter => Field(nameof(Enter));
    public ActionGlyphDesc? ArrowLeft => Field(nameof(ArrowLeft));
    public ActionGlyphDesc? ArrowRight => Field(nameof(ArrowRight));
    public ActionGlyphDesc? ArrowUp => Field(nameof(ArrowUp));
    public ActionGlyphDesc? ArrowDown => Field(nameof(ArrowDown));
    public ActionGlyphDesc? R => Field(nameof(R));
    public ActionGlyphDesc? Z => Field(nameof(Z));

    /// <summary>"0" … "9", "A" … "Z", or a field's own name.</summary>
    public override ActionGlyphDesc? GetFromString(string keyName)
    {
        string? field = keyName switch
        {
            [>= '0' and <= '9'] => "Alpha" + keyName,
            [>= 'A' and <= 'Z'] => keyName,
            _ when Others.Contains(keyName) => keyName,
            _ => null,
        };
        return Named(keyName, field);
    }

    /// <summary>
    /// The glyph of a key. The modifier keys have none; a key this set does not draw (such as F1) is logged and
    /// has none either, so a prompt simply shows no glyph.
    /// </summary>
    public ActionGlyphDesc? GetFromKeycode(Key key)
    {
        switch (key)
        {
            case Key.Backspace: return Field("Backspace");
            case Key.Tab: return Field("Tab");
            case Key.Enter: return Field("Enter");
            case Key.Escape: return Field("Escape");
            case Key.Space: return Field("Space");
            case >= Key.Alpha0 and <= Key.Alpha9: return Field("Alpha" + (key - Key.Alpha0).ToString(CultureInfo.InvariantCulture));
            case >= Key.A and <= Key.Z: return Field(((char)('A' + (key - Key.A))).ToString());
            case Key.UpArrow: return Field("ArrowUp");
            case Key.DownArrow: return Field("ArrowDown");
            case Key.LeftArrow: return Field("ArrowLeft");
            case Key.RightArrow: return Field("ArrowRight");
            case Key.LeftShift or Key.RightShift or Key.LeftControl or Key.RightControl:
                return null;
            case Key.LeftAlt or Key.RightAlt:
                Log.Info("Alt-key not supported.");
                return null;
            case Key.LeftSuper or Key.RightSuper:
                Log.Info(OperatingSystem.IsMacOS() ? "Command-key not supported." : "Windows-key not supported.");
                return null;
            default:
                Log.Warning($"KeyboardGlyphDesc: the key '{key}' has no glyph.");
                return null;
        }
    }
}

/// <summary>The mouse's glyphs: a list, looked up by nothing.</summary>
public sealed class MouseGlyphDesc(string name) : DeviceGlyphDesc(name)
{
    public List<ActionGlyphDesc> Mouse { get; } = [];

    public override IReadOnlyList<string> FieldNames => [];

    private protected override IEnumerable<ActionGlyphDesc> Glyphs() => Mouse;

    public override ActionGlyphDesc? GetFromString(string elementName)
    {
        Log.Warning("MouseVisualDesc has not implemented GetFromString(string)");
        return null;
    }
}
