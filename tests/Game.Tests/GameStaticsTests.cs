/*
 * Guards against state that leaks from one run of the game into the next through static fields.
 * One test searches the game's assembly by reflection for changeable statics whose type has
 * neither a reset nor a place among those kept across runs. The others change statics or add
 * listeners while a HeadlessGameHost lives, dispose it, and check that nothing of that is left. A
 * new type with changeable statics therefore needs an entry in GameStatics, and a row in
 * ChangedStatics to prove the reset works.
 */
using System.Reflection;
using System.Runtime.CompilerServices;
using Controllers;
using Kestrove.Input;
using Kestrove.Localization;
using Kestrove.Utilities;
using SaveManager;
using Tiles;
using Ui;

namespace Vellowick.Game.Tests;

public class GameStaticsTests
{
    [Fact]
    public void Every_static_a_run_can_change_has_its_reset()
    {
        // Coverage goes by the type that declares the reset method, so a reset has to be a method
        // of the type whose statics it restores; a lambda would be declared by a generated class
        // and cover nothing here.
        var covered = GameStatics.Resets.Select(r => r.Method.DeclaringType!).ToHashSet();
        var missing = new List<string>();
        foreach (var type in typeof(GameStatics).Assembly.GetTypes())
        {
            if (IsCompilerMade(type))
                continue;
            var owner = type.IsGenericType ? type.GetGenericTypeDefinition() : type;
            if (covered.Contains(owner) || GameStatics.KeptAcrossRuns.Contains(owner))
                continue;
            foreach (var field in type.GetFields(BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                // Constants and readonly fields cannot be reassigned. The backing fields of static
                // properties and events do count, as compiler-made members are passed over by type
                // and not by field.
                if (!field.IsLiteral && !field.IsInitOnly)
                    missing.Add($"{type.FullName}.{field.Name}");
            }
        }
        Assert.True(missing.Count == 0, "Statics without a reset in GameStatics.Resets: " + string.Join(", ", missing));
    }

    /// <summary>
    /// Each row holds a name, a change and a test for the fresh state. Both are delegates, so
    /// listing the rows changes nothing; the change happens inside the theory's host.
    /// </summary>
    public static TheoryData<string, Action, Func<bool>> ChangedStatics() => new()
    {
        { "the save record", () => SaveHolder.UnlockLevel(0, 3), () => !SaveHolder.IsLevelUnlocked(0, 3) },
        { "the level to start", () => GameLevelController.StartLevel = (2, 5), () => GameLevelController.StartLevel == (0, 0) },
        { "the closer camera", () => GameLevelController.ExtraZoom = true, () => !GameLevelController.ExtraZoom },
        { "the frame-rate readout", () => Fps.Enabled = true, () => !Fps.Enabled },
        { "the always-shown mouse", () => MenuController.AlwaysShowMouse = true, () => !MenuController.AlwaysShowMouse },
        { "the camera switches", () => CameraSettingsController.SetSsao(true), () => !CameraSettingsController.SsaoIsOn },
        { "the step counter", () => GameOverlayController.SetStepCounterEnabled(true), () => !GameOverlayController.StepCounterEnabled },
        { "the direction pad", () => ToggleOnscreenControls.SetShowDpad(true), () => !ToggleOnscreenControls.ShowDpad },
        { "the editor markers", () => Tile.DrawGizmos = true, () => !Tile.DrawGizmos },
        { "the debug panel", () => RuntimeDebugPanel.IsOpen = true, () => !RuntimeDebugPanel.IsOpen },
        { "the world catalogue", () => RuntimeWorldLevels.Default = new RuntimeWorldLevels(), () => RuntimeWorldLevels.Default.WorldCount > 0 },
    };

    [Theory]
    [MemberData(nameof(ChangedStatics))]
    public void A_fresh_run_starts_without_what_the_last_one_changed(string what, Action change, Func<bool> fresh)
    {
        using (new HeadlessGameHost())
        {
            change();
            // Without this check a change that had no effect would let the test pass without
            // proving a reset.
            Assert.False(fresh(), $"{what} did not change");
        }
        // No second host is made before this line, so the state must be fresh by the time Dispose
        // returns.
        Assert.True(fresh(), $"{what} outlived the run");
    }

    [Fact]
    public void A_fresh_run_calls_none_of_the_last_runs_listeners()
    {
        var heard = new List<string>();
        using (new HeadlessGameHost())
        {
            SaveHolder.OnSaveModified += _ => heard.Add("save");
            GameLevelController.OnStartLevel += (_, _) => heard.Add("level start");
            Board.OnFinishedMoving += () => heard.Add("move");
            MenuController.OnMenuOpened += () => heard.Add("menu");
            InputManager.ActiveControllerChanged += _ => heard.Add("controller");
            MoveToLevel.OnCameraMoved += () => heard.Add("camera");
            Localization.OnLanguageChanged += () => heard.Add("language");
        }
        using var host = new HeadlessGameHost();
        SaveHolder.UnlockLevel(0, 1);
        // A delegate without listeners is null, which is the state hoped for here, hence the
        // conditional call.
        Board.OnFinishedMoving?.Invoke();
        MenuController.RaiseMenuOpened();
        Localization.SetCurrentLanguage(Language.English);
        Assert.Empty(heard);
    }

    private static bool IsCompilerMade(Type type)
    {
        // A type nested in a generated one need not carry the attribute itself, so the enclosing
        // types are asked too, up to the outermost, whose DeclaringType is null.
        for (var t = type; t is not null; t = t.DeclaringType)
        {
            if (t.GetCustomAttribute<CompilerGeneratedAttribute>() is not null)
                return true;
        }
        return false;
    }
}
