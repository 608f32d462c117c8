/*
 * Builds a scene entirely in code. Build is the entry point: it runs the start-up calls, sets up
 * camera, light, ground and test character, then lays out the canvas. BuildScreens makes the
 * screen panels on that canvas and returns the UiManager that refers to them, which Build passes
 * to a GameManager created last. The class keeps no state beyond its constant name and colours, so
 * the references handed over in the AddComponent callbacks are what tie the objects together.
 */
using System.Numerics;
using Kestrove.Localization;
using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>
/// A development scene for the screen system and the debug aids, which no game scene holds: the screen
/// manager with its eight screens (the right-arrow key steps through them, the arrows step the settings
/// screen's tabs), the test character on a patch of ground (the stick or the movement keys hop it, restart sends
/// it home), the device label and an object that logs its life events.
/// </summary>
public static class DevAidsScene
{
    public const string Name = "DevAids";

    private static readonly Color Ground = WorldPalette.Jungle.Floor;
    private static readonly Color Figure = Colours.Amber;
    private static readonly Color Ink = Colours.Ink;

    public static void Build(Scene scene)
    {
        // Both start-up calls come before the first object, so what they set up is in place by the
        // time components are added.
        SingletonTemplates.AddStartUp();
        LocalizationStartUp.EnsureInitialized();

        var cameraObject = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = cameraObject.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 5f;
        camera.Clear = CameraClear.Gradient;
        camera.BackgroundColor = MenuKit.BackdropTop;
        camera.BackgroundBottom = MenuKit.BackdropBottom;
        var view = Quaternion.CreateFromYawPitchRoll(0.7f, 0.8f, 0f);
        cameraObject.Transform.Rotation = view;
        // Steps back 20 units from the origin along the camera's own turned Z axis, so the origin
        // stays in the middle of the view whatever angles are chosen above. The projection is
        // orthographic, so the distance does not change how large things look.
        cameraObject.Transform.Position = -Vector3.Transform(Vector3.UnitZ, view) * 20f;
        var sun = new SceneObject("Sun").AddComponent<Light>();
        sun.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(-0.6f, 0.9f, 0f);

        var ground = Primitives.Create(PrimitiveShape.Cube, "Ground", Ground);
        // A cube one unit high centred at -0.6 has its top at -0.1, just below the origin's
        // height.
        ground.Transform.Position = new Vector3(0, -0.6f, 0);
        ground.Transform.LocalScale = new Vector3(9, 1, 9);
        var tester = Primitives.Create(PrimitiveShape.Capsule, "Test character", Figure);
        tester.AddComponent<TestMovementScript>();
        tester.AddComponent<LogOnEnableOnDisable>();

        var canvas = MenuKit.CreateCanvas("Dev canvas");
        var screens = BuildScreens(canvas);
        var device = MenuKit.Label(canvas, "Device label", "Device in use", 40, 980, 600, 60);
        device.SceneObject.AddComponent<LogController>(l => l._text = device);
        new SceneObject(nameof(GameManager)).AddComponent<GameManager>(g => g._uiManager = screens);
    }

    private static UiManager BuildScreens(LayoutRect canvas)
    {
        // Each panel gets the same corner, offset and size, so panels that are active together
        // cover one another.
        T Screen<T>(string title) where T : UiScreen, new()
        {
            var panel = LayoutRect.Create(title, canvas);
            // Y runs downwards here, so (1, 0) is the top right corner; the offset then moves the
            // panel 40 left and 40 down.
            panel.AnchorMin = panel.AnchorMax = panel.Pivot = new Vector2(1, 0);
            panel.AnchoredPosition = new Vector2(-40, 40);
            panel.SizeDelta = new Vector2(560, 300);
            var face = panel.SceneObject.AddComponent<Image>();
            face.Color = MenuKit.Face;
            face.CornerRadius = 24f;
            var label = MenuKit.Label(panel, "Title", title, 20, 20, 520, 70, MenuKit.ButtonFont, TextAlign.Center);
            label.Color = Ink;
            return panel.SceneObject.AddComponent<T>();
        }
        var main = Screen<UiMainMenuScreen>("Main menu");
        var worlds = Screen<UiWorldSelectScreen>("World select");
        var levels = Screen<UiLevelSelectScreen>("Level select");
        var intro = Screen<UiWorldIntroScreen>("World intro");
        var relic = Screen<UiRelicRewardScreen>("Relic reward");
        var credits = Screen<UiCreditsScreen>("Credits");
        var pause = Screen<UiPauseScreen>("Pause");
        var settings = Screen<UiSettingsScreen>("Settings");

        var rect = LayoutRect.Of(settings.SceneObject);
        var tabTitle = MenuKit.Label(rect, "Tab title", "General", 20, 100, 520, 60, MenuKit.BodyFont, TextAlign.Center);
        tabTitle.Color = Ink;
        // The pages share one position inside the settings panel, so only one should be active at
        // a time.
        SceneObject Tab(string name, string text)
        {
            var page = MenuKit.Label(rect, name, text, 20, 160, 520, 60, MenuKit.BodyFont, TextAlign.Center);
            page.Color = Ink;
            return page.SceneObject;
        }
        var general = Tab("General tab", "Language, step counter");
        var video = Tab("Video tab", "Full screen, picture switches");
        var audio = Tab("Audio tab", "Volumes");
        // General stays active, matching the starting title and the one opaque dot.
        video.SetActive(false);
        audio.SetActive(false);
        var dots = new List<Image>();
        for (var i = 0; i < 3; i++)
        {
            // The dots start at 240, 270 and 300 and are 20 wide, so the row spans 240 to 320,
            // centred on 280, half the panel's 560.
            var dot = LayoutRect.Create("Dot", rect).Place(240 + i * 30, 250, 20, 20).SceneObject.AddComponent<Image>();
            dot.Color = Ink with { A = i == 0 ? 1f : 0.25f };
            // Half the dot's size, which rounds the square into a circle.
            dot.CornerRadius = 10f;
            dots.Add(dot);
        }
        settings._tabTitle = tabTitle;
        settings._generalTab = general;
        settings._videoTab = video;
        settings._audioTab = audio;
        settings._tabDots = dots;

        return new SceneObject(nameof(UiManager)).AddComponent<UiManager>(m =>
        {
            m._mainMenu = main;
            m._worldSelect = worlds;
            m._levelSelect = levels;
            m._worldIntro = intro;
            m._relicReward = relic;
            m._settings = settings;
            m._credits = credits;
            m._pause = pause;
        });
    }
}
