/*
 * Drives the main menu and the in-game menus to a given sub-menu, sends one cancel from the
 * keyboard or the gamepad, and checks the state reached. The sub-menu cases are the product of two
 * tables, Cancels and Steps, so a new row in either is tested against all rows of the other. A
 * second test closes the pause menu in four ways and expects play with its overlay each time.
 */
using Vellowick.Engine;
using Vellowick.Engine.Input;
using State = Ui.MenuController.UiState;

namespace Vellowick.Game.Tests.Menus;

/// <summary>Cancel as the way back: one step in every sub-menu, and out of the pause menu into play with its overlay.</summary>
public class MenuCancelTests : MenuTest
{
    private static readonly string[] Cancels = ["the cancel key", "the pad's cancel"];

    /// <summary>
    /// Path is walked from left to right, one menu per part, and Back is the state expected after a
    /// single cancel. "Pause&gt;Settings&gt;Controls" must end in Settings, not in the pause menu.
    /// </summary>
    private static readonly (string Scene, string Path, State Back)[] Steps =
    [
        ("MainMenu", "Worlds", State.Menu),
        ("MainMenu", "Worlds>Levels", State.WorldSelect),
        ("MainMenu", "Settings", State.Menu),
        ("MainMenu", "Settings>Controls", State.Settings),
        ("MainMenu", "Credits", State.Menu),
        ("Game", "Pause>Worlds", State.Menu),
        ("Game", "Pause>Worlds>Levels", State.WorldSelect),
        ("Game", "Pause>Settings", State.Menu),
        ("Game", "Pause>Settings>Controls", State.Settings),
    ];

    /// <summary>
    /// Two cancels times nine rows give eighteen cases.
    /// </summary>
    public static TheoryData<string, string, string, State> SubMenus()
    {
        var data = new TheoryData<string, string, string, State>();
        foreach (var cancel in Cancels)
        {
            foreach (var (scene, path, back) in Steps)
                data.Add(cancel, scene, path, back);
        }
        return data;
    }

    [Theory]
    [MemberData(nameof(SubMenus))]
    public void Cancel_goes_back_one_step_in_every_sub_menu(string cancel, string scene, string path, State back)
    {
        Host.Input.Connect(0, "Xbox 360 Controller");
        var pause = scene == "Game" ? LoadGame().PauseMenu : null;
        // In the game scene this reads GameParts, which the LoadGame call on the line before has
        // filled; the two must stay in this order.
        var selection = scene == "Game" ? GameParts!.WorldSelect : LoadMainMenu().Selection.WorldSelect;
        foreach (var step in path.Split('>'))
        {
            switch (step)
            {
                case "Pause":
                    Tap(Key.Escape);
                    break;
                case "Worlds":
                    Menu.OpenWorldSelect();
                    break;
                case "Levels":
                    selection.OpenWorld(0);
                    break;
                case "Settings":
                    Menu.OpenSettings();
                    break;
                case "Controls":
                    Menu.OpenControls();
                    break;
                default:
                    Menu.OpenCredits();
                    break;
            }
            Host.Step();
        }

        Cancel(cancel);

        Assert.Equal(back, Menu.GetState());
        // State.Menu is the pause menu inside the game scene, so its panel is shown again after
        // "Pause>Settings" but stays hidden after "Pause>Worlds>Levels".
        if (pause is not null)
            Assert.Equal(back == State.Menu, pause.ActiveSelf);
    }

    [Theory]
    [InlineData("the cancel key")]
    [InlineData("the pad's cancel")]
    [InlineData("the resume button")]
    [InlineData("the restart button")]
    public void Play_resumes_with_the_overlay_shown_however_the_pause_menu_closes(string how)
    {
        Host.Input.Connect(0, "Xbox 360 Controller");
        var game = LoadGame();
        var overlay = Objects.Find("Game overlay")!;
        Tap(Key.Escape);
        Assert.True(game.PauseMenu.ActiveSelf);
        Assert.False(overlay.ActiveSelf);

        switch (how)
        {
            case "the resume button":
                Click(game.PauseMenu.Transform.Find("Resume")!.SceneObject);
                break;
            case "the restart button":
                Click(game.PauseMenu.Transform.Find("Restart")!.SceneObject);
                break;
            default:
                // Both theory rows that name a cancel input arrive here, as their text is what
                // Cancel expects.
                Cancel(how);
                break;
        }

        Assert.Equal(State.Gameplay, Menu.GetState());
        Assert.False(game.PauseMenu.ActiveSelf);
        Assert.True(overlay.ActiveSelf);
    }

    /// <summary>
    /// Any text other than "the cancel key" presses the pad button, so a misspelt name would
    /// silently test the pad.
    /// </summary>
    private void Cancel(string cancel)
    {
        if (cancel == "the cancel key")
            Tap(Key.Escape);
        else
            PadButton(GamepadButton.ActionBottomRow2);
    }
}
