/*
 * Tests the lookup that turns a controller, an action or an element name into a glyph, together
 * with the table parser behind it and the UI entry that shows the result. Most tests call
 * GlyphSystem's static entry points or query the loaded table directly. A lookup that finds
 * nothing returns null and does not throw, so the tests tell the causes apart by the captured log.
 * The glyph system holds static state, including a replaceable Loader, which is why it is reset
 * around each test. Pads have to be connected on the headless host and a frame stepped before the
 * mapper lists them.
 */
using Kestrove.ControllerGlyphSystem;
using Kestrove.ControllerGlyphSystem.Descriptors;
using Kestrove.Input;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;
using static Kestrove.Input.ControllerHelper;
using GlyphSystem = Kestrove.ControllerGlyphSystem.ControllerGlyphSystem;

namespace Vellowick.Game.Tests.Services;

public class ControllerGlyphTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    /// <summary>
    /// Several tests compare the messages of a level with an exact, ordered list, so an added log
    /// call in the glyph code can fail them even when the returned glyph is right.
    /// </summary>
    private readonly CapturingLogSink _logs = new();

    /// <summary>
    /// Field initializers run before this body, so the host and the log sink already exist when the
    /// glyph system is reset.
    /// </summary>
    public ControllerGlyphTests() => GlyphSystem.ResetStatics();

    public void Dispose()
    {
        // The test that swaps GlyphSystem.Loader does not put the old one back; it leaves that to
        // this reset.
        GlyphSystem.ResetStatics();
        _host.Dispose();
        _logs.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// Read through the static table at each use. If the game's table could not be loaded this is
    /// null, and the tests that use it fail with a null reference.
    /// </summary>
    private static ControllerGlyphDesc Table => ControllerGlyphTable.Game!;

    /// <summary>
    /// The step is what makes the mapper list the new pad. The helper uses slot 0 and returns the
    /// first joystick, so it suits tests with a single pad.
    /// </summary>
    private Joystick Pad(string name)
    {
        _host.Input.Connect(0, name);
        _host.Step();
        return _host.Mapper.Joysticks[0];
    }

    [Fact]
    public void The_games_table_reads_without_faults_and_every_set_is_complete()
    {
        // Loads the content file directly to get at the error list, which the Table shortcut does
        // not offer.
        var table = ControllerGlyphTable.Load(ContentFolder.PathOf("glyphs", "glyphs.toml"), out var errors);

        Assert.Empty(errors);
        Assert.NotNull(table);
        // Sequences are compared in order, so a set that is added, missing or moved relative to
        // SetNames fails here.
        Assert.Equal(ControllerGlyphDesc.SetNames, table.Sets().Select(s => s.Name));
        foreach (var set in table.Sets())
        {
            Assert.NotNull(set.Icon);
            // The null-conditional turns a field without a glyph into null, so a missing glyph and
            // a glyph without a default frame fail the same way.
            Assert.All(set.FieldNames, f => Assert.NotNull(set.Field(f)?.DefaultStateFrame));
        }
        Assert.Equal(4, table.MouseGlyphDesc!.Mouse.Count);
        // Every frame has a pressed twin.
        Assert.All(table.Sets().SelectMany(s => s.FieldNames.Select(s.Field)), g => Assert.True(g!.ActiveStateFrame!.Pressed));
    }

    /// <summary>
    /// Null stands for a device kind without a set. The keyboard row passes a DualSense template on
    /// purpose, to show that the template has no say unless the kind is Joystick. The four Switch
    /// templates for docked, paired, left and right Joy-Cons share one set, while the Pro
    /// Controller has its own.
    /// </summary>
    public static TheoryData<ControllerType, JoystickTemplateType, string?> SetsByDevice => new()
    {
        { ControllerType.Keyboard, JoystickTemplateType.SonyDualSense, "KeyboardGlyphDesc" },
        { ControllerType.Joystick, JoystickTemplateType.GenericGamepad, "GenericJoystickGlyphDesc" },
        { ControllerType.Joystick, JoystickTemplateType.Xbox360Controller, "Xbox360GlyphDesc" },
        { ControllerType.Joystick, JoystickTemplateType.XboxOneController, "XboxOneGlyphDesc" },
        { ControllerType.Joystick, JoystickTemplateType.SonyDualShock4, "DualShock4GlyphDesc" },
        { ControllerType.Joystick, JoystickTemplateType.SonyDualSense, "DualSenseGlyphDesc" },
        { ControllerType.Joystick, JoystickTemplateType.NintendoSwitchDockedPortable, "SwitchJoyconGlyph" },
        { ControllerType.Joystick, JoystickTemplateType.NintendoSwitchJoyConDualOrGrip, "SwitchJoyconGlyph" },
        { ControllerType.Joystick, JoystickTemplateType.NintendoSwitchJoyConLeft, "SwitchJoyconGlyph" },
        { ControllerType.Joystick, JoystickTemplateType.NintendoSwitchJoyConRight, "SwitchJoyconGlyph" },
        { ControllerType.Joystick, JoystickTemplateType.NintendoSwitchProController, "SwitchProGlyphDesc" },
        { ControllerType.Mouse, JoystickTemplateType.GenericGamepad, null },
        { ControllerType.Custom, JoystickTemplateType.GenericGamepad, null },
    };

    [Theory]
    [MemberData(nameof(SetsByDevice))]
    public void Each_device_kind_and_template_has_its_set(ControllerType kind, JoystickTemplateType template, string? set)
    {
        Assert.Equal(set, GlyphSystem.GetDeviceGlyphDesc(kind, template)?.Name);
        // Checks the log in both directions: the message has to be present when no set is expected
        // and absent when one is.
        Assert.Equal(set is null, _logs.Contains(LogLevel.Info, $"Could not recognize or support controller type: '{kind}'"));
    }

    [Fact]
    public void A_template_outside_the_list_falls_back_to_the_generic_pad_with_a_warning()
    {
        // 42 is cast to a template that the enum does not define, so the warning shows the bare
        // number. Unlike an unsupported device kind, an unknown template still gives a usable set.
        Assert.Equal("GenericJoystickGlyphDesc", Table.GetVisualDesc(ControllerType.Joystick, (JoystickTemplateType)42)?.Name);
        Assert.Equal(["No case for '42'. Fallback to GenericControllerTemplate"], _logs.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Key names and field names are not the same vocabulary: Key.LeftArrow has to arrive at the
    /// field ArrowLeft, while letters and digits keep their names.
    /// </summary>
    [Theory]
    [InlineData(Key.LeftArrow, "ArrowLeft")]
    [InlineData(Key.UpArrow, "ArrowUp")]
    [InlineData(Key.Enter, "Enter")]
    [InlineData(Key.Backspace, "Backspace")]
    [InlineData(Key.Alpha0, "Alpha0")]
    [InlineData(Key.Alpha7, "Alpha7")]
    [InlineData(Key.R, "R")]
    [InlineData(Key.Z, "Z")]
    public void A_key_in_the_table_gives_its_field(Key key, string field)
    {
        var set = Table.KeyboardGlyphDesc!;
        Assert.Same(set.Field(field), set.GetFromKeycode(key));
        // A successful look-up logs nothing at any level.
        Assert.Empty(_logs.Entries);
    }

    [Theory]
    // modifiers quietly have none; the others say why
    [InlineData(Key.LeftShift, null)]
    [InlineData(Key.RightControl, null)]
    [InlineData(Key.LeftAlt, "Alt-key not supported.")]
    [InlineData(Key.F1, "KeyboardGlyphDesc: the key 'F1' has no glyph.")]
    [InlineData(Key.Keypad5, "KeyboardGlyphDesc: the key 'Keypad5' has no glyph.")]
    [InlineData((Key)999, "KeyboardGlyphDesc: the key '999' has no glyph.")]
    public void A_key_outside_the_table_gives_no_glyph(Key key, string? message)
    {
        Assert.Null(Table.KeyboardGlyphDesc!.GetFromKeycode(key));
        // Entries covers every level, so a null message means complete silence, and a given
        // message has to be the sole entry. An undefined key such as 999 is reported by its
        // number.
        Assert.Equal(message is null ? [] : [message], _logs.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// The inputs are element names as the gamepad bindings carry them. They are translated, not
    /// merely stripped of spaces: "Left Stick X" becomes LeftStickHorizontal and "Action Bottom Row
    /// 1" becomes BottomRowButton1.
    /// </summary>
    [Theory]
    [InlineData("D-Pad Left", "DPadLeft")]
    [InlineData("Left Stick X", "LeftStickHorizontal")]
    [InlineData("Right Stick Button", "RightStickClick")]
    [InlineData("Action Bottom Row 1", "BottomRowButton1")]
    [InlineData("Action Top Row 2", "TopRowButton2")]
    [InlineData("Center 3", "CenterButton3")]
    [InlineData("Right Shoulder 2", "RightShoulder2")]
    public void A_pad_element_name_gives_its_field(string element, string field)
    {
        var set = Table.DualSenseGlyphDesc!;
        Assert.Same(set.Field(field), set.GetFromString(element));
    }

    [Fact]
    public void Unknown_names_are_logged_and_give_nothing()
    {
        Assert.Null(Table.GenericJoystickGlyphDesc!.GetFromString("Touchpad"));
        Assert.Null(Table.KeyboardGlyphDesc!.GetFromString("F1"));
        // The digit key's element name is "3" while its field is Alpha3. This look-up succeeds, so
        // it adds nothing to the error list checked below.
        Assert.Same(Table.KeyboardGlyphDesc.Field("Alpha3"), Table.KeyboardGlyphDesc.GetFromString("3"));
        // The mouse set does not search by name; it returns null with a warning, where the other
        // sets log an error for an unknown name.
        Assert.Null(Table.MouseGlyphDesc!.GetFromString("Left Mouse Button"));

        Assert.Equal(
            ["Could not find visualDesc from descriptiveElementName 'Touchpad'", "Could not find visualDesc from descriptiveElementName 'F1'"],
            _logs.Messages(LogLevel.Error));
        Assert.Equal(["MouseVisualDesc has not implemented GetFromString(string)"], _logs.Messages(LogLevel.Warning));
    }

    /// <summary>
    /// Each row gives a device name, an action and the expected sprite name, which is built as set
    /// name, slash, field name. For example, Undo on a DualSense is first bound to "Action Bottom
    /// Row 1", which leads to DualSenseGlyphDesc/BottomRowButton1. Horizontal on the keyboard gives
    /// D because the D binding comes before A, so reordering the default bindings changes these
    /// results.
    /// </summary>
    public static TheoryData<string, string, string> ActionGlyphs => new()
    {
        // the keyboard's first key for the action
        { "Keyboard", ActionNames.Reset, "KeyboardGlyphDesc/R" },
        { "Keyboard", ActionNames.Horizontal, "KeyboardGlyphDesc/D" },
        { "Keyboard", ActionNames.Submit, "KeyboardGlyphDesc/Enter" },
        // a pad's first element, in its family's set
        { "Sony DualSense", ActionNames.Undo, "DualSenseGlyphDesc/BottomRowButton1" },
        { "Xbox 360 Controller", ActionNames.Reset, "Xbox360GlyphDesc/TopRowButton2" },
        { "Logitech Gamepad F310", ActionNames.Horizontal, "GenericJoystickGlyphDesc/LeftStickHorizontal" },
        { "PS4 Controller", ActionNames.TogglePauseMenu, "DualShock4GlyphDesc/CenterButton2" },
    };

    [Theory]
    [MemberData(nameof(ActionGlyphs))]
    public void An_action_gives_the_glyph_of_its_first_binding_on_the_device(string device, string action, string sprite)
    {
        // The keyboard is taken straight from the mapper; other names are connected as a pad, and
        // the name then decides which set is used.
        Controller controller = device == "Keyboard" ? _host.Mapper.Keyboard : Pad(device);

        Assert.Equal(sprite, GlyphSystem.GetGlyphDesc(action, controller)?.DefaultStateFrame?.Name);
    }

    [Fact]
    public void The_settings_key_has_no_glyph_and_nothing_throws()
    {
        _host.Step();

        // OpenSettings is bound to F1 on the keyboard, and the keyboard set has no field for that
        // key. The miss is reported twice: a warning from the set names the key, then an info
        // message names the controller type and the action.
        Assert.Null(GlyphSystem.GetGlyphDesc(ActionNames.OpenSettings, _host.Mapper.Keyboard));
        Assert.True(_logs.Contains(LogLevel.Warning, "the key 'F1' has no glyph"));
        Assert.True(_logs.Contains(LogLevel.Info, "Could not find ActionGlyphDesc for controller of type Keyboard and actionId OpenSettings"));
    }

    [Fact]
    public void The_mouse_has_no_glyph_for_an_action()
    {
        _host.Step();

        Assert.Null(GlyphSystem.GetGlyphDesc(ActionNames.Undo, _host.Mapper.Mouse));
        // Both messages come from one call, in this order: the device kind has no case, and
        // therefore the action has no glyph.
        Assert.Equal(
            ["Have not implemented case for 'Mouse'", "Could not find ActionGlyphDesc for controller of type Mouse and actionId Undo"],
            _logs.Messages(LogLevel.Info));
        // The cast gives the null literal a controller type. The call comes after the log check,
        // so whatever it logs is not part of the exact list above.
        Assert.Null(GlyphSystem.GetGlyphDesc(ActionNames.Undo, (Controller?)null));
    }

    [Fact]
    public void A_missing_root_table_is_logged_at_every_look_up_and_looked_for_again()
    {
        var tries = 0;
        // Stands in for the real loader and counts how often it is asked, with null meaning that
        // no root table was found.
        GlyphSystem.Loader = () =>
        {
            tries++;
            return null;
        };

        Assert.Null(GlyphSystem.GetDeviceGlyphDesc(ControllerType.Keyboard, JoystickTemplateType.GenericGamepad));
        Assert.Null(GlyphSystem.GetDeviceGlyphDesc(ControllerType.Keyboard, JoystickTemplateType.GenericGamepad));

        // Two look-ups give two load attempts and two errors, so a failed load is not remembered.
        // Caching the null would break this.
        Assert.Equal(2, tries);
        Assert.Equal(2, _logs.Messages(LogLevel.Error).Count(m => m.Contains("'ControllerGlyphs' was not found", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_registered_resource_is_the_root_table()
    {
        var own = new ControllerGlyphDesc { KeyboardGlyphDesc = new KeyboardGlyphDesc("Mine") };
        // The resource has to be registered before the first look-up of the test, while the glyph
        // system holds no table yet.
        Resources.Register(GlyphSystem.GlyphDescResourcePath, own);
        try
        {
            Assert.Equal("Mine", GlyphSystem.GetDeviceGlyphDesc(ControllerType.Keyboard, JoystickTemplateType.GenericGamepad)?.Name);
        }
        finally
        {
            // Registered resources are shared static state outside GlyphSystem, so they are
            // cleared even when the assertion fails; otherwise later tests could pick up this
            // table.
            Resources.Clear();
        }
    }

    /// <summary>
    /// Each row pairs a TOML text with a fragment of the expected error. The two sets that name
    /// each other as base form a loop: SteamGlyphDesc leads to DualShock3GlyphDesc and back. The
    /// last row is not valid TOML, so just the file name prefix is checked and the parser's own
    /// wording stays free.
    /// </summary>
    public static TheoryData<string, string> TableFaults => new()
    {
        { "[Nonsense]\n", "unknown set 'Nonsense'" },
        { "[KeyboardGlyphDesc.glyphs]\nF1 = { shape = \"key\" }\n", "set 'KeyboardGlyphDesc': no field 'F1' in a keyboard set." },
        { "[KeyboardGlyphDesc.glyphs]\nA = { shape = \"blob\" }\n", "set 'KeyboardGlyphDesc': A: 'shape' must be one of key, face" },
        { "[KeyboardGlyphDesc.glyphs]\nA = { shape = \"key\", part = \"sideways\" }\n", "A: 'part' must be one of none, up" },
        { "[KeyboardGlyphDesc.glyphs]\nA = \"key\"\n", "A: a glyph is a table of shape, part, caption." },
        { "[KeyboardGlyphDesc.glyphs]\nA = { shape = \"key\", colour = \"red\" }\n", "A: unknown field 'colour'" },
        { "[KeyboardGlyphDesc.glyphs]\nA = { shape = \"key\", caption = \"far too long a caption\" }\n", "'caption' must be a text of at most 12 characters." },
        { "[SteamGlyphDesc]\nbase = \"DualShock3GlyphDesc\"\n[DualShock3GlyphDesc]\nbase = \"SteamGlyphDesc\"\n", "its 'base' leads back to itself" },
        { "[SteamGlyphDesc]\nbase = \"Elsewhere\"\n", "set 'SteamGlyphDesc': 'base' must name another set." },
        { "[KeyboardGlyphDesc]\nglyph = {}\n", "set 'KeyboardGlyphDesc': unknown field 'glyph'" },
        { "this is = not toml = at all", "test.toml: " },
    };

    [Theory]
    [MemberData(nameof(TableFaults))]
    public void A_faulty_table_names_the_fault_and_keeps_the_rest(string toml, string fault)
    {
        // Adds a valid set after the faulty text, to see whether it survives. No row uses the set
        // name GenericJoystickGlyphDesc, so the added heading cannot clash with one.
        var text = toml + "\n[GenericJoystickGlyphDesc.glyphs]\nDPadUp = { shape = \"dpad\", part = \"up\" }\n";

        var table = ControllerGlyphTable.Parse(text, "test.toml", out var errors);

        Assert.Contains(errors, e => e.Contains(fault, StringComparison.Ordinal));
        // Errors go out by two routes, the returned list and the log, and both have to carry the
        // same text.
        Assert.All(errors, e => Assert.True(_logs.Contains(LogLevel.Error, e)));
        // A text that cannot be parsed may give no table, and then there is nothing to keep. When
        // there is a table, the valid set has to be in it with its part read correctly.
        if (table is not null)
            Assert.Equal(GlyphPart.Up, table.GenericJoystickGlyphDesc!.DPadUp!.DefaultStateFrame!.Part);
    }

    [Fact]
    public void A_set_with_a_base_takes_its_glyphs_and_changes_only_those_it_lists()
    {
        var pad = Table.XboxOneGlyphDesc!;
        var generic = Table.GenericJoystickGlyphDesc!;

        Assert.Equal("A", pad.BottomRowButton1!.DefaultStateFrame!.Caption);
        // An inherited glyph is the same object as in the base set, not a copy, so changing one at
        // run time would show in both sets.
        Assert.Same(generic.LeftStickUp, pad.LeftStickUp);
        // Overriding the caption in the Xbox One set must leave the base set's glyph as it was.
        Assert.Equal("", generic.BottomRowButton1!.DefaultStateFrame!.Caption);
    }

    [Fact]
    public void Finding_a_sprite_narrows_by_each_keyword()
    {
        var sprites = Table.GenericJoystickGlyphDesc!.Sprites().ToList();

        // Keywords match regardless of letter case and may span the slash in a sprite name:
        // "up/active" picks the pressed frame of LeftStickUp.
        Assert.Equal("GenericJoystickGlyphDesc/LeftStickUp/Active", DeviceGlyphDesc.FindSprite(sprites, ["leftstick", "up/active"])?.Name);
        // Both the normal and the pressed frame of DPadLeft contain "dpad" and "left". The first
        // in list order wins, and the ambiguity is logged as information, not as a fault.
        Assert.Equal("GenericJoystickGlyphDesc/DPadLeft", DeviceGlyphDesc.FindSprite(sprites, ["dpad", "left"])?.Name);
        Assert.True(_logs.Contains(LogLevel.Info, "Found more than one sprite for 'dpad, left'. Will return the first one."));
        // "touchpad" matches nothing, so the result is null although "left" alone would have
        // matches. The warnings name just the keyword that failed.
        Assert.Null(DeviceGlyphDesc.FindSprite(sprites, ["touchpad", "left"]));
        Assert.Equal(["Didn't find 'touchpad'", "Found no sprites for 'touchpad'"], _logs.Messages(LogLevel.Warning));
    }

    [Fact]
    public void A_glyph_entry_refreshes_once_when_the_keyboard_hands_over_to_a_pad()
    {
        MenuController.AlwaysShowMouse = false;
        // The entry depends on an InputManager to learn which device is in use. The fake selection
        // takes the place of a real event system.
        new SceneObject("InputManager").AddComponent<InputManager>(m => m._eventSystem = new FakeUiSelection());
        var canvas = LayoutRect.Create("Canvas");
        canvas.SceneObject.AddComponent<Canvas>();
        var rect = LayoutRect.Create("Glyph", canvas).Place(0, 0, 64, 64);
        var image = rect.SceneObject.AddComponent<GlyphImage>();
        // The callback fills in the image and the action that the entry needs to find and show its
        // glyph.
        var entry = rect.SceneObject.AddComponent<CountingEntry>(e =>
        {
            e._image = image;
            e._actionId = ActionNames.Undo;
        });
        _host.Input.Tap(Key.Z);
        _host.Step(2);
        Assert.Equal("KeyboardGlyphDesc/Z", image.Sprite?.Name);
        // Taken after the keyboard glyph is showing, so refreshes during start-up do not count
        // towards the comparison below.
        var before = entry.Refreshes;

        Pad("Sony DualSense");
        // Connecting a pad does not count as using it; the button press causes the hand-over. The
        // pressed button is not the one bound to Undo, which shows that the glyph follows the
        // action and not the last input.
        _host.Input.TapButton(0, GamepadButton.ActionTopRow1);
        _host.Step(2);

        // Exactly one more: none would leave the old glyph on screen, and two would mean that the
        // entry reacts twice to one change of device.
        Assert.Equal(before + 1, entry.Refreshes);
        Assert.Equal("DualSenseGlyphDesc/BottomRowButton1", image.Sprite?.Name);
        Assert.NotNull(image.Drawn);
    }

    private sealed class CountingEntry : UiGlyphEntry
    {
        public int Refreshes;

        /// <summary>
        /// Counts before calling the base method, so a refresh is counted whatever the base then
        /// does. The test relies on refreshes going through this virtual method.
        /// </summary>
        public override void UpdateVisualDesc()
        {
            Refreshes++;
            base.UpdateVisualDesc();
        }
    }
}
