/*
 * Keeps the player's progress in memory as level masks, best scores, the last level played and
 * achievement records. Most changes go through the same path: check the bounds, grow the world
 * list if needed, edit the record in place, then raise OnSaveModified. SaveManager first merges
 * the stored record in through MergeSave and only then subscribes, so loading does not schedule a
 * write. After that each event leads to a delayed write of the same live object.
 */
using Vellowick.Engine;

namespace SaveManager;

/// <summary>The live save record and every operation that changes it.</summary>
public static class SaveHolder
{
    public const int MaxSteps = 9999;
    /// <summary>
    /// Levels are bits of a 64-bit mask, so valid indexes run from 0 to 63. A shift by 64 would
    /// wrap round to bit 0 and touch the wrong level.
    /// </summary>
    private const int MaxLevels = 64;

    public static SaveData CurrentData { get; private set; } = new();

    public static event Action<SaveData>? OnSaveModified;

    /// <summary>Starts over with a new player's record (tests and tools).</summary>
    internal static void ResetForTests()
    {
        CurrentData = new SaveData();
        OnSaveModified = null;
    }

    private static void Modified() => OnSaveModified?.Invoke(CurrentData);

    /// <summary>
    /// Worlds have no upper limit here, because Grow extends the list to whatever index is asked
    /// for.
    /// </summary>
    private static bool OutOfBounds(int world, int level)
    {
        if (level > MaxLevels - 1 || world < 0 || level < 0)
        {
            Log.Error($"World or level out of bounds: {world}-{level}");
            return true;
        }
        return false;
    }

    /// <summary>
    /// Pads with empty worlds up to the index: with one world stored, asking for world 3 adds
    /// three. Callers must rule out a negative index first.
    /// </summary>
    private static WorldData Grow(int world)
    {
        var worlds = CurrentData.WorldDatas;
        while (worlds.Count <= world)
            worlds.Add(new WorldData());
        return worlds[world];
    }

    public static bool IsLevelUnlocked(int world, int level)
    {
        if (world == 0 && level == 0)
            return true;
        if (OutOfBounds(world, level))
            return false;
        // A query does not grow the record; a world not stored yet simply counts as locked.
        if (world >= CurrentData.WorldDatas.Count)
            return false;
        return (CurrentData.WorldDatas[world].UnlockedLevels & (1UL << level)) != 0;
    }

    public static void UnlockLevel(int world, int level)
    {
        if (OutOfBounds(world, level))
            return;
        var data = Grow(world);
        var bit = 1UL << level;
        if ((data.UnlockedLevels & bit) != 0)
            return;
        data.UnlockedLevels |= bit;
        Modified();
    }

    /// <summary>
    /// Fewer steps are better, and MaxSteps stands for "no score". Saving 40 for level 2 into an
    /// empty list gives 9999, 9999, 40; a score of 9999 or more is not recorded.
    /// </summary>
    public static void SaveBestScore(int world, int level, int score)
    {
        if (OutOfBounds(world, level))
            return;
        var scores = Grow(world).BestScores;
        while (scores.Count <= level)
            scores.Add(MaxSteps);
        if (score >= scores[level])
            return;
        scores[level] = score;
        Modified();
    }

    public static int GetBestScore(int world, int level)
    {
        if (world < 0 || level < 0 || world >= CurrentData.WorldDatas.Count)
            return MaxSteps;
        var scores = CurrentData.WorldDatas[world].BestScores;
        return level < scores.Count ? scores[level] : MaxSteps;
    }

    public static void RegisterSecret(int world, int level)
    {
        if (OutOfBounds(world, level))
            return;
        Grow(world).UnlockedSecrets |= 1UL << level;
        var achievement = Achievements.SecretAchievement(world, level);
        if (achievement != AchievementId.Error)
            Achievements.AddProgress(achievement);
        Modified();
    }

    /// <summary>True only the first time; setting the flag raises nothing.</summary>
    public static bool CheckAndSetGameStarted()
    {
        if (CurrentData.GameStartedOnce)
            return false;
        // With no event raised, the flag reaches the store with the next write that another change
        // causes.
        CurrentData.GameStartedOnce = true;
        return true;
    }

    public static (int World, int Level) LastPlayed
    {
        get => (CurrentData.LastPlayedWorld, CurrentData.LastPlayedLevel);
        set
        {
            if (value.World == CurrentData.LastPlayedWorld && value.Level == CurrentData.LastPlayedLevel)
                return;
            CurrentData.LastPlayedWorld = value.World;
            CurrentData.LastPlayedLevel = value.Level;
            Modified();
        }
    }

    /// <summary>Merges a record read back from the store into the live one; raises nothing.</summary>
    public static void MergeSave(SaveData loaded)
    {
        loaded.WorldDatas ??= [];
        loaded.SerializedAchievementDatas ??= [];
        var current = CurrentData;
        current.GameStartedOnce |= loaded.GameStartedOnce;
        // Makes sure every loaded index exists in the live list before the loop below; the count
        // check keeps -1 out of Grow.
        if (loaded.WorldDatas.Count > 0)
            Grow(loaded.WorldDatas.Count - 1);

        // World decides first and level breaks ties, so world 1 level 0 beats world 0 level 9.
        if (loaded.LastPlayedWorld > current.LastPlayedWorld ||
            (loaded.LastPlayedWorld == current.LastPlayedWorld && loaded.LastPlayedLevel > current.LastPlayedLevel))
        {
            current.LastPlayedWorld = loaded.LastPlayedWorld;
            current.LastPlayedLevel = loaded.LastPlayedLevel;
        }

        // Merging only adds progress: masks are united and the lower score wins. Live scores 30,
        // 9999 with loaded 25, 40, 12 become 25, 40, 12.
        for (var w = 0; w < loaded.WorldDatas.Count; w++)
        {
            var from = loaded.WorldDatas[w] ?? new WorldData();
            var into = current.WorldDatas[w];
            into.UnlockedLevels |= from.UnlockedLevels;
            into.UnlockedSecrets |= from.UnlockedSecrets;
            var fromScores = from.BestScores ?? [];
            for (var n = 0; n < fromScores.Count; n++)
            {
                if (n >= into.BestScores.Count)
                    into.BestScores.Add(fromScores[n]);
                else
                    into.BestScores[n] = Math.Min(into.BestScores[n], fromScores[n]);
            }
        }

        var view = current.AchievementDatas();
        foreach (var entry in loaded.SerializedAchievementDatas)
        {
            if (view.TryGetValue(entry.AchievementId, out var mine))
            {
                mine.Flags |= entry.Flags;
                mine.Completed |= entry.Completed;
                mine.Progress = Math.Max(mine.Progress, entry.Progress);
            }
            else
            {
                view.Add(entry);
            }
        }
    }

    /// <summary>Applies a change to an achievement's record; a new record always counts as a change.</summary>
    public static void ModifyAchievement(AchievementId id, Func<AchievementData, bool> change)
    {
        var view = CurrentData.AchievementDatas();
        if (!view.TryGetValue(id, out var data))
        {
            data = new AchievementData { AchievementId = id };
            // The result is ignored because adding the record is itself a change. Running this
            // before the add means a callback that throws leaves no half-made record behind.
            change(data);
            view.Add(data);
            Modified();
            return;
        }
        if (change(data))
            Modified();
    }
}
