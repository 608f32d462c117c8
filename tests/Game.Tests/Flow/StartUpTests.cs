/*
 * Plays the start-up scene in a headless host and measures its two splashes in frames, then checks
 * the save store it creates. Run loads the scene, taps Space in the chosen frames and records when
 * the logo goes, the title appears and the main menu takes over; the timing tests compare these
 * numbers with FullRun. The other tests load the scene themselves to look at the title's layout,
 * the single SaveManager and the write at shutdown.
 */
using SaveManager;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Flow;

public class StartUpTests
{
    // Fade in 0.7 s, hold 1 s + 2 s, fade out 0.3 s, pause 0.2 s, twice: 8.4 s of 1/64 s frames plus a frame per step.
    private const int FullRun = 538;

    /// <summary>
    /// Frames count from 1, and -1 means that the event was not seen. LogoAlpha holds one value per
    /// frame, so index i belongs to frame i + 1, and it turns to -1 once the logo is destroyed.
    /// </summary>
    private sealed record Splashes(int MainMenuAt, int LogoGoneAt, int TitleFrom, List<float> LogoAlpha);

    private static Splashes Run(FlowFixture run, params int[] tapsAt)
    {
        run.Host.LoadScene(BootstrapperScene.Name);
        var boot = Objects.FindFirst<Bootstrapper>()!;
        var logo = boot._quorrinLogoSplash!;
        var title = boot._vellowickTotemSplash!;
        var alphas = new List<float>();
        int logoGone = -1, titleFrom = -1;
        for (var frame = 1; frame < 1_000; frame++)
        {
            // The tap goes in before the step, so a tap listed for frame n is handled in frame n.
            if (tapsAt.Contains(frame))
                run.Host.Input.Tap(Key.Space);
            run.Host.Step();
            if (Scenes.ActiveName == SceneLoadHelper.MainMenuSceneName)
                return new Splashes(frame, logoGone, titleFrom, alphas);
            alphas.Add(logo.IsAlive() ? logo.Alpha : -1f);
            // The first frame is left out, so a logo not yet active there is not mistaken for one
            // that has gone.
            if (logoGone < 0 && alphas.Count > 1 && !logo.SceneObject.ActiveSelf)
                logoGone = frame;
            if (titleFrom < 0 && title.SceneObject.ActiveSelf)
                titleFrom = frame;
        }
        // Reached after 999 frames without the main menu, which keeps a stuck splash from looping
        // forever.
        throw new InvalidOperationException("The splashes never ended.");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void The_titles_text_lies_inside_its_sun(int width, int height)
    {
        using var run = new FlowFixture();
        Screen.Width = width;
        Screen.Height = height;
        run.Host.LoadScene(BootstrapperScene.Name);
        // Waits for the title to be fully faded in before the draw list is taken.
        run.Host.StepUntil(() => Objects.FindFirst<Bootstrapper>()!._vellowickTotemSplash!.Alpha >= 1f);
        var commands = new List<UiDrawCommand>();
        UiRenderer.BuildDrawList(commands);

        var sun = commands.Single(c => c.Kind == UiDrawKind.Rect && c.Source?.Name == "Sun").Rect;
        var (centre, radius) = (sun.Center, sun.Width / 2f);
        var title = commands.Where(c => c.Kind == UiDrawKind.Text && c.Source?.Name is "Title" or "TitleShadow").ToList();
        Assert.NotEmpty(title);
        foreach (var run1 in title)
        {
            var r = run1.Rect;
            // A disc is convex, so if all four corners of a text's rectangle lie inside it, the
            // whole rectangle does.
            foreach (var corner in new[] { new System.Numerics.Vector2(r.X, r.Y), new(r.XMax, r.Y), new(r.X, r.YMax), new(r.XMax, r.YMax) })
                Assert.True(System.Numerics.Vector2.Distance(corner, centre) < radius, $"{run1.Source!.Name} reaches {corner} beyond the sun of radius {radius} at {centre}");
        }
    }

    [Fact]
    public void Without_a_press_both_splashes_show_in_full_and_the_main_menu_follows()
    {
        using var run = new FlowFixture();
        var s = Run(run);
        Assert.InRange(s.MainMenuAt, FullRun - 3, FullRun + 6);
        Assert.Equal(0f, s.LogoAlpha[0]);                         // the fade-in starts from nothing
        // 0.7 s is 44.8 frames, so the 45th step after the zero at index 0 is the first to reach
        // full alpha.
        Assert.Equal(45, s.LogoAlpha.IndexOf(1f));                // and reaches full after 0.7 s
        // 0.2 s is 12.8 frames; the range allows for rounding up to whole frames.
        Assert.InRange(s.TitleFrom - s.LogoGoneAt, 12, 15);       // the 0.2 s pause between them
    }

    /// <summary>
    /// Fade-in and fixed second end near frame 109, and the hold that can be cut lasts 128 frames.
    /// A tap at 140 comes about 30 frames into it and saves 98. The second splash can be cut from
    /// about frame 281, so a tap at 340 saves some 70 more.
    /// </summary>
    [Theory]
    [InlineData(0, 10)]            // a press during the fade-in does not count
    [InlineData(0, 70)]            // nor one during the fixed second
    [InlineData(98, 140)]          // 30 frames into the first hold: only the first splash is shorter
    [InlineData(98 + 70, 140, 340)] // the second splash needs a press of its own
    public void A_press_during_the_hold_ends_only_that_splash(int shorter, params int[] tapsAt)
    {
        using var run = new FlowFixture();
        var s = Run(run, tapsAt);
        Assert.InRange(FullRun - s.MainMenuAt, shorter - 4, shorter + 4);
    }

    [Fact]
    public void Start_up_makes_one_save_store_for_the_run_and_runs_its_hook_once()
    {
        using var run = new FlowFixture();
        // Stored before the scene loads, because the save store made at start-up has to read it.
        Prefs.SetString(SaveManager.SaveManager.SaveKey, "LastPlayedWorld = 1\nLastPlayedLevel = 1\n");
        run.Host.LoadScene(BootstrapperScene.Name);
        run.Host.Step();
        Assert.True(RunBeforeAnythingElse.HasRun);
        Assert.Equal((1, 1), SaveHolder.LastPlayed);

        // Loading the scene again must not make a second store; the first one lives in the scene
        // that is kept across loads.
        run.Host.LoadScene(BootstrapperScene.Name);
        run.Host.Step();
        Assert.Single(Objects.FindAll<SaveManager.SaveManager>());
        Assert.Equal(Scene.KeepAcrossLoadsName, Objects.FindFirst<SaveManager.SaveManager>()!.SceneObject.Scene!.Name);
    }

    [Fact]
    public void At_shutdown_a_pending_write_reaches_the_store()
    {
        using var run = new FlowFixture();
        run.Host.LoadScene(BootstrapperScene.Name);
        run.Host.Step();
        SaveHolder.UnlockLevel(0, 3);
        // Shorter than the one-second delay of the write, so the change is still pending and the
        // key must not exist yet.
        run.Host.StepSeconds(0.2f);
        Assert.False(Prefs.HasKey(SaveManager.SaveManager.SaveKey));

        run.Host.World.Quit();

        // Levels are kept as bits: unlocking level 3 sets 1 << 3 = 8.
        Assert.Contains("UnlockedLevels = 8", Prefs.GetString(SaveManager.SaveManager.SaveKey), StringComparison.Ordinal);
    }
}
