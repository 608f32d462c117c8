using Tomlyn;
using Tomlyn.Model;

namespace SaveManager;

/// <summary>
/// The save record as TOML text, keyed by the record's field names. Masks are written as the signed reading of
/// their 64 bits so every mask survives the trip; reading keeps every field that reads and names the rest.
/// </summary>
public static class SaveToml
{
    public static string Write(SaveData data)
    {
        var root = new TomlTable
        {
            ["WorldDatas"] = TablesOrEmpty(data.WorldDatas.Select(w => new TomlTable
            {
                ["UnlockedLevels"] = unchecked((long)w.UnlockedLevels),
                ["UnlockedSecrets"] = unchecked((long)w.UnlockedSecrets),
                ["BestScores"] = IntArray(w.BestScores),
            })),
            ["LastPlayedLevel"] = (long)data.LastPlayedLevel,
            ["LastPlayedWorld"] = (long)data.LastPlayedWorld,
            ["SerializedAchievementDatas"] = TablesOrEmpty(data.SerializedAchievementDatas.Select(a => new TomlTable
            {
                ["AchievementId"] = a.AchievementId.ToString(),
                ["Flags"] = (long)a.Flags,
                ["Progress"] = (long)a.Progress,
                ["Completed"] = a.Completed,
            })),
            ["GameStartedOnce"] = data.GameStartedOnce,
        };
        return TomlSerializer.Serialize(root);
    }

    /// <summary>
    /// Reads stored text field by field: every value that reads is kept, and each one that does not (a value of the
    /// wrong kind, an achievement the game does not declare, a key it does not know) is left out and named in
    /// <paramref name="faults"/>. Throws <see cref="FormatException"/> (or the parser's error) only when the text is
    /// not TOML at all.
    /// </summary>
    public static SaveData Read(string text, ICollection<string> faults)
    {
        ArgumentNullException.ThrowIfNull(faults);
        var root = TomlSerializer.Deserialize<TomlTable>(text) ?? throw new FormatException("Empty TOML document.");
        var read = new Reader(faults);
        var data = new SaveData();
        foreach (var (key, value) in root)
        {
            switch (key)
            {
                case "WorldDatas":
                    data.WorldDatas = read.Tables(value, key).Select((t, i) => t is null ? new WorldData() : read.World(t, $"WorldDatas[{i}]")).ToList();
                    break;
                case "LastPlayedLevel":
                    data.LastPlayedLevel = read.Int(value, key) ?? data.LastPlayedLevel;
                    break;
                case "LastPlayedWorld":
                    data.LastPlayedWorld = read.Int(value, key) ?? data.LastPlayedWorld;
                    break;
                case "SerializedAchievementDatas":
                    data.SerializedAchievementDatas = read.Tables(value, key)
                        .Select((t, i) => t is null ? null : read.Achievement(t, $"SerializedAchievementDatas[{i}]"))
                        .OfType<AchievementData>()
                        .ToList();
                    break;
                case "GameStartedOnce":
                    data.GameStartedOnce = read.Bool(value, key) ?? data.GameStartedOnce;
                    break;
                default:
                    faults.Add($"unknown key '{key}' is left out");
                    break;
            }
        }
        return data;
    }

    /// <summary>Reads stored text that must be whole: any fault throws <see cref="FormatException"/> naming them all.</summary>
    public static SaveData Read(string text)
    {
        var faults = new List<string>();
        var data = Read(text, faults);
        return faults.Count == 0 ? data : throw new FormatException(string.Join("; ", faults));
    }

    private sealed class Reader(ICollection<string> faults)
    {
        public WorldData World(TomlTable t, string where)
        {
            var w = new WorldData();
            foreach (var (key, value) in t)
            {
                switch (key)
                {
                    case "UnlockedLevels":
                        w.UnlockedLevels = Mask(value, $"{where}.{key}") ?? w.UnlockedLevels;
                        break;
                    case "UnlockedSecrets":
                        w.UnlockedSecrets = Mask(value, $"{where}.{key}") ?? w.UnlockedSecrets;
                        break;
                    case "BestScores":
                        // A bad count keeps its place as "no score", so the levels after it keep theirs.
                        if (value is TomlArray array)
                            w.BestScores = array.Select((v, i) => Int(v, $"{where}.BestScores[{i}]") ?? SaveHolder.MaxSteps).ToList();
                        else
                            Fault($"{where}.BestScores", "must be an array of integers");
                        break;
                    default:
                        faults.Add($"unknown key '{where}.{key}' is left out");
                        break;
                }
            }
            return w;
        }

        public AchievementData? Achievement(TomlTable t, string where)
        {
            var a = new AchievementData();
            if (t.TryGetValue("AchievementId", out var id))
            {
                if (id is not string name || !Enum.GetNames<AchievementId>().Contains(name))
                {
                    faults.Add($"{where} names an unknown achievement '{id}' and is left out");
                    return null;
                }
                a.AchievementId = Enum.Parse<AchievementId>(name);
            }
            foreach (var (key, value) in t)
            {
                switch (key)
                {
                    case "AchievementId":
                        break;
                    case "Flags":
                        var flags = Long(value, $"{where}.Flags");
                        if (flags is < 0 or > uint.MaxValue)
                            Fault($"{where}.Flags", "is out of range");
                        else if (flags is { } f)
                            a.Flags = (uint)f;
                        break;
                    case "Progress":
                        a.Progress = Int(value, $"{where}.Progress") ?? a.Progress;
                        break;
                    case "Completed":
                        a.Completed = Bool(value, $"{where}.Completed") ?? a.Completed;
                        break;
                    default:
                        faults.Add($"unknown key '{where}.{key}' is left out");
                        break;
                }
            }
            return a;
        }

        /// <summary>The tables of an array of tables; an element that is not a table stands as null, keeping the places.</summary>
        public IEnumerable<TomlTable?> Tables(object value, string key)
        {
            switch (value)
            {
                case TomlTableArray tables:
                    return tables;
                case TomlArray array:
                    return array.Select((x, i) =>
                    {
                        if (x is TomlTable t)
                            return t;
                        Fault($"{key}[{i}]", "must be a table");
                        return null;
                    }).ToList();
                default:
                    Fault(key, "must be an array of tables");
                    return [];
            }
        }

        public long? Long(object? value, string key)
        {
            if (value is long l)
                return l;
            Fault(key, "must be an integer");
            return null;
        }

        public int? Int(object? value, string key)
        {
            if (Long(value, key) is not { } l)
                return null;
            if (l is >= int.MinValue and <= int.MaxValue)
                return (int)l;
            Fault(key, "is out of range");
            return null;
        }

        public ulong? Mask(object? value, string key) => Long(value, key) is { } l ? unchecked((ulong)l) : null;

        public bool? Bool(object? value, string key)
        {
            if (value is bool b)
                return b;
            Fault(key, "must be true or false");
            return null;
        }

        private void Fault(string key, string what) => faults.Add($"{key} {what}; it is left out");
    }

    private static object TablesOrEmpty(IEnumerable<TomlTable> tables)
    {
        var array = new TomlTableArray();
        foreach (var t in tables)
            array.Add(t);
        // An empty array of tables would vanish from the text; an empty inline array keeps the key.
        return array.Count == 0 ? new TomlArray() : array;
    }

    private static TomlArray IntArray(IEnumerable<int> values)
    {
        var array = new TomlArray();
        foreach (var v in values)
            array.Add((long)v);
        return array;
    }
}
