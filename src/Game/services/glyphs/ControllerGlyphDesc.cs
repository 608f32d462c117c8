using Kestrove.ControllerGlyphSystem.Descriptors;
using Kestrove.Input;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using static Kestrove.Input.ControllerHelper;

namespace Kestrove.ControllerGlyphSystem;

/// <summary>The root glyph table: one set per device family. Steam and DualShock 3 sets and the mouse set are never picked.</summary>
public sealed class ControllerGlyphDesc
{
    public static readonly IReadOnlyList<string> SetNames =
    [
        nameof(MouseGlyphDesc), nameof(KeyboardGlyphDesc), nameof(GenericJoystickGlyphDesc), nameof(SteamGlyphDesc),
        nameof(DualShock3GlyphDesc), nameof(DualShock4GlyphDesc), nameof(DualSenseGlyphDesc), nameof(Xbox360GlyphDesc),
        nameof(XboxOneGlyphDesc), nameof(SwitchJoyconGlyph), nameof(SwitchProGlyphDesc),
    ];

    public MouseGlyphDesc? MouseGlyphDesc { get; set; }
    public KeyboardGlyphDesc? KeyboardGlyphDesc { get; set; }
    public JoystickGlyphDesc? GenericJoystickGlyphDesc { get; set; }
    public JoystickGlyphDesc? SteamGlyphDesc { get; set; }
    public JoystickGlyphDesc? DualShock3GlyphDesc { get; set; }
    public JoystickGlyphDesc? DualShock4GlyphDesc { get; set; }
    public JoystickGlyphDesc? DualSenseGlyphDesc { get; set; }
    public JoystickGlyphDesc? Xbox360GlyphDesc { get; set; }
    public JoystickGlyphDesc? XboxOneGlyphDesc { get; set; }
    public JoystickGlyphDesc? SwitchJoyconGlyph { get; set; }
    public JoystickGlyphDesc? SwitchProGlyphDesc { get; set; }

    /// <summary>Every set the table holds, in field order.</summary>
    public IEnumerable<DeviceGlyphDesc> Sets() =>
        new DeviceGlyphDesc?[]
        {
            MouseGlyphDesc, KeyboardGlyphDesc, GenericJoystickGlyphDesc, SteamGlyphDesc, DualShock3GlyphDesc, DualShock4GlyphDesc,
            DualSenseGlyphDesc, Xbox360GlyphDesc, XboxOneGlyphDesc, SwitchJoyconGlyph, SwitchProGlyphDesc,
        }.OfType<DeviceGlyphDesc>();

    /// <summary>The set for a kind of device and, for pads, its template.</summary>
    public DeviceGlyphDesc? GetVisualDesc(ControllerType kind, JoystickTemplateType template)
    {
        switch (kind)
        {
            case ControllerType.Keyboard:
                return KeyboardGlyphDesc;
            case ControllerType.Joystick:
                switch (template)
                {
                    case JoystickTemplateType.GenericGamepad: return GenericJoystickGlyphDesc;
                    case JoystickTemplateType.Xbox360Controller: return Xbox360GlyphDesc;
                    case JoystickTemplateType.XboxOneController: return XboxOneGlyphDesc;
                    case JoystickTemplateType.SonyDualShock4: return DualShock4GlyphDesc;
                    case JoystickTemplateType.SonyDualSense: return DualSenseGlyphDesc;
                    case >= JoystickTemplateType.NintendoSwitchDockedPortable and <= JoystickTemplateType.NintendoSwitchJoyConRight:
                        return SwitchJoyconGlyph;
                    case JoystickTemplateType.NintendoSwitchProController: return SwitchProGlyphDesc;
                    default:
                        Log.Warning($"No case for '{template}'. Fallback to GenericControllerTemplate");
                        return GenericJoystickGlyphDesc;
                }
            default:
                Log.Info($"Could not recognize or support controller type: '{kind}'");
                return null;
        }
    }

    public DeviceGlyphDesc? GetInputDeviceVisualDesc(Controller? controller)
    {
        if (controller is null)
        {
            Log.Warning("Controller was null");
            return null;
        }
        switch (controller.Type)
        {
            case ControllerType.Joystick:
                return GetVisualDesc(ControllerType.Joystick, GetJoystickTemplateType(controller));
            case ControllerType.Keyboard:
                return KeyboardGlyphDesc;
            default:
                Log.Info($"Could not recognize or support controller type: '{controller.Type}'");
                return null;
        }
    }

    /// <summary>Whether the controller's name holds any of the keywords, ignoring case.</summary>
    public static bool IsControllerOfType(Controller controller, IReadOnlyList<string> keywords)
    {
        ArgumentNullException.ThrowIfNull(controller);
        return FindMatchKeyword(controller.Name, keywords);
    }
}

/// <summary>
/// Looks up glyphs: the set for a device, or the glyph of an action for the device in use. The root table is
/// the resource "ControllerGlyphs" when one is registered, else the game's own (content/glyphs/glyphs.toml);
/// while neither is there, every look-up says so in the log and finds nothing.
/// </summary>
public static class ControllerGlyphSystem
{
    public const string GlyphDescResourcePath = "ControllerGlyphs";

    private static ControllerGlyphDesc? _glyphDesc;

    // Tests swap the table's source.
    internal static Func<ControllerGlyphDesc?> Loader = DefaultLoader;

    internal static void ResetStatics()
    {
        _glyphDesc = null;
        Loader = DefaultLoader;
    }

    private static ControllerGlyphDesc? DefaultLoader() =>
        Resources.Load<ControllerGlyphDesc>(GlyphDescResourcePath) ?? ControllerGlyphTable.Game;

    private static ControllerGlyphDesc? GlyphDesc
    {
        get
        {
            _glyphDesc ??= Loader();
            if (_glyphDesc is null)
                Log.Error($"ControllerGlyphSystem: the glyph table '{GlyphDescResourcePath}' was not found in the resources.");
            return _glyphDesc;
        }
    }

    public static DeviceGlyphDesc? GetDeviceGlyphDesc(ControllerType kind, JoystickTemplateType template) =>
        GlyphDesc?.GetVisualDesc(kind, template);

    /// <summary>The set of the last used (or first) controller of that kind.</summary>
    public static DeviceGlyphDesc? GetLastDeviceGlyphDesc(ControllerType kind) =>
        GlyphDesc?.GetInputDeviceVisualDesc(GetFirstOrLastController(kind));

    /// <summary>The glyph of an action on the device in use.</summary>
    public static ActionGlyphDesc? GetGlyphDesc(string actionId) => GetGlyphDesc(actionId, FirstOrLastActiveController);

    /// <summary>The glyph of an action on the last used (or first) controller of that kind.</summary>
    public static ActionGlyphDesc? GetGlyphDesc(string actionId, ControllerType kind) => GetGlyphDesc(actionId, GetFirstOrLastController(kind));

    public static ActionGlyphDesc? GetGlyphDesc(string actionId, Controller? controller)
    {
        ArgumentNullException.ThrowIfNull(actionId);
        if (controller is null)
        {
            Log.Info("Have not implemented case for when controller is null");
            return null;
        }
        var answer = controller.Type switch
        {
            ControllerType.Joystick => JoystickGlyph(actionId, controller),
            ControllerType.Keyboard => KeyboardGlyph(actionId, controller),
            _ => Unhandled(controller.Type),
        };
        if (answer is null)
            Log.Info($"Could not find ActionGlyphDesc for controller of type {controller.Type} and actionId {actionId}");
        return answer;
    }

    private static ActionGlyphDesc? Unhandled(ControllerType kind)
    {
        Log.Info($"Have not implemented case for '{kind}'");
        return null;
    }

    // Our pads are read in template terms, so every gamepad map has its template element.
    private static ActionGlyphDesc? JoystickGlyph(string actionId, Controller controller)
    {
        if (ControllerHelper.Player?.ElementMapsWithAction(controller, actionId) is not { Count: > 0 } maps)
            return null;
        var elementName = maps[0].ElementIdentifierName;
        if (GlyphDesc?.GetInputDeviceVisualDesc(controller) is not JoystickGlyphDesc set)
        {
            Log.Error("Thought we had a gamepadGlyphDesc.. but that was wrong.");
            return null;
        }
        return set.GetFromString(elementName);
    }

    private static ActionGlyphDesc? KeyboardGlyph(string actionId, Controller controller)
    {
        var map = ControllerHelper.Player?.ElementMapsWithAction(controller, actionId).FirstOrDefault(m => m.KeyCode != Key.None);
        if (map is null)
            return null;
        if (GlyphDesc?.GetInputDeviceVisualDesc(controller) is not KeyboardGlyphDesc set)
        {
            Log.Error("Thought we had a keyboardGlyphDesc.. but that was wrong.");
            return null;
        }
        return set.GetFromKeycode(map.KeyCode);
    }
}
