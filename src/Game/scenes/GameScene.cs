/*
 * Builds the "Game" scene in code, with the shared services first, then the board, the canvases
 * and menus, and last the controllers that need references to them. Build does the wiring: one
 * world catalogue goes to the menus, the intro and outro screens and the level flow, so a world
 * index means the same in all three. BuildOverlay and BuildIntroOutro each create a tree of
 * objects, hand its parts to a controller and return the result. The card and emblem helpers only
 * draw, choosing colours and shapes by world index. Most pieces start inactive and wait for a
 * controller to show them.
 */
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Kestrove.Utilities;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using static SceneUi;

/// <summary>
/// "Game": the board, the direction input, the level flow, the in-game overlay, the places of the pause panels
/// (empty here; the menus fill them), the loading camera, and the world intros and outros with the map flight
/// and the relic chest. The world scenes are loaded into it one at a time.
/// </summary>
public static partial class GameScene
{
    /// <summary>
    /// Shares the constant with SceneLoadHelper, so the name registered for this scene and the name
    /// used to load it cannot drift apart.
    /// </summary>
    public const string Name = SceneLoadHelper.GameSceneName;

    public static void Build(Scene scene)
    {
        var worlds = RuntimeWorldLevels.Default;

        SingletonTemplates.AddStartUp();
        // A run started here (development) still gets its save, terms and stored settings.
        new SceneObject(nameof(SaveManager)).AddComponent<SaveManager.SaveManager>();
        new SceneObject("Stored settings").AddComponent<ApplyStoredSettings>();
        // Runs before the overlay, the menus and the cards are built, since these create labels
        // from localization terms.
        Kestrove.Localization.LocalizationStartUp.EnsureInitialized();
        var board = new SceneObject(nameof(Board)).AddComponent<Board>();

        // With a culling mask of 0 this camera draws no objects, only its gradient. It starts
        // inactive and is handed to the level flow below as _loadingCamera.
        var loadingCamera = new SceneObject("LoadingCamera");
        var loading = loadingCamera.AddComponent<Camera>();
        loadingCamera.AddComponent<CameraSettingsController>();
        loading.Depth = 10f;
        loading.Clear = CameraClear.Gradient;
        loading.BackgroundColor = WorldColours.Jungle.BackdropTop;
        loading.BackgroundBottom = WorldColours.Jungle.BackdropBottom;
        loading.CullingMask = 0;
        loadingCamera.SetActive(false);

        var canvas = Canvas("GameCanvas", 0);
        var overlay = BuildOverlay(canvas);
        var thanks = At(canvas, "ThanksMessage", Centre, new Vector2(0, -300), new Vector2(1400, 120));
        Text(thanks, "Thank you for playing!", 64f, Cream);
        thanks.SceneObject.SetActive(false);

        // The overlay must exist by now because the menus take it as an argument; the flow further
        // down then takes its panels from the result.
        var menus = GameMenus.Build(gameOverlay: overlay, worlds: worlds);
        var menu = menus.MenuController;

        var introOutro = BuildIntroOutro(worlds);
        // The overlays' first buttons come last: they take the keys' focus back after the mouse, shown only on their own.
        foreach (var group in new[] { introOutro._introOverlay, introOutro._outroOverlay, introOutro._wonGameOverlay })
        {
            // The groups may be inactive at this point, so the search has to include inactive
            // objects or it could miss their buttons. It picks Play for the intro, NextWorld for
            // the outro and MainMenu for the closing overlay; a group without a button adds
            // nothing.
            if (group.IsAlive() && group.GetComponentInChildren<Button>(includeInactive: true) is { } first)
                menu._focusCandidates.Add(first.SceneObject);
        }

        // The callback reads the menus, the intro controller, the loading camera and the thanks
        // message, so this step has to stay below all of them. A new panel that the flow must
        // reach is wired here too.
        var flow = new SceneObject(nameof(GameLevelController)).AddComponent<GameLevelController>(c =>
        {
            c.worldLevels = worlds;
            c.thanksMessage = thanks.SceneObject;
            c.menu = menus.PauseMenu;
            c.worldSelect = menus.WorldSelectPanel;
            c.levelSelect = menus.LevelSelectPanel;
            c.settings = menus.SettingsPanel;
            c._menuController = menu;
            c.worldIntroOutroController = introOutro;
            c._loadingCamera = loadingCamera;
            c._transitionSfx = SoundCatalogue.Get("LevelTransition");
        });

        // The player input gets the finished flow controller, which is why it is created after it.
        new SceneObject(nameof(PlayerController)).AddComponent<PlayerController>(p => p.gameLevelController = flow);
        _ = board;
    }

    // ------------------------------------------------------------------ overlay and panels

    private static SceneObject BuildOverlay(LayoutRect canvas)
    {
        // The controller and the tag sit on this outer object, while only the inner Content is
        // handed over as _content. Content can therefore be hidden without switching off the
        // object that controls it.
        var overlay = Full(canvas, "GameOverlay");
        overlay.SceneObject.Tag = WorldIntroOutroController.DisableDuringOutroTag;
        // The labels and the strip wait in one group for the first level, so a world's loading sky shows alone.
        var root = Full(overlay, "Content");

        var card = Box(root, "Card", TopLeft, new Vector2(40, 36), new Vector2(300, 110), Shade, 28f).Layout;
        var levelLabel = Text(At(card, "LevelLabel", TopLeft, new Vector2(28, 15), new Vector2(260, 80)), "", 64f, Cream, TextAlign.Left);

        // The card above ends at 36 + 110 = 146, so starting at 160 leaves a gap of 14. Moving or
        // resizing the card means moving this box as well.
        var counter = Box(root, "StepCounter", TopLeft, new Vector2(40, 160), new Vector2(300, 64), Shade, 24f).Layout;
        var steps = Term(At(counter, "Label", TopLeft, new Vector2(28, 7), new Vector2(260, 50)), "Steps", 38f, Cream, TextAlign.Left);
        // The best count's pill is the label's own object, so it shows only with a record.
        var record = Box(root, "Record", TopLeft, new Vector2(360, 36), new Vector2(260, 64), Shade, 24f).Layout;
        var best = Term(record, "Best", 36f, Colours.Gold);
        record.SceneObject.SetActive(false);
        ControlsPage.BuildStrip(root);

        overlay.SceneObject.AddComponent<GameOverlayController>(o =>
        {
            o._content = root.SceneObject;
            o._levelLabel = levelLabel;
            o._stepCounter = counter.SceneObject;
            o._stepCounterLabel = steps;
            o._recordLabel = best;
        });
        return overlay.SceneObject;
    }

    // ------------------------------------------------------------------ intros and outros

    private static WorldIntroOutroController BuildIntroOutro(RuntimeWorldLevels worlds)
    {
        // The controller is added before any button exists because the buttons take its methods
        // Close, StartNewWorld and ExitToMenu as click handlers. Its fields are filled only at the
        // end, once the objects they point to are built.
        var root = new SceneObject("WorldIntroOutro");
        var controller = root.AddComponent<WorldIntroOutroController>();

        var content = Canvas("Content", 20, root);
        var frame = Full(content, "Frame");
        var intros = Full(frame, "Intros");
        var outros = Full(frame, "Outros");
        var overlays = Full(frame, "Overlays");

        var introList = new List<SceneObject?>();
        var outroList = new List<SceneObject?>();
        // Adds one intro and one outro per world in catalogue order, so the entry at index w in
        // either list belongs to world w. Skipping a world here would shift every later card.
        for (var w = 0; w < worlds.WorldCount; w++)
        {
            introList.Add(IntroCard(intros, w, worlds[w].WorldLocalizationKey));
            outroList.Add(OutroCard(outros, w));
        }

        var intro = Group(overlays, "Intro");
        Button(LayoutRect.Of(intro.SceneObject), "Play", "Menu/Start", Bottom, new Vector2(0, -120), new Vector2(420, 110), controller.Close);

        var outro = Group(overlays, "Outro");
        var outroRect = LayoutRect.Of(outro.SceneObject);
        // The pair is centred: 440 wide at -250 and 250, the buttons cover -470 to -30 and 30 to
        // 470, which leaves 60 between them.
        Button(outroRect, "NextWorld", "Outro/NextWorld", Bottom, new Vector2(-250, -110), new Vector2(440, 110), controller.StartNewWorld);
        Button(outroRect, "MainMenu", "Menu/ExitToMenu", Bottom, new Vector2(250, -110), new Vector2(440, 110), controller.ExitToMenu);

        // The closing overlay covers the last world's outro: all three relics, and the thanks.
        var won = Group(overlays, "WonGame");
        var wonRect = LayoutRect.Of(won.SceneObject);
        Fill(wonRect, "Backdrop", Colours.Night);
        // The count is fixed at three because RelicEmblem has three drawings, whatever the
        // catalogue holds. The offsets come out as -300, 0 and 300, so emblems 220 wide stand 80
        // apart.
        for (var w = 0; w < 3; w++)
            RelicEmblem(At(wonRect, $"Relic {w}", Centre, new Vector2((w - 1) * 300, -300), new Vector2(220, 220)), w);
        Term(At(wonRect, "Thanks", Centre, new Vector2(0, 90), new Vector2(1500, 380)), "Credits/Text", 40f, Cream);
        Button(wonRect, "MainMenu", "Menu/ExitToMenu", Bottom, new Vector2(0, -110), new Vector2(440, 110), controller.ExitToMenu);

        // The map and the chest are given the root and not Content, so switching Content off below
        // does not switch off the root they are built from.
        var map = BuildWorldMap(root);
        var chest = BuildChest(root);

        controller._content = content.SceneObject;
        controller._introOverlay = intro;
        controller._outroOverlay = outro;
        controller._wonGameOverlay = won;
        controller._intros = [.. introList];
        controller._outros = [.. outroList];
        controller._introSequence = map;
        controller._chestOpenSequence = chest;
        controller._fanfare = SoundCatalogue.Get("Fanfare");
        // Each card is inactive by itself as well, so showing one takes two steps: activating
        // Content and activating the card.
        content.SceneObject.SetActive(false);
        return controller;
    }

    // The world's title on a band across the screen.
    private static SceneObject IntroCard(LayoutRect parent, int world, string titleTerm)
    {
        var colours = WorldColours.For(world);
        var card = Full(parent, $"Intro {world}");
        // The with expression makes a copy with a new alpha, so the world's shared palette colour
        // stays as it is.
        var band = Box(card, "Band", Centre, new Vector2(0, -60), new Vector2(1920, 330), colours.Deep with { A = 0.82f }).Layout;
        Box(band, "Stripe", Bottom, new Vector2(0, 0), new Vector2(1920, 10), colours.Accent);
        // Worlds count from 0 in code and from 1 on screen, so world 0 shows "1". In the band of
        // 330 the number takes 40 to 110, the title 110 to 280 and the stripe the last 10.
        Text(At(band, "Number", Top, new Vector2(0, 40), new Vector2(800, 70)), (world + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 60f, colours.Accent);
        Term(At(band, "Title", Top, new Vector2(0, 110), new Vector2(1600, 170)), titleTerm, 140f, Cream);
        card.SceneObject.AddComponent<SlideIn>();
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    // The world's relic drawn large, with the news.
    private static SceneObject OutroCard(LayoutRect parent, int world)
    {
        var colours = WorldColours.For(world);
        var card = Full(parent, $"Outro {world}");
        Fill(card, "Backdrop", colours.Deep with { A = 0.9f });
        Box(card, "Halo", Centre, new Vector2(0, -170), new Vector2(360, 360), colours.Accent with { A = 0.3f }, 180f);
        // The clear box draws nothing itself; it gives the emblem a parent rectangle at the same
        // centre as the halo, so the two must be moved together.
        RelicEmblem(LayoutRect.Of(Box(card, "Relic", Centre, new Vector2(0, -170), new Vector2(220, 220), Color.Clear).SceneObject), world);
        Term(At(card, "Complete", Centre, new Vector2(0, 90), new Vector2(1600, 140)), "Outro/WorldComplete", 110f, Cream);
        Term(At(card, "Found", Centre, new Vector2(0, 200), new Vector2(1600, 80)), "Outro/RelicFound", 48f, colours.Accent);
        card.SceneObject.AddComponent<SlideIn>();
        card.SceneObject.SetActive(false);
        return card.SceneObject;
    }

    // A flat picture of the relic of the chest scene: the jade mask, the crystal flake, the golden sun.
    private static void RelicEmblem(LayoutRect rect, int world)
    {
        // The drawings repeat every three worlds: world 3 gets the mask again and world 4 the
        // crystal. For the indices passed in, the default case means a remainder of 2.
        switch (world % 3)
        {
            case 0:
                // The middle leaf is lighter and sits 14 higher, at -106 against -92. The outer
                // leaves reach down to -47 and the face starts at -76, so the face has to be added
                // after them to cover their lower ends.
                foreach (var x in new[] { -50f, 0f, 50f })
                    Box(rect, "Leaf", Centre, new Vector2(x, -92 - (x == 0 ? 14 : 0)), new Vector2(44, 90), x == 0 ? Colours.LeafLight : Colours.Leaf, 22f);
                Box(rect, "Face", Centre, new Vector2(0, 14), new Vector2(160, 180), Colours.RelicJungle, 70f).BorderWidth = 8f;
                foreach (var x in new[] { -36f, 36f })
                    Box(rect, "Eye", Centre, new Vector2(x, -4), new Vector2(38, 28), Colours.Gold, 14f);
                Box(rect, "Mouth", Centre, new Vector2(0, 56), new Vector2(56, 12), Colours.LeafDeep, 6f);
                break;
            case 1:
                Box(rect, "Shaft", Centre, Vector2.Zero, new Vector2(56, 220), Colours.RelicIce, 20f).BorderWidth = 6f;
                Box(rect, "Cross", Centre, Vector2.Zero, new Vector2(220, 56), Colours.RelicIce, 20f).BorderWidth = 6f;
                // A short bar across each arm near its end.
                foreach (var (x, y) in new[] { (0f, -80f), (0f, 80f), (-80f, 0f), (80f, 0f) })
                    Box(rect, "Tip", Centre, new Vector2(x, y), x == 0 ? new Vector2(84, 24) : new Vector2(24, 84), Colours.RelicIce, 12f).BorderWidth = 4f;
                Box(rect, "Core", Centre, Vector2.Zero, new Vector2(90, 90), Cream, 45f);
                break;
            default:
                // The rays are 240 long and the disc added over them is 160 across, so 40 of each
                // ray shows at either end.
                Box(rect, "RayAcross", Centre, Vector2.Zero, new Vector2(240, 44), Colours.RelicDesert, 22f);
                Box(rect, "RayDown", Centre, Vector2.Zero, new Vector2(44, 240), Colours.RelicDesert, 22f);
                Box(rect, "Disc", Centre, Vector2.Zero, new Vector2(160, 160), Colours.RelicDesert, 80f).BorderWidth = 8f;
                Box(rect, "Eye", Centre, Vector2.Zero, new Vector2(50, 50), Colours.Turquoise, 25f);
                break;
        }
    }
}
