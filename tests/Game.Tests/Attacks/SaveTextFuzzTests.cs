/*
 * Damages one save text in two ways and checks what the reader loses. The first test spoils the
 * value of a single line, reads the text with SaveToml, applies SaveBounds, flattens the result
 * with Fields and lets Damaged decide which entries may differ from the undamaged save. The second
 * mangles the whole text and sends it through the full load and merge, which writes to state
 * shared through SaveHolder, so each round ends with a reset.
 */
using SaveManager;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Attacks;

/// <summary>Thousands of damaged save texts, seeded so every run sees the same ones.</summary>
public class SaveTextFuzzTests : IDisposable
{
    // One field a line, so a damaged line names the one field it can cost.
    private const string Fixture = """
        LastPlayedLevel = 1
        LastPlayedWorld = 1
        GameStartedOnce = true

        [[WorldDatas]]
        UnlockedLevels = 15
        UnlockedSecrets = 2
        BestScores = [12, 9999, 30]

        [[WorldDatas]]
        UnlockedLevels = 3
        UnlockedSecrets = 0
        BestScores = [7]

        [[SerializedAchievementDatas]]
        AchievementId = "WorldCompleteJungle"
        Flags = 0
        Progress = 1
        Completed = true
        """;

    private static readonly string[] Values =
        ["", "0", "-1", "99", "99999999999999999999", "1.5", "\"text\"", "true", "[1, 2]", "[\"a\"]", "{ a = 1 }", "nan", "inf", "'x'", "[", "\"", "=", "0x10", "1979-05-27"];

    private readonly CapturingLogSink _logs = new();

    /// <summary>
    /// Worlds 0 to 2 exist here while the fixture fills only two, and its last played world 1 is
    /// one of them, so the bounds have no cause to move an undamaged value.
    /// </summary>
    private static readonly RuntimeWorldLevels Catalogue = new()
    {
        Worlds = [.. Enumerable.Range(0, 3).Select(w => new RuntimeWorldInfo { WorldIndex = w, LevelCount = 8 })],
    };

    public void Dispose() => _logs.Dispose();

    [Fact]
    public void A_damaged_value_on_one_line_costs_that_field_alone()
    {
        var random = new Random(18);
        var lines = Fixture.Split('\n');
        // Headers and blank lines hold no " = ", so they are never picked and the tables keep
        // their number and order.
        var fieldLines = Enumerable.Range(0, lines.Length).Where(i => lines[i].Contains(" = ", StringComparison.Ordinal)).ToArray();
        // The baseline is read without SaveBounds, so the comparison also requires that the bounds
        // leave undamaged fields alone.
        var whole = Fields(SaveToml.Read(Fixture));
        var stillToml = 0;
        for (var round = 0; round < 2_000; round++)
        {
            var line = fieldLines[random.Next(fieldLines.Length)];
            var damaged = (string[])lines.Clone();
            var key = lines[line][..lines[line].IndexOf(" = ", StringComparison.Ordinal)];
            // The 3 skips " = ": for "UnlockedLevels = 15" the key is 14 characters long and the
            // value starts at 17.
            damaged[line] = $"{key} = {Damage(random, lines[line][(key.Length + 3)..])}";
            var text = string.Join('\n', damaged);

            SaveData read;
            try
            {
                read = SaveToml.Read(text, new List<string>());
            }
            catch (Exception e) when (e is Tomlyn.TomlException or FormatException)
            {
                continue; // no longer TOML at all: nothing reads, and the caller keeps a copy
            }
            stillToml++;
            SaveBounds.Apply(read, Catalogue);
            var kept = Fields(read);
            foreach (var (field, value) in whole)
            {
                // A field that is gone counts as lost just like one with another value; fields
                // that only the damaged save has are not looked at.
                if (!Damaged(field, key, line, lines))
                    Assert.True(kept.TryGetValue(field, out var k) && k == value, $"round {round}: '{damaged[line]}' cost {field}");
            }
        }
        // Rounds that stop being TOML check nothing, so at least 701 of the 2,000 have to get as
        // far as the comparison.
        Assert.True(stillToml > 700, $"only {stillToml} damaged texts were still TOML");
    }

    [Fact]
    public void No_damage_anywhere_in_the_text_makes_the_reader_throw_anything_but_a_parse_fault()
    {
        var random = new Random(1805);
        for (var round = 0; round < 3_000; round++)
        {
            var text = Mangle.Text(random, Fixture, Values, 5, (char)0x3000);
            try
            {
                // Nothing is caught here, so an exception from Load or MergeSave fails the test,
                // while a null result counts as a refused text.
                var data = SaveManager.SaveManager.Load(text);
                if (data is not null)
                    SaveHolder.MergeSave(data);
            }
            finally
            {
                // The reset runs even after a throw, so one round's merged data can't reach the
                // next round or another test.
                SaveHolder.ResetForTests();
            }
        }
        Assert.All(_logs.Entries, e => Assert.True(e.Message.Length <= Log.MaxMessageLength + 100));
    }

    // Each field by its place in the record, as text.
    private static Dictionary<string, string> Fields(SaveData d)
    {
        // Damaged relies on the shape of these keys: no dot for top-level fields, a digit first
        // for worlds ("0.BestScores"), and the achievement's name first for the rest
        // ("WorldCompleteJungle.Flags"). A new kind of key must keep these apart.
        var fields = new Dictionary<string, string>
        {
            ["LastPlayedLevel"] = d.LastPlayedLevel.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["LastPlayedWorld"] = d.LastPlayedWorld.ToString(System.Globalization.CultureInfo.InvariantCulture),
            ["GameStartedOnce"] = d.GameStartedOnce.ToString(),
        };
        for (var w = 0; w < d.WorldDatas.Count; w++)
        {
            fields[$"{w}.UnlockedLevels"] = d.WorldDatas[w].UnlockedLevels.ToString(System.Globalization.CultureInfo.InvariantCulture);
            fields[$"{w}.UnlockedSecrets"] = d.WorldDatas[w].UnlockedSecrets.ToString(System.Globalization.CultureInfo.InvariantCulture);
            fields[$"{w}.BestScores"] = string.Join(",", d.WorldDatas[w].BestScores);
        }
        foreach (var a in d.SerializedAchievementDatas)
        {
            fields[$"{a.AchievementId}.Flags"] = a.Flags.ToString(System.Globalization.CultureInfo.InvariantCulture);
            fields[$"{a.AchievementId}.Progress"] = a.Progress.ToString(System.Globalization.CultureInfo.InvariantCulture);
            fields[$"{a.AchievementId}.Completed"] = a.Completed.ToString();
        }
        return fields;
    }

    // Whether a field may change with the damaged line: it is that line's field, the other half of the last level
    // played, which the bounds put back together, or a field of an achievement whose name was damaged.
    private static bool Damaged(string field, string key, int line, string[] lines)
    {
        if (key.StartsWith("LastPlayed", StringComparison.Ordinal))
            return field.StartsWith("LastPlayed", StringComparison.Ordinal);
        // An achievement is known by its name; without one its entry cannot be kept.
        if (key == "AchievementId")
            return !char.IsDigit(field[0]) && field.Contains('.', StringComparison.Ordinal);
        if (!field.EndsWith(key, StringComparison.Ordinal))
            return false;
        // Searches backwards from the damaged line for the table it stands in; -1 means it comes
        // before the first table.
        var header = Array.FindLastIndex(lines, line, l => l.StartsWith("[[", StringComparison.Ordinal));
        if (header < 0)
            return !field.Contains('.', StringComparison.Ordinal);
        if (lines[header].Contains("WorldDatas", StringComparison.Ordinal))
        {
            // The world's index is the number of its headers up to here, less one: for a line in
            // the second [[WorldDatas]] table two are counted, giving world 1 and the prefix "1.".
            var world = lines.Take(header + 1).Count(l => l.Contains("[[WorldDatas]]", StringComparison.Ordinal)) - 1;
            return field.StartsWith($"{world}.", StringComparison.Ordinal);
        }
        return !char.IsDigit(field[0]);
    }

    /// <summary>
    /// Swaps in a ready-made value, replaces one character with a printable one, or doubles the
    /// value. Doubling may stay valid, as "15" becomes "1515", or break the syntax, as "true"
    /// becomes "truetrue". In the middle case the insert position is drawn from the old length, one
    /// more than what is left after the removal, so the new character can also land at the end.
    /// </summary>
    private static string Damage(Random random, string value) => random.Next(3) switch
    {
        0 => Values[random.Next(Values.Length)],
        1 => value.Length == 0 ? "x" : value.Remove(random.Next(value.Length), 1).Insert(random.Next(value.Length), ((char)random.Next(32, 127)).ToString()),
        _ => value + value,
    };
}
