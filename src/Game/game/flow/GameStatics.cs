using Controllers;
using Kestrove.Audio;
using Kestrove.Input;
using Kestrove.Localization;
using Kestrove.Utilities;
using SaveManager;
using Tiles;
using Ui;

/// <summary>
/// The one place that puts every static of the game back as a fresh run starts: hooks and events cleared,
/// cached instances dropped, switches at their defaults. <see cref="HeadlessGameHost"/> calls it before and after
/// each run, so tests, tools and benchmarks can run the game many times in one process.
/// </summary>
/// <remarks>
/// A type that adds a static that a run can change adds its reset here; a test checks that no such static
/// is left out.
/// </remarks>
internal static class GameStatics
{
    internal static readonly Action[] Resets =
    [
        Board.ResetStatics,
        PlayerController.ResetStatics,
        Secrets.ResetStatics,
        Tile.ResetStatics,
        LavaTile.ResetStatics,
        GlideTile.ResetStatics,
        GlideCrumbleTile.ResetStatics,
        JumpTile.ResetStatics,
        TorchTile.ResetStatics,
        FlameTrapTile.ResetStatics,
        PathTile.ResetStatics,
        GameLevelController.ResetStatics,
        RuntimeWorldLevels.ResetStatics,
        RunBeforeAnythingElse.ResetStatics,
        SaveHolder.ResetForTests,
        SaveFaultNotice.ResetStatics,
        MenuController.ResetForTests,
        ToggleOnscreenControls.ResetForTests,
        GameOverlayController.ResetForTests,
        MoveToLevel.ResetStatics,
        Settings.ResetForTests,
        CameraSettingsController.ResetForTests,
        Fps.ResetForTests,
        LinkOpener.ResetStatics,
        InputManager.ResetStatics,
        EventSystemSelection.ResetStatics,
        Localization.ResetStatics,
        SoundCatalogue.ResetStatics,
        RuntimeDebugPanel.ResetStatics,
        Kestrove.ControllerGlyphSystem.ControllerGlyphSystem.ResetStatics,
        Kestrove.ControllerGlyphSystem.ControllerGlyphTable.ResetStatics,
    ];

    /// <summary>
    /// Statics that outlive a run on purpose: the singletons' cache, which starts over by itself in a new
    /// world, and the one-time wiring of the interface's text to the localization package, whose engine side
    /// is kept too.
    /// </summary>
    internal static readonly Type[] KeptAcrossRuns = [typeof(MonoSingleton<>), typeof(LocalizationStartUp)];

    public static void ResetAll()
    {
        foreach (var reset in Resets)
            reset();
    }
}
