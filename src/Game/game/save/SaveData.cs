/*
 * Holds the player's record: unlocks and best counts per world, the last level played, and
 * achievement progress. Achievements are stored as a plain list, and a dictionary built over that
 * list finds them by id. Adding, removing or clearing through the dictionary view changes the list
 * too, so both hold the same objects.
 */
namespace SaveManager;

/// <summary>Everything a player has achieved. Field order is the order of the keys in the stored text.</summary>
public class SaveData
{
    public List<WorldData> WorldDatas = [];
    public int LastPlayedLevel;
    public int LastPlayedWorld;
    private ListBackedDict<AchievementId, AchievementData>? _achievementDatas;
    public List<AchievementData> SerializedAchievementDatas = [];
    public bool GameStartedOnce;

    /// <summary>The lookup view over <see cref="SerializedAchievementDatas"/>; both share the entries.</summary>
    public ListBackedDict<AchievementId, AchievementData> AchievementDatas()
    {
        // An empty view is rebuilt, so entries put into the list after an early call are still
        // found. Once the view has an entry it is kept, and later direct changes to the list are
        // not indexed.
        if (_achievementDatas is null || _achievementDatas.Count == 0)
            _achievementDatas = new ListBackedDict<AchievementId, AchievementData>(SerializedAchievementDatas);
        return _achievementDatas;
    }
}

public class WorldData
{
    public ulong UnlockedLevels;
    public ulong UnlockedSecrets;
    /// <summary>
    /// Indexed by level; SaveBounds keeps values within 0 to SaveHolder.MaxSteps, the upper end
    /// meaning not completed.
    /// </summary>
    public List<int> BestScores;

    public WorldData() => BestScores = [];
}

public interface IContainKey<out T>
{
    T Key { get; }
}

public class AchievementData : IContainKey<AchievementId>
{
    /// <summary>
    /// Serves as the index key, so it must not change once the record is in a ListBackedDict.
    /// </summary>
    public AchievementId AchievementId;
    public uint Flags;
    public int Progress;
    public bool Completed;

    public AchievementId Key => AchievementId;
}

/// <summary>
/// The values from 1 up must match the range that Achievements builds its table from; an id outside
/// it is rejected there.
/// </summary>
public enum AchievementId
{
    Error = 0,
    WorldCompleteJungle = 1,
    WorldCompleteIce = 2,
    WorldCompleteDesert = 3,
    WorldStepsJungle = 4,
    WorldStepsIce = 5,
    WorldStepsDesert = 6,
    SecretBushPath = 7,
    SecretBoulders = 8,
    SecretIceBridge = 9,
    SecretIceFinal = 10,
    SecretSpiral = 11,
    SecretBladePath = 12,
}

public readonly record struct AchivementInfo(AchievementId AchievementId, int ProgressNeeded, int FlagsNeeded);

/// <summary>A map kept in step with a list: the list is what gets saved, the map is the index.</summary>
public class ListBackedDict<T, U> : IEnumerable<KeyValuePair<T, U>>
    where T : notnull
    where U : IContainKey<T>
{
    private readonly Dictionary<T, U> innerDict;
    private readonly List<U> innerList;

    /// <summary>
    /// Two items with the same key make this throw, as Dictionary.Add refuses duplicates.
    /// </summary>
    public ListBackedDict(List<U> list)
    {
        innerList = list;
        innerDict = [];
        foreach (var item in list)
            innerDict.Add(item.Key, item);
    }

    public int Count => innerDict.Count;

    public U this[T key] => innerDict[key];

    public bool ContainsKey(T key) => innerDict.ContainsKey(key);

    public bool TryGetValue(T key, [System.Diagnostics.CodeAnalysis.MaybeNullWhen(false)] out U value) => innerDict.TryGetValue(key, out value);

    public void Add(U value)
    {
        // The index goes first: a duplicate key throws here, before the list has changed.
        innerDict.Add(value.Key, value);
        innerList.Add(value);
    }

    public void Add(KeyValuePair<T, U> pair)
    {
        innerDict.Add(pair.Key, pair.Value);
        innerList.Add(pair.Value);
    }

    public bool Remove(T key)
    {
        if (!innerDict.Remove(key, out var value))
            return false;
        // Searches by reference, so the very object that was indexed leaves the list.
        var index = innerList.FindIndex(v => ReferenceEquals(v, value));
        if (index >= 0)
            innerList.RemoveAt(index);
        return true;
    }

    public void Clear()
    {
        innerDict.Clear();
        innerList.Clear();
    }

    public IEnumerator<KeyValuePair<T, U>> GetEnumerator() => innerDict.GetEnumerator();

    System.Collections.IEnumerator System.Collections.IEnumerable.GetEnumerator() => GetEnumerator();
}
