/*
 * Checks the way of a save between the record, its TOML text and the preferences. Some tests call
 * SaveToml alone; the others store a text under SaveKey and add a SaveManager component, which
 * reads it and merges it into the static SaveHolder. The text must be stored before the component
 * is added, because the merge happens on creation. Later changes are written back after a delay.
 * Damaged texts are logged and copied aside, so that the next write does not destroy the only
 * copy.
 */
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.Save;

public class SaveStoreTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    // Three worlds of the most levels a world can have, so the fixture's record is within bounds.
    public SaveStoreTests() => RuntimeWorldLevels.Default = new RuntimeWorldLevels
    {
        Worlds = [.. Enumerable.Range(0, 3).Select(w => new RuntimeWorldInfo { WorldIndex = w, LevelCount = RuntimeWorldLevels.MaxLevelsPerWorld })],
    };

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    /// <summary>
    /// DamagedSaveTexts replaces lines of this text literally, so an edit here must be repeated
    /// there: a Replace without a match leaves the text undamaged. The masks are decimal: 32 is bit
    /// 5, and 31 is levels 0 to 4. The second world leaves keys out to test their defaults.
    /// </summary>
    private const string Fixture = """
        LastPlayedLevel = 4
        LastPlayedWorld = 1
        GameStartedOnce = true

        [[WorldDatas]]
        UnlockedLevels = -1
        UnlockedSecrets = 32
        BestScores = [12, 9999, 30]

        [[WorldDatas]]
        UnlockedLevels = 31

        [[SerializedAchievementDatas]]
        AchievementId = "WorldCompleteJungle"
        Flags = 0
        Progress = 1
        Completed = true
        """;

    [Fact]
    public void Hand_written_text_reads_into_the_record()
    {
        var d = SaveToml.Read(Fixture);
        Assert.Equal((1, 4, true), (d.LastPlayedWorld, d.LastPlayedLevel, d.GameStartedOnce));
        // TOML integers are signed, so a mask with all 64 bits set is stored as -1.
        Assert.Equal(ulong.MaxValue, d.WorldDatas[0].UnlockedLevels);
        Assert.Equal([12, 9999, 30], d.WorldDatas[0].BestScores);
        Assert.Empty(d.WorldDatas[1].BestScores); // absent keys keep the constructor's value
        Assert.Equal(AchievementId.WorldCompleteJungle, d.SerializedAchievementDatas.Single().AchievementId);
    }

    [Fact]
    public void Round_trip_keeps_every_bit_and_an_empty_record_is_valid_text()
    {
        // Uses the values most easily lost on the way: bit 63, which turns the signed number
        // negative, and flags that exceed a signed 32-bit integer.
        var d = new SaveData
        {
            WorldDatas = [new WorldData { UnlockedLevels = 1UL << 63 | 1, UnlockedSecrets = 1UL << 40, BestScores = [3, 9999] }],
            LastPlayedLevel = 7,
            LastPlayedWorld = 2,
            SerializedAchievementDatas = [new AchievementData { AchievementId = AchievementId.SecretBladePath, Flags = uint.MaxValue, Progress = 5, Completed = true }],
        };
        var text = SaveToml.Write(d);
        // Bits 63 and 0 together give -2^63 + 1.
        Assert.Contains("UnlockedLevels = -9223372036854775807", text);
        var back = SaveToml.Read(text);
        // Comparing the two texts covers every written field at once.
        Assert.Equal(SaveToml.Write(back), text);
        Assert.Equal(d.WorldDatas[0].UnlockedLevels, back.WorldDatas[0].UnlockedLevels);
        Assert.Equal(uint.MaxValue, back.SerializedAchievementDatas[0].Flags);

        var empty = SaveToml.Write(new SaveData());
        // An empty list is written out as a key and must read back as an empty list.
        Assert.Contains("WorldDatas = []", empty);
        Assert.Empty(SaveToml.Read(empty).WorldDatas);
    }

    /// <summary>
    /// Passing a fault list does not soften broken syntax: the list takes faults of single fields,
    /// while text that cannot be parsed throws.
    /// </summary>
    [Theory]
    [InlineData("this is not toml")]
    [InlineData("LastPlayedLevel = ")]
    [InlineData("[[WorldDatas]\nBestScores = [1]")]
    public void Text_that_is_not_toml_fails_the_whole_parse(string text) =>
        Assert.ThrowsAny<Exception>(() => SaveToml.Read(text, new List<string>()));

    // Each text damages one field of the fixture's record; what else the fixture holds must survive.
    public static TheoryData<string, string, string> DamagedSaveTexts => new()
    {
        { "a last level stored as text", Fixture.Replace("LastPlayedLevel = 4", "LastPlayedLevel = \"four\""), "LastPlayedLevel" },
        { "a world number out of range", Fixture.Replace("LastPlayedWorld = 1", "LastPlayedWorld = 99999999999"), "LastPlayedWorld" },
        { "a flag stored as a number", Fixture.Replace("GameStartedOnce = true", "GameStartedOnce = 1"), "GameStartedOnce" },
        { "a mask stored as text", Fixture.Replace("UnlockedSecrets = 32", "UnlockedSecrets = \"32\""), "WorldDatas[0].UnlockedSecrets" },
        { "a best count stored as text", Fixture.Replace("BestScores = [12, 9999, 30]", "BestScores = [12, \"x\", 30]"), "WorldDatas[0].BestScores[1]" },
        { "best counts that are no list", Fixture.Replace("UnlockedLevels = 31", "UnlockedLevels = 31\nBestScores = 5"), "WorldDatas[1].BestScores" },
        { "an achievement the game does not know", Fixture + "\n[[SerializedAchievementDatas]]\nAchievementId = \"NoSuchThing\"\nProgress = 3\n", "NoSuchThing" },
        { "an achievement named by its number", Fixture + "\n[[SerializedAchievementDatas]]\nAchievementId = \"7\"\n", "'7'" },
        { "flags out of range", Fixture + "\n[[SerializedAchievementDatas]]\nAchievementId = \"SecretSpiral\"\nFlags = -1\n", "Flags" },
        { "a key of a newer version", Fixture.Replace("GameStartedOnce = true", "GameStartedOnce = true\nCloudId = \"abc\""), "CloudId" },
    };

    /// <summary>
    /// The description does more than label the row: the asserts search it for phrases such as
    /// "last level" to exempt the one field that was damaged. Rewording a row can therefore switch
    /// an exemption on or off.
    /// </summary>
    [Theory]
    [MemberData(nameof(DamagedSaveTexts))]
    public void One_bad_field_loses_nothing_else(string damage, string text, string named)
    {
        var faults = new List<string>();
        var d = SaveToml.Read(text, faults);

        // Exactly one fault, which must name the damaged field or value so that the log leads to
        // it.
        var fault = Assert.Single(faults);
        Assert.Contains(named, fault, StringComparison.Ordinal);
        var good = SaveToml.Read(Fixture);
        Assert.True(damage.Contains("last level", StringComparison.Ordinal) || d.LastPlayedLevel == good.LastPlayedLevel, damage);
        Assert.True(damage.Contains("world number", StringComparison.Ordinal) || d.LastPlayedWorld == good.LastPlayedWorld, damage);
        Assert.True(damage.Contains("flag stored", StringComparison.Ordinal) || d.GameStartedOnce, damage);
        // Both worlds must remain even when a field inside one of them is bad.
        Assert.Equal(2, d.WorldDatas.Count);
        Assert.Equal(ulong.MaxValue, d.WorldDatas[0].UnlockedLevels);
        Assert.Equal(31UL, d.WorldDatas[1].UnlockedLevels);
        // An unreadable score becomes MaxSteps in its own place instead of being removed, so 30
        // stays the score of level 2.
        Assert.Equal([12, damage.Contains("best count stored", StringComparison.Ordinal) ? SaveHolder.MaxSteps : 9999, 30], d.WorldDatas[0].BestScores);
        // Contains rather than Single, because some rows append a second achievement.
        Assert.Contains(d.SerializedAchievementDatas, a => a is { AchievementId: AchievementId.WorldCompleteJungle, Progress: 1, Completed: true });
    }

    [Fact]
    public void A_damaged_stored_text_is_copied_aside_before_the_next_write_and_the_rest_is_merged()
    {
        // Only the secrets mask of world 0 is damaged; the last played level and the unlocks of
        // world 1 must still be merged.
        var text = Fixture.Replace("UnlockedSecrets = 32", "UnlockedSecrets = \"32\"");
        Prefs.SetString(SaveManager.SaveManager.SaveKey, text);
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();

        Assert.Equal((1, 4), SaveHolder.LastPlayed);
        // 31 is 0b11111, so bit 3 is set.
        Assert.True(SaveHolder.IsLevelUnlocked(1, 3));
        Assert.True(_logs.Contains(LogLevel.Error, "WorldDatas[0].UnlockedSecrets must be an integer"));
        // The copy holds the stored text unchanged, damage included, under the same key.
        Assert.Equal(text, Assert.Single(_host.Preferences.Copies)[SaveManager.SaveManager.SaveKey]);
    }

    [Fact]
    public void Unreadable_stored_text_is_logged_copied_aside_and_the_game_starts_fresh()
    {
        // Unlike a bad field, this fails the whole parse, so nothing can be merged and the last
        // played level stays at its start value.
        Prefs.SetString(SaveManager.SaveManager.SaveKey, "garbage = = =");
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        Assert.True(_logs.Contains(LogLevel.Error, "Failed to parse toml:\ngarbage = = ="));
        Assert.Equal("garbage = = =", Assert.Single(_host.Preferences.Copies)[SaveManager.SaveManager.SaveKey]);
        Assert.Equal((0, 0), SaveHolder.LastPlayed);
    }

    [Fact]
    public void A_text_too_long_for_a_save_is_not_read_nor_written_whole_into_the_log()
    {
        // The filler is a TOML comment, so the text is valid and its length is the only ground for
        // refusing it.
        var text = Fixture + "\n# " + new string('x', SaveBounds.MaxTextLength) + "\n";
        Prefs.SetString(SaveManager.SaveManager.SaveKey, text);
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();

        Assert.Equal((0, 0), SaveHolder.LastPlayed);
        Assert.True(_logs.Contains(LogLevel.Error, $"{text.Length} characters long"));
        // The log may give the text's length but must not quote the text, as it does for a short
        // unreadable one.
        Assert.All(_logs.Entries, e => Assert.True(e.Message.Length < 10_000));
        Assert.Single(_host.Preferences.Copies);
    }

    [Fact]
    public void Stored_text_is_merged_when_the_store_is_created()
    {
        // The plain case beside the damaged ones: the same asserts must hold with no frame
        // stepped.
        Prefs.SetString(SaveManager.SaveManager.SaveKey, Fixture);
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        Assert.Equal((1, 4), SaveHolder.LastPlayed);
        Assert.True(SaveHolder.IsLevelUnlocked(1, 3));
    }

    [Fact]
    public void One_write_a_second_after_the_first_change_of_a_burst()
    {
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        _host.Step();
        // Taken after the first frame, so only writes caused by the changes below are counted.
        var saves = _host.Preferences.SaveCount;
        SaveHolder.UnlockLevel(0, 1);
        _host.StepSeconds(0.5f);
        SaveHolder.UnlockLevel(0, 2);
        // Ends one frame short of a second after the first unlock. The second unlock, half a
        // second in, must not restart the delay, so the very next frame writes.
        _host.StepSeconds(0.5f - _host.FrameTime);
        Assert.Equal(saves, _host.Preferences.SaveCount);
        _host.Step();
        Assert.Equal(saves + 1, _host.Preferences.SaveCount);
        // Both unlocks, bits 1 and 2, are in the single write. The literal key also pins the
        // stored name: changing SaveKey would fail here.
        Assert.True(SaveToml.Read(Prefs.GetString("savedata")).WorldDatas[0].UnlockedLevels == 0b110);
        // No change is pending any more, so more time brings no further write.
        _host.StepSeconds(3);
        Assert.Equal(saves + 1, _host.Preferences.SaveCount);
    }

    [Fact]
    public void Destroying_the_store_with_a_pending_write_writes_at_once()
    {
        var store = new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        _host.Step();
        SaveHolder.SaveBestScore(0, 0, 12);
        // Well within the one-second delay, so the score can only reach the preferences through
        // the destruction itself.
        _host.StepSeconds(0.2f);
        Objects.DestroyImmediate(store.SceneObject);
        Assert.Equal(12, SaveToml.Read(Prefs.GetString("savedata")).WorldDatas[0].BestScores[0]);
    }

    [Fact]
    public void A_second_store_defers_to_the_first_and_never_merges_again()
    {
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        SaveHolder.LastPlayed = (0, 3);
        // Stored after the first component has read its text. A second merge would be visible,
        // because world 2 lies further than (0, 3) and would win.
        Prefs.SetString(SaveManager.SaveManager.SaveKey, SaveToml.Write(new SaveData { LastPlayedWorld = 2 }));
        var second = new SceneObject("save2").AddComponent<SaveManager.SaveManager>();
        // The second component is given a frame to be gone, so its removal need not be immediate.
        _host.Step();
        Assert.False(second.IsAlive());
        Assert.Equal((0, 3), SaveHolder.LastPlayed);
    }
}
