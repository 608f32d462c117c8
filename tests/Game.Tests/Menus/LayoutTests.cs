/*
 * Measures the laid-out screens of the menus and of play at several window sizes and reports what
 * is cut off or overlaps. Layout holds the shared checks, and each returns a list of messages. The
 * tests set a window size, open one screen after another, step the host so that the layout
 * settles, and gather the messages. They assert only at the end, so one failure names the faults
 * of all screens. MenuLayoutTests covers the main and pause menus, PlayLayoutTests a running level
 * and its overlays.
 */
using SaveManager;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using Vellowick.Game.Tests.Flow;

namespace Vellowick.Game.Tests.Menus;

/// <summary>At the three window sizes, nothing a screen shows is cut off at the window's edge and no two controls overlap.</summary>
internal static class Layout
{
    public static readonly (int Width, int Height)[] Sizes = [(1280, 720), (1920, 1080), (800, 600)];

    public static TheoryData<int, int> SizeData()
    {
        var data = new TheoryData<int, int>();
        foreach (var (w, h) in Sizes)
            data.Add(w, h);
        return data;
    }

    /// <summary>
    /// The screen and the input both hold the window size and have to agree, or pointer positions
    /// would belong to another window. The step lets the canvases lay themselves out again.
    /// </summary>
    public static void Resize(Vellowick.Engine.Hosting.HeadlessHost host, int width, int height)
    {
        Screen.Width = width;
        Screen.Height = height;
        host.Input.SetScreenSize(width, height);
        host.Step();
    }

    /// <summary>"what: why" for everything drawn past the window's edge, and for every two shown controls that overlap.</summary>
    public static List<string> Faults(string situation)
    {
        var faults = new List<string>();
        var screen = Canvas.ScreenPixelRect;
        var commands = new List<UiDrawCommand>();
        UiRenderer.BuildDrawList(commands);
        foreach (var c in commands)
        {
            // Skips what cannot be seen: a face that is almost transparent and has no border. A
            // clear face with a border 2 wide is still checked, because && binds tighter than ||.
            if (c.Kind is not (UiDrawKind.Rect or UiDrawKind.Text or UiDrawKind.Image) || c.Color.A <= 0.01f && c.BorderWidth <= 0)
                continue;
            // Drawn inside a list's window it is clipped on purpose; only what meets the window's own edge counts.
            if (c.Clip != screen)
                continue;
            var r = c.Rect;
            // One pixel of rounding is allowed on each side. In a window 800 wide, a right edge at
            // 801 passes and one at 802 is a fault. The left and upper limits count from 0, so the
            // screen rectangle is taken to start there.
            if (r.X < -1 || r.Y < -1 || r.XMax > screen.XMax + 1 || r.YMax > screen.YMax + 1)
                faults.Add($"{situation}: '{c.Source?.Name}' reaches {r} past the window {screen}");
        }

        var shown = Selectable.All
            .Where(s => s.IsActiveAndEnabled && !s.Layout.Rect.IsEmpty && InsideItsMasks(s))
            .ToList();
        for (var i = 0; i < shown.Count; i++)
        {
            // Starting at i + 1 looks at each pair once and never compares a control with itself.
            for (var j = i + 1; j < shown.Count; j++)
            {
                var overlap = shown[i].Layout.Rect.Intersect(shown[j].Layout.Rect);
                // Controls that touch, or share up to one pixel in either direction, pass, and so
                // does a control inside another. An open list's entries are compared with one
                // another but not with the controls they cover.
                if (overlap.Width > 1 && overlap.Height > 1 && !Nested(shown[i], shown[j]) && InOpenList(shown[i]) == InOpenList(shown[j]))
                    faults.Add($"{situation}: '{shown[i].Name}' and '{shown[j].Name}' overlap");
            }
        }
        return faults;
    }

    // An open list lies over the rows below it on purpose.
    private static bool InOpenList(Selectable s) => s is DropdownItem;

    private static bool Nested(Selectable a, Selectable b) =>
        a.Transform.IsChildOf(b.Transform) || b.Transform.IsChildOf(a.Transform);

    // An entry scrolled out of its list's window is not on screen.
    private static bool InsideItsMasks(Selectable s)
    {
        // Climbs from the parent to the root, so masks at any depth count. One enabled mask that
        // the control does not meet is enough to leave it out.
        for (var t = s.Transform.Parent; t is not null; t = t.Parent)
        {
            // The name meets holds the negated IsEmpty, so it is true when mask and control share
            // some area. A control that is partly visible counts as shown.
            if (t.SceneObject.GetComponent<RectMask>() is { Enabled: true } && !LayoutRect.Of(t.SceneObject).Rect.Intersect(s.Layout.Rect).IsEmpty is var meets && !meets)
                return false;
        }
        return true;
    }

    /// <summary>Every two of the named elements lie apart.</summary>
    public static List<string> Apart(string situation, params SceneObject[] elements)
    {
        var faults = new List<string>();
        for (var i = 0; i < elements.Length; i++)
        {
            for (var j = i + 1; j < elements.Length; j++)
            {
                // Stricter than Faults: any shared area is reported, with no pixel of tolerance
                // and no exception for nesting.
                var overlap = LayoutRect.Of(elements[i]).Rect.Intersect(LayoutRect.Of(elements[j]).Rect);
                if (!overlap.IsEmpty)
                    faults.Add($"{situation}: '{elements[i].Name}' and '{elements[j].Name}' overlap by {overlap}");
            }
        }
        return faults;
    }
}

public class MenuLayoutTests : MenuTest
{
    [Theory]
    [MemberData(nameof(Layout.SizeData), MemberType = typeof(Layout))]
    public void Every_menu_of_the_main_menu_fits_the_window_with_no_two_controls_overlapping(int width, int height)
    {
        // Unlocked before the menu loads, so that the first world's list has many levels to fit
        // in.
        for (var n = 0; n < 12; n++)
            SaveHolder.UnlockLevel(0, n);
        var parts = LoadMainMenu(firstStart: true);
        Layout.Resize(Host, width, height);
        // On a first start the language selection is on screen before any menu has been opened, so
        // it is measured ahead of the loop.
        var faults = Layout.Faults("the language selection");
        foreach (var (name, open) in Screens(parts))
        {
            open();
            Host.Step(2);
            faults.AddRange(Layout.Faults(name));
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    [Theory]
    [MemberData(nameof(Layout.SizeData), MemberType = typeof(Layout))]
    public void Every_panel_of_the_pause_menu_fits_the_window_with_no_two_controls_overlapping(int width, int height)
    {
        var game = LoadGame();
        Layout.Resize(Host, width, height);
        var faults = new List<string>();
        // The order matters: the level list is opened in the world selection that the entry before
        // it brought up.
        foreach (var (name, open) in new (string, Action)[]
        {
            ("the pause menu", () => Menu.ChangeState(MenuController.UiState.Menu, addBack: true)),
            ("the world selection", Menu.OpenWorldSelect),
            ("a long level list", () => game.WorldSelect.OpenWorld(0)),
            ("the settings", Menu.OpenSettings),
            ("the controls page", Menu.OpenControls),
        })
        {
            open();
            Host.Step(2);
            faults.AddRange(Layout.Faults(name));
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    /// <summary>
    /// Yields each screen's name with the action that opens it, and the caller runs that action
    /// before asking for the next. The order has to stay, since some entries build on the one
    /// before. Back leaves the language selection for the main menu, the level lists need the world
    /// selection open, and the language list needs the settings open at their last tab.
    /// </summary>
    private IEnumerable<(string, Action)> Screens(MainMenuScene.Parts parts)
    {
        yield return ("the main menu", Menu.Back);
        yield return ("the world selection", Menu.OpenWorldSelect);
        yield return ("a long level list", () => parts.Selection.WorldSelect.OpenWorld(0));
        yield return ("a short level list", () => parts.Selection.WorldSelect.OpenWorld(2));
        yield return ("the credits", Menu.OpenCredits);
        foreach (var tab in new[] { "Sound tab", "Graphics tab", "Game tab" })
        {
            yield return ("the settings' " + tab, () =>
            {
                Menu.OpenSettings();
                parts.Settings.Panel.Transform.Find(tab)!.SceneObject.GetComponent<Button>()!.Press();
            });
        }
        yield return ("the settings' language list", () =>
        {
            parts.Settings.Settings.languageDropdown!.Show();
        });
        yield return ("the controls page", Menu.OpenControls);
    }
}

public class PlayLayoutTests
{
    [Theory]
    [MemberData(nameof(Layout.SizeData), MemberType = typeof(Layout))]
    public void In_play_the_overlay_and_the_controls_lie_apart_inside_the_window(int width, int height)
    {
        using var run = new FlowFixture();
        // Gives the level that is started below a best score, so that the record is on screen to
        // be measured.
        SaveHolder.SaveBestScore(0, 1, 7);
        // As stored settings, which the game applies as it starts.
        Prefs.SetInt(Settings.StepCounterKey, 1);
        Prefs.SetInt(Settings.FpsDisplayKey, 1);
        Prefs.SetInt(Settings.ShowDpadKey, 1);
        try
        {
            run.StartGame(0, 1);
            run.SettleAndClose();
            Layout.Resize(run.Host, width, height);
            run.Host.Step(2);

            // An element that is not found throws, so it cannot drop out of the comparison
            // unnoticed.
            SceneObject Shown(string name) => Objects.Find(name) ?? throw new InvalidOperationException($"'{name}' is not shown");
            var faults = Layout.Faults("play");
            faults.AddRange(Layout.Apart("play",
                Shown("Card"), Shown("StepCounter"), Shown("Record"), Shown("Menu button"), Shown("Frame rate"), Shown("Direction pad"), Shown("Controls help")));
            Assert.True(faults.Count == 0, string.Join('\n', faults));
        }
        finally
        {
            // These settings live in static state, so they are reset even when an assertion fails.
            ToggleOnscreenControls.ResetForTests();
            GameOverlayController.ResetForTests();
            Fps.ResetForTests();
        }
    }

    [Theory]
    [MemberData(nameof(Layout.SizeData), MemberType = typeof(Layout))]
    public void The_intro_outro_and_closing_overlays_fit_the_window(int width, int height)
    {
        using var run = new FlowFixture();
        run.StartGame(1, 0);
        // Only settles and does not close, because the intro has to be still open when it is
        // measured.
        run.Settle();
        Layout.Resize(run.Host, width, height);
        var faults = Layout.Faults("the intro");
        run.IntroOutro.Close();
        run.Host.Step();
        // Goes straight to the board whose exit brings up the closing overlay, without playing the
        // one before it.
        run.Flow.StartRoutine(run.Flow.GoToBoard(1, 1, instant: true));
        run.Settle();
        run.WalkRightToTheExit();
        run.Host.StepUntil(() => FlowFixture.OverlayReady(run.IntroOutro._wonGameOverlay), 2_000);
        faults.AddRange(Layout.Faults("the closing overlay"));
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }
}
