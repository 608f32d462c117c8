/*
 * Builds the menu panels out of MenuKit's controls and hands the callers the objects they need to
 * drive them. BuildSelection and BuildSettings follow the same path: create the panel under the
 * given canvas, place its controls, pass those controls to the components that work with them,
 * switch the panel off and return its handles. Controls are created before the components that
 * refer to them, so that order has to be kept. The class holds no changing state of its own;
 * clicks reach MenuController.Instance, WorldSelect or Settings. The catalogue from LoadCatalogue
 * can serve as the worlds that BuildSelection lays out as cards.
 */
using System.Numerics;
using Ui;
using Vellowick.Engine;
using Vellowick.Engine.UI;

/// <summary>The panels that the main menu and the pause menu share: world and level selection, settings and the controls page.</summary>
public static class MenuPanels
{
    /// <summary>
    /// Panel sizes are in units of the 1920 by 1080 reference resolution, so a height has to stay
    /// below 1080 to fit the canvas. The same constants size the panel and place its children,
    /// which keeps rows centred when a value changes. Many inner offsets are plain numbers, though,
    /// and need checking by hand.
    /// </summary>
    public const float WorldPanelWidth = 1500f;
    public const float WorldPanelHeight = 860f;
    public const float LevelPanelWidth = 1000f;
    public const float LevelPanelHeight = 940f;
    public const float SettingsWidth = 1300f;
    public const float SettingsHeight = 940f;

    /// <summary>What the selection panels consist of.</summary>
    public sealed class Selection
    {
        public required SceneObject WorldPanel { get; init; }
        public required SceneObject LevelPanel { get; init; }
        public required WorldSelect WorldSelect { get; init; }
        /// <summary>
        /// Falls back to the world panel's back button when the catalogue has no worlds, so there
        /// is a button to focus in either case.
        /// </summary>
        public required Button FirstWorldButton { get; init; }
        public required Button LevelBackButton { get; init; }
        /// <summary>
        /// In world order, so index 0 opens world 0; empty when the catalogue has no worlds.
        /// </summary>
        public required IReadOnlyList<Button> WorldButtons { get; init; }
    }

    /// <summary>The settings panel and its first control.</summary>
    public sealed class SettingsPanel
    {
        public required SceneObject Panel { get; init; }
        public required Settings Settings { get; init; }
        public required Button FirstTab { get; init; }
        public required Button BackButton { get; init; }
    }

    // Each world's card carries its own colours.
    /// <summary>The world selection (a card per world with its step trophy) and the level selection with its scrolling list.</summary>
    public static Selection BuildSelection(LayoutRect canvas, RuntimeWorldLevels worlds, SceneObject worldSelectHost)
    {
        var worldPanel = MenuKit.Panel(canvas, "World selection", WorldPanelWidth, WorldPanelHeight);
        MenuKit.Title(worldPanel, "Menu/ChooseWorld", WorldPanelWidth);
        var levelPanel = MenuKit.Panel(canvas, "Level selection", LevelPanelWidth, LevelPanelHeight);

        // Added before the cards, because each card's click handler captures this component. Its
        // fields are filled further down, once the level panel's parts exist, and the handlers run
        // only on a click.
        var worldSelect = worldSelectHost.AddComponent<WorldSelect>();
        var cards = new List<Button>();
        // At least 1, so that the card width below is not divided by zero for an empty catalogue.
        // The loop uses the real count and then adds no card.
        var count = Math.Max(1, worlds.WorldCount);
        var gap = 40f;
        // Cards shrink only when they would not fit between margins of 40. Three worlds would
        // allow (1500 - 80 - 80) / 3 = 446, so they are capped at 420 and the row of 1340 starts
        // at x = 80; four worlds get 325 each and the row starts at x = 40.
        var cardWidth = MathF.Min(420f, (WorldPanelWidth - 80f - gap * (count - 1)) / count);
        var rowWidth = cardWidth * count + gap * (count - 1);
        for (var w = 0; w < worlds.WorldCount; w++)
        {
            // A for loop has a single w that its lambdas would share, so without this copy each
            // card would open the world number that w holds after the loop.
            var world = w;
            var x = (WorldPanelWidth - rowWidth) / 2f + w * (cardWidth + gap);
            cards.Add(WorldCard(worldPanel, worlds, world, x, 160f, cardWidth, 520f, () => worldSelect.OpenWorld(world)));
        }
        var worldBack = BackButton(worldPanel, WorldPanelWidth, WorldPanelHeight);
        // The instance is looked up at the click, not while the panel is built, so the controller
        // need not exist yet at this point.
        worldBack.OnClick.AddListener(static () => MenuController.Instance.Back());

        var title = MenuKit.Title(levelPanel, "", LevelPanelWidth);
        var scroll = MenuKit.ScrollList(levelPanel, "Level list", 80f, 150f, LevelPanelWidth - 160f, 600f, out var content);
        var levelBack = BackButton(levelPanel, LevelPanelWidth, LevelPanelHeight);
        levelBack.OnClick.AddListener(static () => MenuController.Instance.Back());

        worldSelect._levelSelectionPanel = levelPanel.SceneObject;
        worldSelect.levelSelectionHolder = content.SceneObject;
        // The entry width is what remains of the list: 1000 less 160 for the side margins, 44 that
        // ScrollList keeps free for the scroll bar and 28 for the layout's left and right padding,
        // which gives 768. Change it together with those numbers in ScrollList.
        worldSelect.levelSelctionEntry = LevelEntryTemplate(LevelPanelWidth - 160f - 44f - 28f);
        worldSelect.worldLevels = worlds;
        worldSelect._scrollView = scroll;
        worldSelect._levelListTitle = title;
        worldSelect._backButton = levelBack;

        // Both panels start hidden, and only after everything in them has been built and
        // connected.
        worldPanel.SceneObject.SetActive(false);
        levelPanel.SceneObject.SetActive(false);
        return new Selection
        {
            WorldPanel = worldPanel.SceneObject,
            LevelPanel = levelPanel.SceneObject,
            WorldSelect = worldSelect,
            FirstWorldButton = cards.Count > 0 ? cards[0] : worldBack,
            LevelBackButton = levelBack,
            WorldButtons = cards,
        };
    }

    /// <summary>
    /// Lays out one world's card from top to bottom: picture, title, trophy caption, steps and
    /// trophy slot, which ends at y = 492 within the card's height of 520. The label texts that
    /// depend on the world are left empty here, and their labels go to StepTrophyDisplay.
    /// </summary>
    private static Button WorldCard(LayoutRect panel, RuntimeWorldLevels worlds, int world, float x, float y, float width, float height, Action open)
    {
        var button = MenuKit.ButtonFrame(panel, $"World {world + 1}", x, y, width, height, out var frame);
        // The world's own ground colours, so a card looks like the levels it opens.
        var palette = WorldPalette.For(world);
        var (top, bottom) = (palette.Floor, palette.Earth);
        var picture = LayoutRect.Create("Picture", button.Layout).Place(16, 16, width - 32, 200);
        var pictureImage = MenuKit.Gradient(picture, top, bottom, MenuKit.CornerRadius - 4f);
        // The picture covers part of the button's face, so it must not catch the pointer itself.
        // As a follower of the focus frame it is greyed out together with the face.
        pictureImage.RaycastTarget = false;
        frame.Followers.Add(pictureImage);

        var title = MenuKit.TermLabel(button.Layout, "Title", "", 16, 232, width - 32, 64, 46f, TextAlign.Center);
        title.Color = MenuKit.FaceText;
        var caption = MenuKit.TermLabel(button.Layout, "Trophy caption", "Menu/StepTrophy", 16, 310, width - 32, 48, 30f, TextAlign.Center);
        caption.Color = MenuKit.FaceText;
        var steps = MenuKit.Label(button.Layout, "Steps", "", 16, 360, width - 32, 56, MenuKit.BodyFont, TextAlign.Center);
        steps.Color = MenuKit.FaceText;
        frame.Followers.AddRange([title, caption, steps]);

        // The trophy's place is always drawn; the gold trophy fills it once won.
        var slot = LayoutRect.Create("Trophy slot", button.Layout).Place(width / 2 - 36, 420, 72, 72);
        var slotImage = slot.SceneObject.AddComponent<Image>();
        slotImage.Color = Color.Clear;
        slotImage.BorderColor = MenuKit.FaceText with { A = 0.5f };
        slotImage.BorderWidth = 3f;
        // Half of the 72 unit side, which turns the square into a circle; the trophy inside fills
        // the same square and uses the same radius.
        slotImage.CornerRadius = 36f;
        slotImage.RaycastTarget = false;
        var trophyRect = LayoutRect.Create("Trophy", slot).FillParent();
        var trophy = trophyRect.SceneObject.AddComponent<Image>();
        trophy.Color = MenuKit.Gold;
        trophy.BorderColor = Colours.GoldDeep;
        trophy.BorderWidth = 4f;
        trophy.CornerRadius = 36f;
        trophy.RaycastTarget = false;
        trophyRect.SceneObject.SetActive(false);

        // A world not yet reached shows a padlock where its steps and trophy would be.
        var padlock = MenuKit.Padlock(button.Layout, "Lock", width / 2 - 50, 330, 100, MenuKit.FaceText with { A = 0.75f });
        // The padlock spans y = 330 to 430 and so overlaps the caption, the steps and the slot.
        // The mark therefore gets both sides: the lock, and the objects that belong to an open
        // world only. The title and picture are in neither, so they stay for a locked world too.
        button.SceneObject.AddComponent<LockedMark>(m =>
        {
            m._world = world;
            m._lock = padlock.SceneObject;
            m._openOnly.AddRange([caption.SceneObject, steps.SceneObject, slot.SceneObject]);
        });
        button.SceneObject.AddComponent<StepTrophyDisplay>(d =>
        {
            d._worldLevels = worlds;
            d._worldIndex = world;
            d._titleLocalize = title;
            d._stepCount = steps;
            d._trophy = trophy;
        });
        button.OnClick.AddListener(open);
        return button;
    }

    /// <summary>One entry of the level list: a button with the level's name on the left and its steps on the right.</summary>
    private static SceneObject LevelEntryTemplate(float width)
    {
        const float height = 76f;
        var template = SceneObject.CreateTemplate("Level entry");
        var rect = template.AddComponent<LayoutRect>();
        rect.SizeDelta = new Vector2(width, height);
        var face = template.AddComponent<Image>();
        face.Color = MenuKit.EntryFace;
        face.CornerRadius = MenuKit.CornerRadius;
        var button = template.AddComponent<Button>();
        button.Looks = MenuKit.Looks;
        // The ring is 12 units larger than the entry, 6 on each side, and its corner radius grows
        // by the same 6 so that the curves stay parallel. It starts disabled; FocusFrame.Refresh
        // switches it on for focus or hover.
        var ring = LayoutRect.Create("Focus ring", rect).FillParent();
        ring.SizeDelta = new Vector2(12, 12);
        var ringImage = ring.SceneObject.AddComponent<Image>();
        ringImage.Color = Color.Clear;
        ringImage.BorderColor = MenuKit.Gold;
        ringImage.BorderWidth = 5f;
        ringImage.CornerRadius = MenuKit.CornerRadius + 6f;
        ringImage.RaycastTarget = false;
        ringImage.Enabled = false;
        var name = MenuKit.Label(rect, "Name", "", 28, 0, width * 0.45f, height, MenuKit.ButtonFont);
        var steps = MenuKit.Label(rect, "Steps", "", width * 0.45f, 0, width * 0.55f - 28, height, MenuKit.BodyFont, TextAlign.Right);
        // Shares the right end of the entry with the step count: at a width of 768 both end at x =
        // 740, and the padlock begins at 694.
        var padlock = MenuKit.Padlock(rect, "Lock", width - 28 - 46, (height - 46) / 2, 46, MenuKit.MutedText);
        template.AddComponent<LockedMark>(m =>
        {
            m._lock = padlock.SceneObject;
            m._openOnly.Add(steps.SceneObject);
        });
        var select = MenuKit.Sound(template, MenuKit.SelectSound);
        var click = MenuKit.Sound(template, MenuKit.ClickSound);
        // The click sound is handed over as a field rather than attached to the button here,
        // because copies of the template start without listeners; FocusFrame.OnCreated attaches it
        // for each copy.
        template.AddComponent<FocusFrame>(f =>
        {
            f.Target = button;
            f.Ring = ringImage;
            f.Followers.AddRange([name, steps]);
            f.SelectSound = select;
            f.ClickSound = click;
        });
        return template;
    }

    /// <summary>The settings panel: sound, graphics and game pages behind tabs, the controls page, reset and back.</summary>
    public static SettingsPanel BuildSettings(LayoutRect canvas)
    {
        var panel = MenuKit.Panel(canvas, "Settings", SettingsWidth, SettingsHeight);
        MenuKit.Title(panel, "Menu/Settings", SettingsWidth, 30f);

        var tabNames = new[] { ("Sound", "Settings/Audio"), ("Graphics", "Settings/Graphics"), ("Game", "Settings/Game") };
        var tabWidth = 320f;
        // Centres the tabs with gaps of 30: (1300 - 960 - 60) / 2 = 140, so they start at x = 140,
        // 490 and 840.
        var tabsX = (SettingsWidth - tabWidth * tabNames.Length - 30f * (tabNames.Length - 1)) / 2f;
        var tabs = new List<Button>();
        var pages = new List<LayoutRect>();
        for (var i = 0; i < tabNames.Length; i++)
        {
            var (tabName, tabTerm) = tabNames[i];
            tabs.Add(MenuKit.Button(panel, tabName + " tab", tabTerm, tabsX + i * (tabWidth + 30f), 130f, tabWidth, 72f));
            var page = LayoutRect.Create(tabName + " page", panel).Place(100f, 240f, SettingsWidth - 200f, 480f);
            pages.Add(page);
        }
        var rowWidth = SettingsWidth - 200f;
        // Rows are 76 high, which leaves a gap of 16. The fifth row starts at 368 and ends at 444,
        // inside the page's 480; a sixth would run past it.
        const float step = 92f;

        var audio = pages[0];
        var master = MenuKit.SliderRow(audio, "Master", "Settings/MasterVolume", 0, 0, rowWidth);
        var music = MenuKit.SliderRow(audio, "Music", "Settings/MusicVolume", 0, step, rowWidth);
        var effects = MenuKit.SliderRow(audio, "Effects", "Settings/EffectsVolume", 0, step * 2, rowWidth);
        var menuSounds = MenuKit.SliderRow(audio, "Menu sounds", "Settings/InterfaceVolume", 0, step * 3, rowWidth);

        var graphics = pages[1];
        var fullscreen = MenuKit.ToggleRow(graphics, "Full screen", "Settings/FullScreen", 0, 0, rowWidth);
        var post = MenuKit.ToggleRow(graphics, "Post-processing", "Settings/PostProcessing", 0, step, rowWidth);
        var bloom = MenuKit.ToggleRow(graphics, "Bloom", "Settings/Bloom", 0, step * 2, rowWidth);
        var ssao = MenuKit.ToggleRow(graphics, "Ambient occlusion", "Settings/AmbientOcclusion", 0, step * 3, rowWidth);
        var antiAliasing = MenuKit.ToggleRow(graphics, "Anti-aliasing", "Settings/AntiAliasing", 0, step * 4, rowWidth);

        var game = pages[2];
        var stepCounter = MenuKit.ToggleRow(game, "Step counter", "Settings/StepCounter", 0, 0, rowWidth);
        var fps = MenuKit.ToggleRow(game, "Frame rate", "Settings/FpsDisplay", 0, step, rowWidth);
        var zoom = MenuKit.ToggleRow(game, "Zoom", "Settings/Zoom", 0, step * 2, rowWidth);
        var dpad = MenuKit.ToggleRow(game, "Direction pad", "Settings/ShowDpad", 0, step * 3, rowWidth);
        var language = MenuKit.DropdownRow(game, "Language", "Settings/Language", 0, step * 4, rowWidth);

        // Only the first page starts visible, in keeping with the tab marked as open below.
        // ColumnNavigation takes the first page with shown controls, so two visible pages would
        // leave the later one without links.
        pages[1].SceneObject.SetActive(false);
        pages[2].SceneObject.SetActive(false);
        // Buttons and pages are paired by index, so both lists have to keep the order of tabNames.
        panel.SceneObject.AddComponent<TabUi>(t =>
        {
            for (var i = 0; i < tabs.Count; i++)
                t.tabs.Add(new TabUi.Tab { Button = tabs[i], Page = pages[i].SceneObject });
        });
        MarkOpenTab(tabs, 0);
        for (var i = 0; i < tabs.Count; i++)
        {
            // A copy for each tab, since the click handler would otherwise see the loop's final i,
            // which matches no tab and would leave them all cream.
            var index = i;
            tabs[i].OnClick.AddListener(() => MarkOpenTab(tabs, index));
        }

        const float bottomY = SettingsHeight - 150f;
        var buttonWidth = 340f;
        // Three buttons of 340 with gaps of 40 take 1100, so the row starts at x = 100 and lines
        // up with the pages above.
        var buttonsX = (SettingsWidth - buttonWidth * 3 - 40f * 2) / 2f;
        var controls = MenuKit.Button(panel, "Controls", "Menu/Controls", buttonsX, bottomY, buttonWidth, 84f, static () => MenuController.Instance.OpenControls());
        // Gets no click action yet, because the Settings component it calls is added only after
        // all controls exist.
        var reset = MenuKit.Button(panel, "Reset", "Settings/Reset", buttonsX + buttonWidth + 40f, bottomY, buttonWidth, 84f);
        var back = MenuKit.Button(panel, "Back", "Menu/Back", buttonsX + (buttonWidth + 40f) * 2, bottomY, buttonWidth, 84f, clickSound: MenuKit.BackSound);
        back.SceneObject.AddComponent<CancelButton>();
        // The columns must follow the order of the tabs: with as many columns as tabs, up from a
        // page's first row leads to the tab of the same index. Within a column the order is that
        // of the rows on screen, and a new row has to be added here to be reachable by keys or
        // pad.
        panel.SceneObject.AddComponent<ColumnNavigation>(n =>
        {
            n.Top.AddRange(tabs);
            n.Columns.Add([master, music, effects, menuSounds]);
            n.Columns.Add([fullscreen, post, bloom, ssao, antiAliasing]);
            n.Columns.Add([stepCounter, fps, zoom, dpad, language]);
            n.Bottom.AddRange([controls, reset, back]);
        });

        var settings = panel.SceneObject.AddComponent<Settings>(s =>
        {
            s.masterSlider = master;
            s.bgmSlider = music;
            s.sfxSlider = effects;
            s.uiSlider = menuSounds;
            s.fullscreenToggle = fullscreen;
            s.postProcessingToggle = post;
            s.bloomToggle = bloom;
            s.ssaoToggle = ssao;
            s.antiAliasingToggle = antiAliasing;
            s.stepCounterToggle = stepCounter;
            s.fpsDisplayToggle = fps;
            s.zoomToggle = zoom;
            s.showDpadToggle = dpad;
            s.languageDropdown = language;
            s._backButtons.Add(back);
        });
        reset.OnClick.AddListener(settings.ResetValues);
        panel.SceneObject.SetActive(false);
        return new SettingsPanel { Panel = panel.SceneObject, Settings = settings, FirstTab = tabs[0], BackButton = back };
    }

    // The open tab is marked by its green face, the others are cream; the focus stays the gold ring.
    private static void MarkOpenTab(List<Button> tabs, int open)
    {
        for (var i = 0; i < tabs.Count; i++)
        {
            // Finds the face because ButtonFrame puts that image on the button's own object, while
            // the focus ring sits on a child. Only the colour changes here; the pages are given to
            // TabUi.
            if (tabs[i].GetComponent<Image>() is { } face)
                face.Color = i == open ? MenuKit.CurrentFace : MenuKit.Face;
        }
    }

    /// <summary>The controls page: a labelled picture of the device in use.</summary>
    public static (SceneObject Panel, Button Back) BuildControls(LayoutRect canvas) => ControlsPage.Build(canvas);

    /// <summary>A back button centred at a panel's bottom; the "Cancel" button presses it too.</summary>
    public static Button BackButton(LayoutRect panel, float panelWidth, float panelHeight)
    {
        // Centred across the panel, with its top 130 above the bottom edge, which leaves 46 below
        // its height of 84. No action is attached, so the caller adds its own listener, as
        // BuildSelection does for both of its panels.
        var back = MenuKit.Button(panel, "Back", "Menu/Back", (panelWidth - 360f) / 2f, panelHeight - 130f, 360f, 84f, clickSound: MenuKit.BackSound);
        back.SceneObject.AddComponent<CancelButton>();
        return back;
    }

    /// <summary>A small readout of the frame rate in the top right corner, shown while the setting is on.</summary>
    public static Fps BuildFpsReadout(LayoutRect canvas)
    {
        var rect = LayoutRect.Create("Frame rate", canvas);
        // Anchor and pivot are the same corner, so the offset below is measured from it: the right
        // edge stays 24 in from the side and the top edge 16 down, at any canvas size.
        rect.AnchorMin = rect.AnchorMax = new Vector2(1, 0);
        rect.Pivot = new Vector2(1, 0);
        rect.AnchoredPosition = new Vector2(-24, 16);
        rect.SizeDelta = new Vector2(160, 48);
        var label = rect.SceneObject.AddComponent<Label>();
        label.FontSize = 32f;
        label.Color = MenuKit.Gold;
        label.Align = TextAlign.Right;
        label.RaycastTarget = false;
        // Starts hidden; the label is handed to the Fps component below.
        label.Enabled = false;
        return rect.SceneObject.AddComponent<Fps>(f => f._text = label);
    }

    /// <summary>The game's world catalogue; when it cannot be read the error is logged and the selection stays empty.</summary>
    public static RuntimeWorldLevels LoadCatalogue()
    {
        // Only read and format errors are caught, and the caller then gets an empty catalogue
        // instead of null. Any other exception passes through to the caller.
        try
        {
            return RuntimeWorldLevels.Default;
        }
        catch (Exception e) when (e is IOException or FormatException or UnauthorizedAccessException)
        {
            Log.Error($"The world catalogue could not be read: {e.Message}");
            return new RuntimeWorldLevels();
        }
    }
}
