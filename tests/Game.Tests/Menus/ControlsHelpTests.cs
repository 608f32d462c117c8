/*
 * Tests the controls page, which shows one picture per controller scheme, and the help strip,
 * which shows glyphs for the device in use. The constructor puts the static glyph, language and
 * mouse state at a known start, adds an input manager and steps the host once. A test then builds
 * a page or a strip on a new canvas and imitates a keyboard, mouse or pad through the host's
 * input. The helpers step the host themselves, because a device is noticed only while frames run.
 * Dispose puts the static state back before the host goes.
 */
using Kestrove.ControllerGlyphSystem;
using Kestrove.Input;
using Kestrove.Localization;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;
using Vellowick.Game.Tests.Services;
using static Kestrove.Input.ControllerHelper;
using Scheme = Controls.ControllerScheme;

namespace Vellowick.Game.Tests.Menus;

public class ControlsHelpTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();
    private readonly InputManager _manager;

    /// <summary>
    /// The language is set to English after the terms are loaded, because the label assertions
    /// compare whole English texts such as "Restart level".
    /// </summary>
    public ControlsHelpTests()
    {
        ControllerGlyphSystem.ResetStatics();
        LocalizationStartUp.EnsureInitialized();
        LocalizationStartUp.LoadTerms();
        LocalizationManager.CurrentLanguage = "English";
        MenuController.AlwaysShowMouse = false;
        _manager = new SceneObject("InputManager").AddComponent<InputManager>(m => m._eventSystem = new FakeUiSelection());
        _host.Step();
    }

    /// <summary>
    /// Language, mobile flag and glyph state are static, so a value left behind by one test would
    /// change what the next one sees.
    /// </summary>
    public void Dispose()
    {
        LocalizationManager.CurrentLanguage = "English";
        Application.IsMobilePlatform = false;
        ControllerGlyphSystem.ResetStatics();
        _host.Dispose();
        _logs.Dispose();
        GC.SuppressFinalize(this);
    }

    private static LayoutRect NewCanvas() => MenuKit.CreateCanvas("Canvas");

    /// <summary>
    /// Activates the panel and gives it a frame, then returns it together with its component. The
    /// panel is not promised to be active afterwards: on a mobile platform the page turns itself
    /// off during this call.
    /// </summary>
    private (SceneObject Panel, Controls Controls) OpenPage()
    {
        var (panel, _) = ControlsPage.Build(NewCanvas());
        panel.SetActive(true);
        _host.Step();
        return (panel, panel.GetComponent<Controls>()!);
    }

    /// <summary>
    /// Q has no action bound to it, as the key colour cases below show, so the tap makes the
    /// keyboard the device in use without also undoing, moving or submitting.
    /// </summary>
    private void UseKeyboard()
    {
        _host.Input.Tap(Key.Q);
        _host.Step(2);
    }

    /// <summary>
    /// Connects the pad in slot 0 and steps once so that it is known before its button is tapped.
    /// The tap is what makes it the device in use. The name decides which template the pad is
    /// recognised as.
    /// </summary>
    private void UsePad(string name)
    {
        _host.Input.Connect(0, name);
        _host.Step();
        _host.Input.TapButton(0, GamepadButton.RightStickButton);
        _host.Step(2);
    }

    /// <summary>
    /// Moves relative to the present position, so there is a real movement wherever the pointer
    /// stands. From (100, 50) it goes to (130, 53).
    /// </summary>
    private void UseMouse()
    {
        var p = _host.Mapper.Mouse.ScreenPosition;
        _host.Input.MouseMove(p.X + 30, p.Y + 3);
        _host.Step();
    }

    /// <summary>
    /// Several templates may share a picture, so the table is not one to one. The last row casts a
    /// bare number instead of naming a member, and expects the generic pad for it.
    /// </summary>
    public static TheoryData<JoystickTemplateType, Scheme> SchemesByTemplate => new()
    {
        { JoystickTemplateType.GenericGamepad, Scheme.GenericGamepad },
        { JoystickTemplateType.Xbox360Controller, Scheme.Xbox360 },
        { JoystickTemplateType.XboxOneController, Scheme.XboxOneAndSeries },
        { JoystickTemplateType.SonyDualShock4, Scheme.DualShock4 },
        { JoystickTemplateType.SonyDualSense, Scheme.DualSense },
        { JoystickTemplateType.NintendoSwitchDockedPortable, Scheme.SwitchConsoleHandheld },
        { JoystickTemplateType.NintendoSwitchJoyConDualOrGrip, Scheme.JoyconDualGrip },
        // a single Joy-Con is one half of the separate pair
        { JoystickTemplateType.NintendoSwitchJoyConLeft, Scheme.JoyconDualSeparate },
        { JoystickTemplateType.NintendoSwitchJoyConRight, Scheme.JoyconDualSeparate },
        { JoystickTemplateType.NintendoSwitchProController, Scheme.SwitchPro },
        { (JoystickTemplateType)77, Scheme.GenericGamepad },
    };

    [Theory]
    [MemberData(nameof(SchemesByTemplate))]
    public void Each_pad_template_has_its_picture(JoystickTemplateType template, Scheme scheme) =>
        Assert.Equal(scheme, Controls.SchemeOf(template));

    /// <summary>
    /// The third value is the one log line the lookup has to write. The mouse is logged as the
    /// keyboard template, and a null controller gives the keyboard scheme without logging anything.
    /// </summary>
    [Theory]
    [InlineData("Sony DualSense", Scheme.DualSense, "JoystickTemplate=SonyDualSense")]
    [InlineData("PS4 Controller", Scheme.DualShock4, "JoystickTemplate=SonyDualShock4")]
    [InlineData("Xbox 360 Controller", Scheme.Xbox360, "JoystickTemplate=Xbox360Controller")]
    [InlineData("Xbox Series Controller", Scheme.XboxOneAndSeries, "JoystickTemplate=XboxOneController")]
    [InlineData("Logitech Gamepad F310", Scheme.GenericGamepad, "JoystickTemplate=GenericGamepad")]
    [InlineData("Keyboard", Scheme.KeyboardMouse, "JoystickTemplate=Keyboard")]
    [InlineData("Mouse", Scheme.KeyboardMouse, "JoystickTemplate=Keyboard")]
    [InlineData(null, Scheme.KeyboardMouse, null)]
    public void Each_device_is_shown_by_its_scheme(string? device, Scheme scheme, string? log)
    {
        // Only the default arm calls Pad, so the keyboard, mouse and null rows run with no pad
        // connected.
        Controller? controller = device switch
        {
            null => null,
            "Keyboard" => _host.Mapper.Keyboard,
            "Mouse" => _host.Mapper.Mouse,
            _ => Pad(device),
        };

        Assert.Equal(scheme, Controls.GetControllerSchemeFromController(controller));
        // Other info messages are filtered out by the prefix. The whole remaining list is
        // compared, so a line logged twice fails as surely as a missing one.
        Assert.Equal(log is null ? [] : [log], _logs.Messages(LogLevel.Info).Where(m => m.StartsWith("JoystickTemplate", StringComparison.Ordinal)));
    }

    /// <summary>
    /// Connects a pad without pressing anything, unlike UsePad, since the scheme lookup takes the
    /// controller directly. The step comes first because the mapper has to have registered the pad
    /// before index 0 can be read.
    /// </summary>
    private Joystick Pad(string name)
    {
        _host.Input.Connect(0, name);
        _host.Step();
        return _host.Mapper.Joysticks[0];
    }

    [Fact]
    public void The_page_shows_exactly_the_picture_of_the_device_in_use_as_it_changes()
    {
        var (_, controls) = OpenPage();
        // Demands exactly one active picture at each call, so two pictures shown at once or none
        // at all fail here before the names are compared.
        string Shown() => Assert.Single(controls.Pictures(), p => p.Picture!.ActiveSelf).Scheme.ToString();

        Assert.Equal("KeyboardMouse", Shown()); // no device known yet
        UsePad("Sony DualSense");
        Assert.Equal("DualSense", Shown());
        UseMouse();
        Assert.Equal("KeyboardMouse", Shown());
        // The pad comes back in between because mouse and keyboard share a scheme. Going straight
        // from one to the other would pass even if the key tap were ignored.
        UsePad("Sony DualSense");
        UseKeyboard();
        Assert.Equal("KeyboardMouse", Shown());
        // Pictures are hidden, not destroyed, when the scheme changes. Ten are the nine pad
        // schemes of the template table and the keyboard.
        Assert.Equal(10, controls.Pictures().Count(p => p.Picture.IsAlive()));
    }

    [Fact]
    public void A_hidden_page_catches_up_with_the_device_when_shown_again()
    {
        var (panel, controls) = OpenPage();
        panel.SetActive(false);
        UsePad("Xbox 360 Controller");
        Assert.Equal(Scheme.KeyboardMouse, controls.CurrentControllerScheme);

        // No step follows, so the page has to pick up the current device while it is being
        // activated and not in a later frame.
        panel.SetActive(true);
        Assert.Equal(Scheme.Xbox360, controls.CurrentControllerScheme);
    }

    /// <summary>
    /// Maps each label's name to its text, or to null when the label itself is switched off.
    /// ActiveSelf ignores the parents, so a picture that is not shown can be read too. Two labels
    /// of one picture with the same name would make ToDictionary throw.
    /// </summary>
    private static Dictionary<string, string?> Labels(SceneObject picture) =>
        picture.GetComponentsInChildren<ControlSchemeLabel>(includeInactive: true)
            .ToDictionary(l => l.Name, l => l.SceneObject.ActiveSelf ? l.Text : null);

    /// <summary>
    /// Undo stays on the first bottom button in all rows, while confirm and back trade places on
    /// the Switch schemes. There the first button reads "Undo move (Back)" and the second
    /// "(Confirm)".
    /// </summary>
    [Theory]
    [InlineData(Scheme.DualSense, "Undo move (Confirm)", "(Back)")]
    [InlineData(Scheme.GenericGamepad, "Undo move (Confirm)", "(Back)")]
    [InlineData(Scheme.SwitchPro, "Undo move (Back)", "(Confirm)")]
    [InlineData(Scheme.SwitchConsoleHandheld, "Undo move (Back)", "(Confirm)")]
    public void Pad_pictures_label_what_each_button_does(Scheme scheme, string bottom1, string bottom2)
    {
        var (_, controls) = OpenPage();
        // Sets the scheme directly, so no pad has to be connected for its picture to be checked.
        controls.ShowScheme(scheme);
        var picture = controls.Pictures().Single(p => p.Scheme == scheme).Picture!;

        var labels = Labels(picture);
        Assert.Equal(bottom1, labels["Bottom row 1 label"]);
        Assert.Equal(bottom2, labels["Bottom row 2 label"]);
        Assert.Equal("Restart level", labels["Top row 2 label"]);
        Assert.Equal("Move", labels["Left stick label"]);
        Assert.Equal("Move", labels["D-pad label"]);
        Assert.Equal("Settings", labels["Center 1 label"]);
        Assert.Equal("Pause menu", labels["Center 2 label"]);
        // unused elements carry no label, and no line
        Assert.Null(labels["Right stick label"]);
        Assert.Null(labels["Top row 1 label"]);
    }

    [Fact]
    public void A_labels_line_bends_at_its_fraction_and_runs_level_to_the_label()
    {
        var (_, controls) = OpenPage();
        controls.ShowScheme(Scheme.XboxOneAndSeries);
        _host.Step();
        var label = controls.Pictures().Single(p => p.Scheme == Scheme.XboxOneAndSeries).Picture!
            .GetComponentsInChildren<ControlSchemeLabel>().First(l => l.Name == "Bottom row 1 label");

        var c = label.PointCAnchoredPos;
        var line = Assert.IsType<UiLine>(label._lineRenderer);
        // The line starts at its own origin, reaches the label's height at 30% of the way across,
        // and then runs level. A label at (100, 40) gives (0, 0), (30, 40), (100, 40).
        Assert.Equal([System.Numerics.Vector2.Zero, new(c.X * 0.3f, c.Y), c], line.Points);
        Assert.Equal(c.X, label.OffsetRangeAnchored);

        // The line is made once and reused.
        controls.ShowScheme(Scheme.KeyboardMouse);
        // Leaving the scheme and returning must neither replace the line nor add a second one.
        // Inactive lines are counted as well, so a leftover hidden one would be found.
        controls.ShowScheme(Scheme.XboxOneAndSeries);
        Assert.Same(line, label._lineRenderer);
        Assert.Single(label.GetComponentsInChildren<UiLine>(includeInactive: true));
    }

    [Fact]
    public void Every_pictures_labels_fit_in_every_language()
    {
        var (_, controls) = OpenPage();

        TextFit.AssertAllFit(() =>
        {
            // Only one picture is shown at a time, so the callback has to pass through all schemes
            // for each picture's labels to be put on screen.
            foreach (var scheme in Enum.GetValues<Scheme>())
                controls.ShowScheme(scheme);
        });
    }

    [Fact]
    public void Keyboard_labels_follow_a_language_change()
    {
        var (_, controls) = OpenPage();
        var picture = controls.Pictures().Single(p => p.Scheme == Scheme.KeyboardMouse).Picture!;
        Assert.Equal("Pause menu(Back)", Labels(picture)["Escape label"]);
        Assert.Equal("(Settings)", Labels(picture)["F1 label"]);

        // There is no step between this and the next reading, so the labels have to change during
        // the assignment itself.
        LocalizationManager.CurrentLanguage = "Deutsch";

        var labels = Labels(picture);
        Assert.Equal("Pausenmenü(Zurück)", labels["Escape label"]);
        Assert.Equal("(Bewegen)", labels["WASD label"]);
        Assert.Equal("Zug zurücknehmen", labels["Z label"]);
    }

    /// <summary>
    /// Single makes a key that is missing from the picture, or drawn twice, fail the test at once.
    /// </summary>
    private static KeyboardKeyVisual KeyOf(SceneObject picture, Key key) =>
        picture.GetComponentsInChildren<KeyboardKeyVisual>(includeInactive: true).Single(k => k.KeyCode == key);

    /// <summary>
    /// A null action marks a key that nothing is bound to. W and the left arrow share the movement
    /// colour, as Enter and Space share the one for submitting.
    /// </summary>
    [Theory]
    [InlineData(Key.W, "Horizontal")]
    [InlineData(Key.LeftArrow, "Horizontal")]
    [InlineData(Key.R, "Reset")]
    [InlineData(Key.Z, "Undo")]
    [InlineData(Key.Escape, "Cancel")]
    [InlineData(Key.F1, "OpenSettings")]
    [InlineData(Key.Enter, "Submit")]
    [InlineData(Key.Space, "Submit")]
    [InlineData(Key.Q, null)]
    [InlineData(Key.F5, null)]
    public void Keys_are_coloured_by_the_action_they_are_bound_to(Key key, string? action)
    {
        var (_, controls) = OpenPage();
        var picture = controls.Pictures().Single(p => p.Scheme == Scheme.KeyboardMouse).Picture!;
        var visual = picture.GetComponent<KeyboardVisual>()!;
        var cap = KeyOf(picture, key);

        Assert.Equal(action is null ? visual._defaultColor : visual.GetColorFromActionName(action), cap._buttonImage!.Color);
        // An unbound cap keeps the default colour and fades to a quarter, while a bound one is
        // opaque. The caption's colour is the same in both cases.
        Assert.Equal(action is null ? 0.25f : 1f, cap._canvasGroup!.Alpha);
        Assert.Equal(visual._defaultColor, cap._text!.Color);
    }

    [Fact]
    public void A_key_bound_to_two_actions_takes_the_colour_of_the_later_one()
    {
        // A moves in the default map and gets undo as a second binding. D is left alone and shows
        // below that the movement colour itself has not changed. The map has to be in place before
        // the page is built, because the caps take their colours from the bindings.
        var map = DefaultInputMap.Create();
        map.Bind(ActionNames.Undo, Key.A);
        var mapper = new InputMapper(_host.Input, map);
        InputMapping.Current = mapper;
        // Makes the world's input step update the new mapper, so that stepping the host feeds this
        // one.
        _host.World.InputStep = mapper.Update;
        _host.Step();

        var (_, controls) = OpenPage();
        var picture = controls.Pictures().Single(p => p.Scheme == Scheme.KeyboardMouse).Picture!;
        var visual = picture.GetComponent<KeyboardVisual>()!;

        Assert.Equal(visual._undoColor, KeyOf(picture, Key.A)._buttonImage!.Color);
        Assert.Equal(visual._movementColor, KeyOf(picture, Key.D)._buttonImage!.Color);
    }

    /// <summary>
    /// Main and keypad versions of a key are told apart: Enter reads "Return" and the keypad's
    /// reads "Enter", while the period is "." on the main block and "," on the keypad. Arrows, tab,
    /// shift and caps lock use symbols given as Unicode escapes.
    /// </summary>
    [Theory]
    [InlineData(Key.A, "A")]
    [InlineData(Key.Alpha4, "4")]
    [InlineData(Key.Keypad7, "7")]
    [InlineData(Key.F11, "F11")]
    [InlineData(Key.Tab, "\u21B9")]
    [InlineData(Key.Enter, "Return")]
    [InlineData(Key.KeypadEnter, "Enter")]
    [InlineData(Key.KeypadPeriod, ",")]
    [InlineData(Key.Period, ".")]
    [InlineData(Key.UpArrow, "\u2191")]
    [InlineData(Key.RightShift, "\u21E7")]
    [InlineData(Key.CapsLock, "\u21EA")]
    [InlineData(Key.LeftSuper, "")]
    [InlineData(Key.Semicolon, "")]
    public void Each_key_has_its_caption(Key key, string caption) => Assert.Equal(caption, KeyboardKeyVisual.Caption(key));

    /// <summary>
    /// The strip gets an overlay that fills its canvas, and one frame to choose its glyphs before a
    /// test reads them.
    /// </summary>
    private ControlHelpPanel Strip()
    {
        var overlay = LayoutRect.Create("Overlay", NewCanvas()).FillParent();
        var strip = ControlsPage.BuildStrip(overlay);
        _host.Step();
        return strip;
    }

    /// <summary>
    /// The order is up, left, down, right, restart, undo. The expected lists are compared position
    /// by position, so they have to keep the same order.
    /// </summary>
    private static string?[] Sprites(ControlHelpPanel strip) =>
    [
        strip._moveUpSprite!.Sprite?.Name, strip._moveLeftSprite!.Sprite?.Name, strip._moveDownSprite!.Sprite?.Name,
        strip._moveRightSprite!.Sprite?.Name, strip._restartSprite!.Sprite?.Name, strip._undoSprite!.Sprite?.Name,
    ];

    /// <summary>
    /// Movement is pictured by the arrow keys, although W is bound to movement as well.
    /// </summary>
    private static readonly string[] KeyboardStrip =
    [
        "KeyboardGlyphDesc/ArrowUp", "KeyboardGlyphDesc/ArrowLeft", "KeyboardGlyphDesc/ArrowDown", "KeyboardGlyphDesc/ArrowRight",
        "KeyboardGlyphDesc/R", "KeyboardGlyphDesc/Z",
    ];

    [Fact]
    public void The_strip_shows_the_keyboard_until_a_device_is_known()
    {
        var strip = Strip();

        Assert.Equal(KeyboardStrip, Sprites(strip));
        Assert.All(new[] { strip._moveUpSprite, strip._undoSprite }, g => Assert.Equal(Color.Black, g!.Ink));
    }

    [Theory]
    [InlineData("Keyboard", "KeyboardGlyphDesc")]
    [InlineData("Mouse", "KeyboardGlyphDesc")]
    [InlineData("Sony DualSense", "DualSenseGlyphDesc")]
    [InlineData("Xbox One Controller", "XboxOneGlyphDesc")]
    [InlineData("Logitech Gamepad F310", "GenericJoystickGlyphDesc")]
    [InlineData("Sony DualShock 4", "DualShock4GlyphDesc")]
    public void The_strip_follows_the_device_in_use(string device, string set)
    {
        var strip = Strip();
        // Each row starts from a pad. The keyboard glyphs are also what the strip shows before any
        // device is known, so without this the keyboard and mouse rows would pass with no change
        // at all.
        UsePad("Sony DualShock 4");
        switch (device)
        {
            case "Keyboard":
                UseKeyboard();
                break;
            case "Mouse":
                UseMouse();
                break;
            case "Sony DualShock 4":
                break;
            default:
                // UsePad always takes slot 0, so the first pad has to leave, and a frame has to
                // pass, before another name can be connected there.
                _host.Input.Disconnect(0);
                _host.Step();
                UsePad(device);
                break;
        }

        // Every family moves with the generic pad's stick pictures.
        const string sticks = "GenericJoystickGlyphDesc";
        // Restart is the second button of the top row and undo the first of the bottom row, as on
        // the page's pictures. For the generic pad, set and sticks are the same name, so all six
        // glyphs come from one family.
        var expected = set == "KeyboardGlyphDesc"
            ? KeyboardStrip
            : [$"{sticks}/LeftStickUp/Active", $"{sticks}/LeftStickLeft/Active", $"{sticks}/LeftStickDown/Active", $"{sticks}/LeftStickRight/Active", $"{set}/TopRowButton2", $"{set}/BottomRowButton1"];
        Assert.Equal(expected, Sprites(strip));
    }

    [Fact]
    public void The_strips_parts_are_laid_out_left_to_right_by_their_widths()
    {
        var strip = Strip();
        var parts = strip._layoutOrder;

        // A caption is measured from its text and font size, because its rectangle need not match
        // the text. Parts without a label use their rectangle's width.
        static float Width(LayoutRect part) => part.GetComponent<Label>() is { } caption
            ? UiText.Measurer.MeasureWidth(caption.PlainText, caption.FontSize)
            : part.SizeDelta.X;
        // Each part is compared with its left neighbour, so the loop starts at 1. A part at 100
        // that is 40 wide needs the next one at 140 or further.
        for (var i = 1; i < parts.Count; i++)
            Assert.True(parts[i].AnchoredPosition.X >= parts[i - 1].AnchoredPosition.X + Width(parts[i - 1]), parts[i].Name);
        // Taken before the language changes, so that the growth of the whole strip can be seen
        // afterwards.
        var width = LayoutRect.Of(strip.SceneObject).SizeDelta.X;

        LocalizationManager.CurrentLanguage = "Deutsch";
        _host.Step(2);

        Assert.True(LayoutRect.Of(strip.SceneObject).SizeDelta.X > width); // the German captions are longer
    }

    [Fact]
    public void On_a_phone_the_strip_and_the_page_hide_themselves()
    {
        // Set before anything is built. OpenPage activates the panel itself, so finding it
        // inactive below proves that the page switched itself off.
        Application.IsMobilePlatform = true;

        var strip = Strip();
        var (panel, _) = OpenPage();

        Assert.False(strip.SceneObject.ActiveSelf);
        Assert.False(panel.ActiveSelf);
    }
}
