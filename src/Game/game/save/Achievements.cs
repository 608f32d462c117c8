/*
 * Completes achievements by changing their saved records against a fixed table of requirements.
 * Callers add progress or set a flag by id; both look the id up in the table, then edit the record
 * inside a SaveHolder.ModifyAchievement callback, where one shared test decides completion.
 * Unknown ids are logged and change nothing.
 */
using Vellowick.Engine;

namespace SaveManager;

/// <summary>The achievement table and the two ways progress is made.</summary>
public static class Achievements
{
    public static readonly AchivementInfo[] InfoArray;
    public static readonly Dictionary<AchievementId, AchivementInfo> Infos;

    static Achievements()
    {
        // Ids 1 to 12 each need one progress step and no flags, so the first AddProgress completes
        // the record.
        InfoArray = Enumerable.Range(1, 12).Select(i => new AchivementInfo((AchievementId)i, 1, 0)).ToArray();
        Infos = InfoArray.ToDictionary(i => i.AchievementId);
    }

    /// <summary>
    /// Levels without a secret give Error, which has no table entry, so AddProgress would only log
    /// it.
    /// </summary>
    internal static AchievementId SecretAchievement(int world, int level) => (world, level) switch
    {
        (0, 5) => AchievementId.SecretBushPath,
        (0, 17) => AchievementId.SecretBoulders,
        (1, 5) => AchievementId.SecretIceBridge,
        (1, 30) => AchievementId.SecretIceFinal,
        (2, 2) => AchievementId.SecretSpiral,
        (2, 5) => AchievementId.SecretBladePath,
        _ => AchievementId.Error,
    };

    public static void AddProgress(AchievementId id)
    {
        if (!Infos.TryGetValue(id, out var info))
        {
            Log.Error($"Achievement {id} is not defined");
            return;
        }
        SaveHolder.ModifyAchievement(id, data =>
        {
            data.Progress++;
            TestCompletion(data, info);
            return true;
        });
    }

    public static void AddFlag(AchievementId id, int flagIndex)
    {
        if (!Infos.TryGetValue(id, out var info))
        {
            Log.Error($"Achievement {id} is not defined");
            return;
        }
        if (flagIndex < 0 || flagIndex >= info.FlagsNeeded)
        {
            Log.Error($"Tried to activate flag out of bounds for achievement {id}");
            return;
        }
        SaveHolder.ModifyAchievement(id, data =>
        {
            var bit = 1u << flagIndex;
            var isNew = (data.Flags & bit) == 0;
            data.Flags |= bit;
            // The test stands first because || short-circuits: with isNew in front, a new flag
            // would skip the completion check.
            return TestCompletion(data, info) || isNew;
        });
    }

    /// <summary>Marks the record completed when every needed flag and enough progress are there.</summary>
    private static bool TestCompletion(AchievementData data, AchivementInfo info)
    {
        if (data.Completed)
            return false;
        // Three flags give (1 << 3) - 1 = 7. A shift by 32 wraps to a shift by 0 and would give an
        // empty mask, hence the separate case.
        var needed = info.FlagsNeeded >= 32 ? uint.MaxValue : (1u << info.FlagsNeeded) - 1;
        if ((data.Flags & needed) != needed || data.Progress < info.ProgressNeeded)
            return false;
        data.Completed = true;
        return true;
    }
}
