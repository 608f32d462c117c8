/*
 * Saves a three-digit best score before the game starts, so that TextFit checks the texts with a
 * wide number in place.
 */
using SaveManager;
using Vellowick.Game.Tests.Menus;

namespace Vellowick.Game.Tests.Flow;

public class SceneTextTests
{
    [Fact]
    public void The_overlay_the_intros_and_the_outros_fit_their_texts_in_every_language()
    {
        using var run = new FlowFixture([[["@...O"]], [["@O"]], [["@O"]]]);
        SaveHolder.SaveBestScore(0, 0, 999);
        run.StartGame();
        run.SettleAndClose();
        TextFit.AssertAllFit();
    }
}
