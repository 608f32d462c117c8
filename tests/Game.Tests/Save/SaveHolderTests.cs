/*
 * Checks SaveHolder, the static holder of the player's progress, through direct calls without a
 * save component. Results are read back through its getters and CurrentData, while _events counts
 * OnSaveModified to show which calls report a change. Because the holder is static, each test
 * depends on starting from an empty record. The merge tests build the current state first and then
 * pass in a second record.
 */
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.Save;

public class SaveHolderTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();
    private int _events;

    public SaveHolderTests() => SaveHolder.OnSaveModified += _ => _events++;

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    [Fact]
    public void A_new_player_has_only_the_first_level_and_no_scores()
    {
        // The record holds no worlds yet, so these reads go past its end and must answer with
        // defaults, without logging an error.
        Assert.True(SaveHolder.IsLevelUnlocked(0, 0));
        Assert.False(SaveHolder.IsLevelUnlocked(0, 1));
        Assert.False(SaveHolder.IsLevelUnlocked(2, 0));
        Assert.Equal(9999, SaveHolder.GetBestScore(1, 3));
        Assert.Equal((0, 0), SaveHolder.LastPlayed);
        Assert.Empty(_logs.Entries);
    }

    /// <summary>
    /// Levels are bits of a 64-bit mask, 0 to 63, so 64 is the first one too high.
    /// </summary>
    [Theory]
    [InlineData(0, 64)]
    [InlineData(-1, 0)]
    [InlineData(0, -1)]
    public void Out_of_bounds_is_logged_and_changes_nothing(int world, int level)
    {
        SaveHolder.UnlockLevel(world, level);
        SaveHolder.SaveBestScore(world, level, 3);
        SaveHolder.RegisterSecret(world, level);
        Assert.False(SaveHolder.IsLevelUnlocked(world, level));
        // Four entries, one for each call: the unlock, the score, the secret and the read.
        Assert.Equal(4, _logs.Messages(LogLevel.Error).Count(m => m == $"World or level out of bounds: {world}-{level}"));
        Assert.Equal(0, _events);
        Assert.Empty(SaveHolder.CurrentData.WorldDatas);
    }

    [Fact]
    public void Best_scores_pad_with_the_no_score_value_and_only_improve()
    {
        SaveHolder.SaveBestScore(0, 3, 40);
        // A score for level 3 needs places 0 to 2 as well, and these are filled with 9999 so that
        // they count as not completed.
        Assert.Equal([9999, 9999, 9999, 40], SaveHolder.CurrentData.WorldDatas[0].BestScores);
        Assert.Equal(1, _events);
        // Fewer steps are better, so 45 after 40 is dropped without an event.
        SaveHolder.SaveBestScore(0, 3, 45);
        Assert.Equal(1, _events);
        SaveHolder.SaveBestScore(0, 3, 38);
        Assert.Equal(38, SaveHolder.GetBestScore(0, 3));
        Assert.Equal(2, _events);
    }

    [Fact]
    public void Unlocks_raise_once_secrets_every_time_and_grow_the_world_list()
    {
        SaveHolder.UnlockLevel(0, 4);
        SaveHolder.UnlockLevel(0, 4);
        Assert.Equal(1, _events);
        // Unlocking in world 3 also creates the skipped worlds 1 and 2, which makes four entries.
        SaveHolder.UnlockLevel(3, 0);
        Assert.Equal(4, SaveHolder.CurrentData.WorldDatas.Count);

        _events = 0;
        SaveHolder.RegisterSecret(0, 5);
        // This is the live entry, not a snapshot: the next registration shows up in it as progress
        // 2, even though it is already completed.
        var bush = SaveHolder.CurrentData.AchievementDatas()[AchievementId.SecretBushPath];
        Assert.Equal((1, true), (bush.Progress, bush.Completed));
        SaveHolder.RegisterSecret(0, 5);
        Assert.Equal(2, bush.Progress);
        Assert.Equal(4, _events); // two achievement changes and two secret registrations
        SaveHolder.RegisterSecret(0, 6); // no achievement on this level
        Assert.Equal(5, _events);
        // Secrets 5 and 6 set bits 5 and 6, 32 + 64.
        Assert.Equal(0b110_0000UL, SaveHolder.CurrentData.WorldDatas[0].UnlockedSecrets);
    }

    [Fact]
    public void Last_played_and_started_once()
    {
        // Assigning the value already held is no change and raises nothing.
        SaveHolder.LastPlayed = (0, 0);
        Assert.Equal(0, _events);
        SaveHolder.LastPlayed = (1, 2);
        Assert.Equal(((1, 2), 1), (SaveHolder.LastPlayed, _events));
        Assert.True(SaveHolder.CheckAndSetGameStarted());
        Assert.False(SaveHolder.CheckAndSetGameStarted());
        // Still 1: marking the game as started raises no event.
        Assert.Equal(1, _events);
    }

    [Fact]
    public void Achievements_report_undefined_ids_and_out_of_bounds_flags()
    {
        Achievements.AddProgress(AchievementId.Error);
        Achievements.AddFlag(AchievementId.WorldCompleteIce, 0);
        Assert.True(_logs.Contains(LogLevel.Error, "Achievement Error is not defined"));
        Assert.True(_logs.Contains(LogLevel.Error, "Tried to activate flag out of bounds for achievement WorldCompleteIce"));
        Assert.Equal(0, _events);
        Achievements.AddProgress(AchievementId.WorldCompleteIce);
        Achievements.AddProgress(AchievementId.WorldCompleteIce);
        Assert.Equal(2, _events);
        // Both additions went into one entry, and the undefined id left none behind.
        Assert.Equal(2, SaveHolder.CurrentData.SerializedAchievementDatas.Single().Progress);
    }

    /// <summary>
    /// The world is compared before the level: (1, 4) beats (0, 9), and (1, 1) beats (0, 30)
    /// despite the lower level.
    /// </summary>
    [Theory]
    [InlineData(0, 9, 1, 4, 1, 4)]
    [InlineData(0, 7, 0, 2, 0, 7)]
    [InlineData(1, 1, 0, 30, 1, 1)]
    public void Merge_keeps_the_further_last_played_level(int curW, int curL, int loadW, int loadL, int expW, int expL)
    {
        SaveHolder.LastPlayed = (curW, curL);
        SaveHolder.MergeSave(new SaveData { LastPlayedWorld = loadW, LastPlayedLevel = loadL });
        Assert.Equal((expW, expL), SaveHolder.LastPlayed);
    }

    [Fact]
    public void Merge_ors_masks_keeps_lower_scores_and_combines_achievements_without_events()
    {
        SaveHolder.SaveBestScore(0, 1, 20);
        SaveHolder.UnlockLevel(0, 1);
        Achievements.AddProgress(AchievementId.WorldStepsJungle);
        // The three changes above raised events of their own; from here on only the merge is
        // counted.
        _events = 0;
        var loaded = new SaveData
        {
            GameStartedOnce = true,
            WorldDatas =
            [
                new WorldData { UnlockedLevels = 0b101, BestScores = [9999, 25, 12] },
                new WorldData { UnlockedSecrets = 1UL << 63 },
            ],
            SerializedAchievementDatas =
            [
                new AchievementData { AchievementId = AchievementId.WorldStepsJungle, Progress = 3, Flags = 2 },
                new AchievementData { AchievementId = AchievementId.SecretSpiral, Progress = 1, Completed = true },
            ],
        };
        SaveHolder.MergeSave(loaded);
        var d = SaveHolder.CurrentData;
        // Level 1 from the current record, 0b010, joined with the loaded 0b101.
        Assert.Equal(0b111UL, d.WorldDatas[0].UnlockedLevels);
        // The lower score wins place by place: 20 beats 25, and the loaded 12 fills a place the
        // current list lacks.
        Assert.Equal([9999, 20, 12], d.WorldDatas[0].BestScores);
        Assert.Equal(1UL << 63, d.WorldDatas[1].UnlockedSecrets);
        Assert.True(d.GameStartedOnce);
        var steps = d.AchievementDatas()[AchievementId.WorldStepsJungle];
        // Progress is the larger of 1 and 3, not their sum. The loaded entry is not marked
        // completed, and that must not undo the completion.
        Assert.Equal((3, 2u, true), (steps.Progress, steps.Flags, steps.Completed));
        Assert.True(d.AchievementDatas().ContainsKey(AchievementId.SecretSpiral));
        Assert.Equal(0, _events);
    }
}
