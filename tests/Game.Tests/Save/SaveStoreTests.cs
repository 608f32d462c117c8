using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.Save;

public class SaveStoreTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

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
        Assert.Equal(ulong.MaxValue, d.WorldDatas[0].UnlockedLevels);
        Assert.Equal([12, 9999, 30], d.WorldDatas[0].BestScores);
        Assert.Empty(d.WorldDatas[1].BestScores); // absent keys keep the constructor's value
        Assert.Equal(AchievementId.WorldCompleteJungle, d.SerializedAchievementDatas.Single().AchievementId);
    }

    [Fact]
    public void Round_trip_keeps_every_bit_and_an_empty_record_is_valid_text()
    {
        var d = new SaveData
        {
            WorldDatas = [new WorldData { UnlockedLevels = 1UL << 63 | 1, UnlockedSecrets = 1UL << 40, BestScores = [3, 9999] }],
            LastPlayedLevel = 7,
            LastPlayedWorld = 2,
            SerializedAchievementDatas = [new AchievementData { AchievementId = AchievementId.SecretBladePath, Flags = uint.MaxValue, Progress = 5, Completed = true }],
        };
        var text = SaveToml.Write(d);
        Assert.Contains("UnlockedLevels = -9223372036854775807", text);
        var back = SaveToml.Read(text);
        Assert.Equal(SaveToml.Write(back), text);
        Assert.Equal(d.WorldDatas[0].UnlockedLevels, back.WorldDatas[0].UnlockedLevels);
        Assert.Equal(uint.MaxValue, back.SerializedAchievementDatas[0].Flags);

        var empty = SaveToml.Write(new SaveData());
        Assert.Contains("WorldDatas = []", empty);
        Assert.Empty(SaveToml.Read(empty).WorldDatas);
    }

    [Theory]
    [InlineData("this is not toml")]
    [InlineData("LastPlayedLevel = \"four\"")]
    [InlineData("[[SerializedAchievementDatas]]\nAchievementId = \"NoSuchThing\"")]
    [InlineData("[[SerializedAchievementDatas]]\nAchievementId = \"7\"")]
    [InlineData("[[WorldDatas]]\nBestScores = [1, \"x\"]")]
    [InlineData("LastPlayedWorld = 99999999999")]
    public void Bad_text_fails_the_whole_parse(string text) =>
        Assert.ThrowsAny<Exception>(() => SaveToml.Read(text));

    [Fact]
    public void Unreadable_stored_text_is_logged_kept_under_a_backup_key_and_the_game_starts_fresh()
    {
        Prefs.SetString(SaveManager.SaveManager.SaveKey, "garbage = = =");
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        Assert.True(_logs.Contains(LogLevel.Error, "Failed to parse toml:\ngarbage = = ="));
        Assert.Equal("garbage = = =", Prefs.GetString(SaveManager.SaveManager.BackupKey));
        Assert.Equal((0, 0), SaveHolder.LastPlayed);
    }

    [Fact]
    public void Stored_text_is_merged_when_the_store_is_created()
    {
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
        var saves = _host.Preferences.SaveCount;
        SaveHolder.UnlockLevel(0, 1);
        _host.StepSeconds(0.5f);
        SaveHolder.UnlockLevel(0, 2);
        _host.StepSeconds(0.5f - _host.FrameTime);
        Assert.Equal(saves, _host.Preferences.SaveCount);
        _host.Step();
        Assert.Equal(saves + 1, _host.Preferences.SaveCount);
        Assert.True(SaveToml.Read(Prefs.GetString("savedata")).WorldDatas[0].UnlockedLevels == 0b110);
        _host.StepSeconds(3);
        Assert.Equal(saves + 1, _host.Preferences.SaveCount);
    }

    [Fact]
    public void Destroying_the_store_with_a_pending_write_writes_at_once()
    {
        var store = new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        _host.Step();
        SaveHolder.SaveBestScore(0, 0, 12);
        _host.StepSeconds(0.2f);
        Objects.DestroyImmediate(store.SceneObject);
        Assert.Equal(12, SaveToml.Read(Prefs.GetString("savedata")).WorldDatas[0].BestScores[0]);
    }

    [Fact]
    public void A_second_store_defers_to_the_first_and_never_merges_again()
    {
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        SaveHolder.LastPlayed = (0, 3);
        Prefs.SetString(SaveManager.SaveManager.SaveKey, SaveToml.Write(new SaveData { LastPlayedWorld = 2 }));
        var second = new SceneObject("save2").AddComponent<SaveManager.SaveManager>();
        _host.Step();
        Assert.False(second.IsAlive());
        Assert.Equal((0, 3), SaveHolder.LastPlayed);
    }
}
