/*
 * Checks what the player is told when progress cannot be written. Tests change the save through
 * SaveHolder, and the save component added in the constructor writes it after a delay. Setting
 * FailSaves makes that write fail with the given message, and null lets it succeed again.
 */
using Kestrove.Localization;
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.Localization;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Save;

public class SaveFaultNoticeTests : IDisposable
{
    private const string Fault = "'/home/player/.config/vellowick/prefs.json' cannot be written: Read-only file system";

    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    public SaveFaultNoticeTests()
    {
        // Terms and language are set first because a test compares the notice's English text word
        // for word.
        LocalizationStartUp.LoadTerms();
        LocalizationManager.CurrentLanguage = "English";
        new SceneObject("save").AddComponent<SaveManager.SaveManager>();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    private static IEnumerable<SaveFaultNotice> Notices => Objects.FindAll<SaveFaultNotice>();

    /// <summary>
    /// The write comes one second after a change, so 1.1 s covers it. Each call needs a new level,
    /// since unlocking one twice reports no change.
    /// </summary>
    private void ChangeAndWrite(int level)
    {
        SaveHolder.UnlockLevel(0, level);
        _host.StepSeconds(1.1f);
    }

    [Fact]
    public void A_write_that_fails_tells_the_player_once_where_and_the_next_writes_keep_trying()
    {
        _host.Preferences.FailSaves = Fault;
        ChangeAndWrite(1);

        var notice = Assert.Single(Notices);
        Assert.Equal($"Progress cannot be saved: {Fault}. The game keeps trying.", notice._label!.Text);
        Assert.Equal(1f, notice._group!.Alpha);

        ChangeAndWrite(2);
        Assert.Single(Notices);
        _host.StepSeconds(SaveFaultNotice.ShowSeconds + SaveFaultNotice.FadeSeconds);
        Assert.Empty(Notices);

        // The write still fails, but the player has been told once, so no second notice may
        // appear.
        ChangeAndWrite(3);
        Assert.Empty(Notices);
        _host.Preferences.FailSaves = null;
        ChangeAndWrite(4);
        Assert.Null(Prefs.SaveFault);
        // Bits 1 to 4 are set: the levels unlocked while writes failed arrive with the fourth.
        Assert.Equal(0b11110UL, SaveToml.Read(Prefs.GetString(SaveManager.SaveManager.SaveKey)).WorldDatas[0].UnlockedLevels);
    }

    [Fact]
    public void The_notice_stays_on_top_across_scene_loads()
    {
        _host.Preferences.FailSaves = Fault;
        ChangeAndWrite(1);
        _host.World.RegisterScene("Elsewhere", _ => { });
        _host.LoadScene("Elsewhere");
        _host.Step();

        var notice = Assert.Single(Notices);
        Assert.Equal(1000, notice.GetComponent<Canvas>()!.SortOrder);
    }

    [Fact]
    public void A_write_that_succeeds_tells_nothing()
    {
        ChangeAndWrite(1);
        Assert.Empty(Notices);
        Assert.False(_logs.Contains(LogLevel.Warning, "cannot be saved"));
    }
}
