/*
 * Queues both halves of a press before the next Step, so that no frame falls between them, and
 * checks that the press still counts exactly as one action. The first class taps directions in a
 * board level; the second clicks and taps Enter in the main menu, borrowing the two frame times
 * from the first.
 */
using Controllers;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using Vellowick.Game.Tests.BoardTests;
using Vellowick.Game.Tests.Menus;
using State = Ui.MenuController.UiState;

namespace Vellowick.Game.Tests.Services;

/// <summary>Presses that begin and end between two frames, at a smooth and at a very slow frame rate.</summary>
public class QuickPressTests
{
    public const float Smooth = HeadlessHost.DefaultFrameTime;
    /// <summary>
    /// An eighth of a second a frame, or 0.125 s.
    /// </summary>
    public const float Slow = 1f / 8f;

    /// <summary>
    /// Each row pairs a device with a frame time. The name serves only the failure message; the
    /// action does the tapping.
    /// </summary>
    public static TheoryData<string, float, Action<HeadlessInputDevices>> DirectionTaps => new()
    {
        { "a key", Smooth, d => d.Press(Key.RightArrow).Release(Key.RightArrow) },
        { "a key", Slow, d => d.Press(Key.RightArrow).Release(Key.RightArrow) },
        { "a pad button", Smooth, d => d.PressButton(0, GamepadButton.DPadRight).ReleaseButton(0, GamepadButton.DPadRight) },
        { "a pad button", Slow, d => d.PressButton(0, GamepadButton.DPadRight).ReleaseButton(0, GamepadButton.DPadRight) },
    };

    [Theory]
    [MemberData(nameof(DirectionTaps))]
    public void A_direction_tapped_between_two_frames_moves_the_character_one_cell(string device, float frameTime, Action<HeadlessInputDevices> tap)
    {
        // The row continues past the expected cell, so a tap counted twice could show as a longer
        // walk.
        using var level = LevelFixture.With("@...");
        level.AttachInput();
        _ = PlayerController.Instance;
        level.Host.FrameTime = frameTime;
        level.Host.Step(2);

        tap(level.Host.Input);
        level.Host.Step();
        level.Settle();
        // Half a second more, four frames at the slow rate, gives a late or repeated move time to
        // appear.
        level.Host.StepSeconds(0.5f);

        Assert.True(new Vector2Int(1, 0) == level.Cell, $"{device} at {1f / frameTime} frames a second: {level.Cell}");
        // The cell alone would miss extra moves that cancel out, so the counter is checked too.
        Assert.Equal(1, level.Board.MoveCounter);
    }
}

public class QuickMenuPressTests : MenuTest
{
    [Theory]
    [InlineData(QuickPressTests.Smooth)]
    [InlineData(QuickPressTests.Slow)]
    public void A_click_begun_and_ended_between_two_frames_presses_the_button(float frameTime)
    {
        var parts = LoadMainMenu();
        Host.FrameTime = frameTime;
        // The pointer must rest on the button before the click is queued, since Click itself names
        // no position.
        PointAt(parts.MainPanel.Transform.Find("Worlds")!.SceneObject);

        Host.Input.Click();
        Host.Step(2);

        Assert.Equal(State.WorldSelect, Menu.GetState());
    }

    [Theory]
    [InlineData(QuickPressTests.Smooth)]
    [InlineData(QuickPressTests.Slow)]
    public void Enter_tapped_between_two_frames_on_the_focused_play_button_starts_the_game(float frameTime)
    {
        Host.Input.Tap(Key.DownArrow); // the keyboard is in use from the start
        LoadMainMenu();
        Host.FrameTime = frameTime;
        // Enter goes to the focused button, so this precondition shows that the press below can
        // only mean Play.
        Assert.Equal("Play", NameOf(Selected));

        Host.Input.Press(Key.Enter).Release(Key.Enter);
        Host.Step(2);

        Assert.Equal(SceneLoadHelper.GameSceneName, Scenes.ActiveName);
    }
}
