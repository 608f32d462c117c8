/*
 * Exercises the level list, its scrolling, level starts and the step trophy through the same calls
 * and key presses the running menus use. MenuTest supplies a headless host and three worlds of
 * twelve, three and two levels; world and level numbers count from 0, while the labels shown count
 * from 1. A test first writes unlocks, best counts or the last played level to SaveHolder, then
 * loads a scene and opens a world, because the list is filled from the saved data when it opens.
 * Checks that depend on layout, key focus or the removal of old entries run a frame with Host.Step
 * first.
 */
using Controllers;
using SaveManager;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using State = Ui.MenuController.UiState;

namespace Vellowick.Game.Tests.Menus;

public class LevelSelectTests : MenuTest
{
    // The entries of the last fill in list order (the previous fill's go at the frame's end).
    private static List<SceneObject> Entries(WorldSelect select) =>
        select.Entries.OrderBy(e => e.Transform.GetSiblingIndex()).ToList();

    /// <summary>
    /// Relies on the label order within an entry: the name first, the steps second. Inactive labels
    /// are included because a locked entry hides its steps, and labels[1] would then be out of
    /// range.
    /// </summary>
    private static (string Name, string Steps) Texts(SceneObject entry)
    {
        var labels = entry.GetComponentsInChildren<Label>(includeInactive: true);
        return (labels[0].Text, labels[1].Text);
    }

    /// <summary>
    /// Fills the list without running a frame afterwards, so callers that read layout or count the
    /// holder's children step the host themselves. Saved data has to be in place before this call.
    /// </summary>
    private WorldSelect OpenLevels(int world)
    {
        var parts = LoadMainMenu();
        Menu.OpenWorldSelect();
        parts.Selection.WorldSelect.OpenWorld(world);
        return parts.Selection.WorldSelect;
    }

    [Theory]
    [InlineData(9999, "-")]
    [InlineData(4, "Steps: <color=yellow>4</color> / 4")]
    [InlineData(3, "Steps: <color=red>3</color> / 4")]
    [InlineData(7, "Steps: 7 / 4")]
    public void An_entry_shows_the_best_count_against_the_minimum(int best, string expected)
    {
        // 9999 marks the case with no saved result: nothing is written and the entry shows a dash.
        // Level 0 of world 1 has a minimum of 4, so a best of 4 is yellow, 3 is red and 7 stays
        // uncoloured.
        if (best != 9999)
            SaveHolder.SaveBestScore(1, 0, best);

        var select = OpenLevels(1);

        var (name, steps) = Texts(Entries(select)[0]);
        Assert.Equal("Level 1", name);
        Assert.Equal(expected, steps);
    }

    [Fact]
    public void The_list_holds_one_entry_per_level_and_only_unlocked_ones_can_be_pressed()
    {
        // Unlocks the second level alone. Locked levels stay in the list but cannot be pressed,
        // which gives false, true, false for the three entries.
        SaveHolder.UnlockLevel(1, 1);

        var select = OpenLevels(1);

        var entries = Entries(select);
        Assert.Equal(["Level 1", "Level 2", "Level 3"], entries.Select(e => Texts(e).Name));
        Assert.Equal([false, true, false], entries.Select(e => e.GetComponent<Button>()!.Interactable));
        Assert.Equal(3, select.Entries.Count);
        Assert.Equal(State.LevelSelect, Menu.GetState());
    }

    [Fact]
    public void The_level_label_follows_the_language()
    {
        Settings.SelectLanguage("Deutsch");
        var select = OpenLevels(2);
        Assert.Equal(("Level 2", "-"), Texts(Entries(select)[1]));
        Settings.SelectLanguage("Español");
        SaveHolder.SaveBestScore(2, 0, 3);
        // The world is opened again so that the entries are rebuilt in the new language and with
        // the new best count. No frame runs in between, so select.Entries must already hold the
        // new fill alone.
        select.OpenWorld(2);
        Assert.Equal(("Nivel 1", "Pasos: <color=yellow>3</color> / 3"), Texts(Entries(select)[0]));
    }

    /// <summary>
    /// The level counts as last played only together with its world. Record (0, 7) opened in world
    /// 0 selects "Level 8"; record (1, 2) opened in world 0 and record (0, 2) opened in world 1
    /// both fall back to "Level 1". In the last case that entry is locked, since the loop unlocks
    /// world 0 alone, and it still takes the focus.
    /// </summary>
    [Theory]
    [InlineData(0, 7, 0, "Level 8")]
    [InlineData(1, 2, 0, "Level 1")]
    [InlineData(0, 2, 1, "Level 1")]
    public void The_last_played_level_is_preselected_in_its_own_world_only(int lastWorld, int lastLevel, int opened, string expected)
    {
        for (var n = 0; n < 12; n++)
            SaveHolder.UnlockLevel(0, n);
        SaveHolder.LastPlayed = (lastWorld, lastLevel);

        OpenLevels(opened);

        Assert.Equal(expected, NameOf(Selected));
        Assert.Equal(Selected, Events.FirstSelected);
    }

    [Fact]
    public void A_refill_replaces_the_entries()
    {
        var select = OpenLevels(0);
        Menu.Back();
        select.OpenWorld(2);
        // Entries of the earlier fill leave the holder at the end of the frame. Without this step
        // ChildCount would still include the twelve from world 0 besides the two from world 2.
        Host.Step();
        Assert.Equal(2, select.Entries.Count);
        Assert.Equal(2, select.levelSelectionHolder!.Transform.ChildCount);
    }

    [Fact]
    public void Keys_walk_the_unlocked_entries_and_the_ends_lead_to_the_back_button()
    {
        for (var n = 0; n < 3; n++)
            SaveHolder.UnlockLevel(1, n);
        var parts = LoadMainMenu();
        Menu.OpenWorldSelect();
        parts.Selection.WorldSelect.OpenWorld(1);
        Host.Step();

        // The focus starts on "Level 1". One press down reaches "Level 2", two more pass "Level 3"
        // and land on the back button, and up from there returns to the last entry.
        Tap(Vellowick.Engine.Input.Key.DownArrow);
        Assert.Equal("Level 2", NameOf(Selected));
        Taps(Vellowick.Engine.Input.Key.DownArrow, Vellowick.Engine.Input.Key.DownArrow);
        Assert.Equal(parts.Selection.LevelBackButton.SceneObject, Selected);
        Tap(Vellowick.Engine.Input.Key.UpArrow);
        Assert.Equal("Level 3", NameOf(Selected));
    }

    [Fact]
    public void A_preselected_level_that_is_locked_still_leads_into_the_unlocked_ones()
    {
        SaveHolder.UnlockLevel(1, 1);
        SaveHolder.LastPlayed = (1, 2); // a record from elsewhere: played, yet locked here
        var parts = LoadMainMenu();
        Menu.OpenWorldSelect();
        parts.Selection.WorldSelect.OpenWorld(1);
        Host.Step();
        Assert.Equal("Level 3", NameOf(Selected));

        // The focused entry is the locked third one, so the key has to lead out of an entry that
        // cannot be pressed. The second level is the one unlocked here.
        Tap(Vellowick.Engine.Input.Key.UpArrow);

        Assert.Equal("Level 2", NameOf(Selected));
    }

    [Fact]
    public void A_world_outside_the_catalogue_is_refused_with_a_warning()
    {
        var parts = LoadMainMenu();
        Menu.OpenWorldSelect();
        // The catalogue has worlds 0 to 2, so 3 is the first index past its end. The state must
        // stay at the world selection.
        parts.Selection.WorldSelect.OpenWorld(3);
        Assert.Equal(State.WorldSelect, Menu.GetState());
        Assert.Contains("WorldSelect: there is no world 3.", Logs.Messages(Vellowick.Engine.LogLevel.Warning));
        parts.Selection.WorldSelect.OpenWorld(-1);
        Assert.Equal(State.WorldSelect, Menu.GetState());
        // The stack lists the oldest state first. WorldSelect appears on it although it is also
        // the current state, so a change from a state to itself still pushes the state left.
        Assert.Equal([State.Menu, State.WorldSelect], Stack(Menu)); // a negative world is the world selection
    }

    // ------------------------------------------------------------------ scrolling

    [Fact]
    public void The_focused_entry_is_scrolled_into_view_the_least_amount()
    {
        for (var n = 0; n < 12; n++)
            SaveHolder.UnlockLevel(0, n);
        var parts = LoadMainMenu();
        var select = parts.Selection.WorldSelect;
        Menu.OpenWorldSelect();
        select.OpenWorld(0);
        Host.Step();
        var scroll = select._scrollView!;
        Assert.True(scroll.ContentHeight > scroll.ViewportHeight);
        // The normalized position is 1 at the top of the list and falls towards 0 at its end.
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);

        var last = Entries(select)[^1];
        Events.SetSelected(last);
        Host.Step();
        // Scrolled down just far enough: the entry's bottom is at the window's bottom.
        Assert.Equal(scroll.Viewport.Rect.YMax, LayoutRect.Of(last).Rect.YMax, 1);
        // Above 0 because aligning the entry's bottom with the window's leaves a little content
        // below it; a jump to the very end would give 0.
        Assert.True(scroll.VerticalNormalizedPosition is > 0f and < 0.1f);
        Assert.Equal(last, Selected); // its own scroll does not move the focus

        // From the end of the list the sixth entry lies above the window, so the shortest scroll
        // back aligns its top rather than its bottom. Rect coordinates grow downwards: Y is the
        // top edge, YMax the bottom.
        var middle = Entries(select)[5];
        Events.SetSelected(middle);
        Host.Step();
        var top = scroll.VerticalNormalizedPosition;
        Assert.True(top is > 0f and < 1f);
        Assert.Equal(scroll.Viewport.Rect.Y, LayoutRect.Of(middle).Rect.Y, 1); // back up: its top at the window's top

        var first = Entries(select)[0];
        Events.SetSelected(first);
        Host.Step();
        Assert.Equal(scroll.Viewport.Rect.Y, LayoutRect.Of(first).Rect.Y, 1);
    }

    [Fact]
    public void An_entry_in_view_and_a_list_that_fits_are_not_scrolled()
    {
        var select = OpenLevels(1);
        Host.Step();
        var scroll = select._scrollView!;
        Assert.True(scroll.ContentHeight <= scroll.ViewportHeight);
        // World 1's three entries fit the window, so focusing even the last one must leave the
        // position at 1.
        Events.SetSelected(Entries(select)[2]);
        Host.Step();
        Assert.Equal(1f, scroll.VerticalNormalizedPosition);
    }

    [Fact]
    public void Scrolling_by_the_player_moves_the_focus_off_the_list_onto_the_scroll_bar()
    {
        var select = OpenLevels(0);
        Host.Step();
        var scroll = select._scrollView!;
        Events.SetSelected(Entries(select)[0]);
        Host.Step();

        // Setting the position from outside stands for the player scrolling. The focus has to move
        // within this assignment, as no frame runs before the check; a scroll caused by focusing
        // an entry leaves the focus where it is.
        scroll.VerticalNormalizedPosition = 0.5f;

        Assert.Equal(scroll.VerticalScrollbar!.SceneObject, Selected);
    }

    // ------------------------------------------------------------------ starting a level

    [Fact]
    public void In_the_main_menu_a_level_is_started_by_loading_the_game()
    {
        SaveHolder.UnlockLevel(1, 1);
        var select = OpenLevels(1);

        // Pressing records the chosen level at once, while the scene changes during the next step.
        // That is why StartLevel is checked before the step and the active scene after it.
        Entries(select)[1].GetComponent<Button>()!.Press();
        Assert.Equal((1, 1), GameLevelController.StartLevel);
        Host.Step();

        Assert.Equal(SceneLoadHelper.GameSceneName, Scenes.ActiveName);
        UntilPlaying();
    }

    [Fact]
    public void A_locked_level_cannot_be_started()
    {
        var select = OpenLevels(1);
        Entries(select)[2].GetComponent<Button>()!.Press();
        // Gives a scene load the frame it would need; without it the check would pass even if the
        // press had started the level.
        Host.Step();
        Assert.Equal(MainMenuScene.Name, Scenes.ActiveName);
    }

    [Fact]
    public void Start_takes_the_level_played_last()
    {
        // The level is not unlocked here: the play button goes by the LastPlayed record.
        SaveHolder.LastPlayed = (2, 1);
        var parts = LoadMainMenu();
        parts.PlayButton.Press();
        Assert.Equal((2, 1), GameLevelController.StartLevel);
        Host.Step();
        Assert.Equal(SceneLoadHelper.GameSceneName, Scenes.ActiveName);
    }

    [Fact]
    public void Inside_the_game_the_level_change_runs_on_the_level_controller_and_survives_the_panel_closing()
    {
        var started = new List<(int, int)>();
        void Record(int w, int l) => started.Add((w, l));
        // The event is static and outlives this test, so the handler is removed in the finally
        // block even when an assertion fails. Otherwise later tests would keep calling it.
        GameLevelController.OnStartLevel += Record;
        try
        {
            SaveHolder.UnlockLevel(1, 1);
            var game = LoadGame();
            Host.Step();
            // Drops any start recorded while the scene loaded, so that the list checked at the end
            // holds just the start caused by the button.
            started.Clear();
            Menu.ChangeState(State.Menu, addBack: true);
            Menu.OpenWorldSelect();
            game.WorldSelect.OpenWorld(1);

            // The panel that holds this button closes during the change. Reaching play with a
            // single (1, 1) recorded shows that the change neither stops with the panel nor runs
            // twice, and the game scene stays the active one.
            Entries(game.WorldSelect)[1].GetComponent<Button>()!.Press();

            Assert.Equal(SceneLoadHelper.GameSceneName, Scenes.ActiveName);
            UntilPlaying();
            Assert.False(game.LevelSelectPanel.ActiveSelf);
            Assert.Equal([(1, 1)], started);
            Assert.Equal(SceneLoadHelper.GameSceneName, Scenes.ActiveName);
        }
        finally
        {
            GameLevelController.OnStartLevel -= Record;
        }
    }

    // ------------------------------------------------------------------ step trophy

    private static void Complete(int world, params int[] bests)
    {
        // Saves bests for levels 0 upwards. Fewer values than the world has levels leave the rest
        // without a result, and an empty array saves nothing.
        for (var n = 0; n < bests.Length; n++)
            SaveHolder.SaveBestScore(world, n, bests[n]);
    }

    private static StepTrophyDisplay Trophy(MainMenuScene.Parts parts, int world) =>
        parts.Selection.WorldButtons[world].GetComponent<StepTrophyDisplay>()!;

    /// <summary>
    /// World 1 has three levels and a limit of 20. 4 + 6 + 8 = 18 wins the trophy, exactly 20 still
    /// does, and 21 does not. With two of three levels done the bare sum 10 is shown without the
    /// limit, and no trophy is given although 10 is below 20.
    /// </summary>
    [Theory]
    [InlineData(new[] { 4, 6, 8 }, "18 / 20", true)]
    [InlineData(new[] { 4, 6, 10 }, "20 / 20", true)]
    [InlineData(new[] { 5, 7, 9 }, "21 / 20", false)]
    [InlineData(new[] { 4, 6 }, "10", false)]
    [InlineData(new int[0], "0", false)]
    public void A_world_shows_its_step_sum_and_the_trophy_when_every_level_is_done_within_the_limit(int[] bests, string text, bool trophy)
    {
        Complete(1, bests);
        var parts = LoadMainMenu();

        Menu.OpenWorldSelect();

        var display = Trophy(parts, 1);
        Assert.Equal(text, display._stepCount!.Text);
        Assert.Equal(trophy, display._trophy!.SceneObject.ActiveSelf);
        Assert.Equal("Ice", display._titleLocalize!.Text);
        Assert.Equal(trophy ? 1 : 0, Progress(AchievementId.WorldStepsIce));
    }

    [Fact]
    public void A_won_trophy_adds_achievement_progress_every_time_it_is_shown()
    {
        // World 2 has two levels and a limit of 6, so 3 + 3 just wins. The world selection is
        // opened twice, hence a progress of 2.
        Complete(2, 3, 3);
        var parts = LoadMainMenu();
        Menu.OpenWorldSelect();
        Menu.Back();
        Menu.OpenWorldSelect();

        Assert.Equal(2, Progress(AchievementId.WorldStepsDesert));
        Assert.True(Trophy(parts, 2)._trophy!.SceneObject.ActiveSelf);
        Assert.Equal(0, Progress(AchievementId.WorldStepsJungle));
    }

    [Theory]
    [InlineData(0, AchievementId.WorldStepsJungle)]
    [InlineData(1, AchievementId.WorldStepsIce)]
    [InlineData(2, AchievementId.WorldStepsDesert)]
    [InlineData(3, AchievementId.Error)]
    public void Each_world_has_its_step_achievement(int world, AchievementId expected) =>
        Assert.Equal(expected, StepTrophyDisplay.StepAchievement(world));

    /// <summary>
    /// An achievement with no stored entry counts as progress 0.
    /// </summary>
    private static int Progress(AchievementId id) =>
        SaveHolder.CurrentData.AchievementDatas().TryGetValue(id, out var data) ? data.Progress : 0;

    [Fact]
    public void A_world_or_level_not_yet_reached_shows_a_padlock_in_place_of_its_steps()
    {
        SaveHolder.UnlockLevel(0, 0);
        SaveHolder.UnlockLevel(0, 1);
        var parts = LoadMainMenu();
        Menu.OpenWorldSelect();
        Host.Step();
        // Looks children up by name, so renaming "Lock", "Steps" or "Trophy slot" in the built
        // menus makes these checks fail on a null.
        bool Shown(Transform t, string name) => t.Find(name)!.SceneObject.ActiveSelf;
        var cards = parts.Selection.WorldButtons.Select(b => b.Transform).ToList();
        // A world with at least one unlocked level counts as reached: world 0 has two, worlds 1
        // and 2 have none. The entries below follow the same rule level by level, so the third one
        // is locked.
        Assert.Equal([false, true, true], cards.Select(c => Shown(c, "Lock")));
        Assert.Equal([true, false, false], cards.Select(c => Shown(c, "Steps") && Shown(c, "Trophy slot")));

        parts.Selection.WorldSelect.OpenWorld(0);
        var entries = Entries(parts.Selection.WorldSelect).Take(3).Select(e => e.Transform).ToList();
        Assert.Equal([false, false, true], entries.Select(e => Shown(e, "Lock")));
        Assert.Equal([true, true, false], entries.Select(e => Shown(e, "Steps")));
    }

    [Theory]
    [InlineData(0, true)]  // twelve levels: more than the window holds
    [InlineData(2, false)] // two
    public void Only_a_list_that_scrolls_shows_a_scroll_bar(int world, bool shown)
    {
        var select = OpenLevels(world);
        Host.Step(2);
        Assert.Equal(shown, select._scrollView!.VerticalScrollbar!.SceneObject.ActiveSelf);
    }
}
