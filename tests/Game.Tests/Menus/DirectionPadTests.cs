/*
 * Checks that the on-screen direction pad appears and disappears with its setting, and that its
 * Right button moves the player one cell to the right.
 */
using Controllers;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Menus;

public class DirectionPadTests : MenuTest
{
    [Fact]
    public void The_pad_follows_its_setting_and_a_press_moves_like_a_direction_key()
    {
        LoadGame();
        var pad = Objects.Find("Direction pad")!;
        ToggleOnscreenControls.SetShowDpad(false);
        Assert.False(pad.ActiveSelf);
        ToggleOnscreenControls.SetShowDpad(true);
        Assert.True(pad.ActiveSelf);

        var start = Board.Instance.GetPlayerPosition();
        pad.Transform.Find("Right")!.SceneObject.GetComponent<Button>()!.Press();
        Assert.True(Board.Instance.IsHandlingInput());
        // The move takes several frames, so the position is compared only after the board has
        // finished handling it.
        Host.StepUntil(() => !Board.Instance.IsHandlingInput(), 600);
        Assert.Equal(start + Vector2Int.Right, Board.Instance.GetPlayerPosition());
    }
}
