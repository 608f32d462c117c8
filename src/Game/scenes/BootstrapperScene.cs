using System.Numerics;
using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.UI;
using static SceneUi;

/// <summary>
/// "Bootstrapper": the once-per-run start-up (input, audio, the save store) and the two splashes, the maker's
/// logo and the game's title, before the main menu.
/// </summary>
public static class BootstrapperScene
{
    public const string Name = SceneLoadHelper.BootstrapperSceneName;

    private static readonly Color Night = Colours.Night;
    private static readonly Color MakerGold = Colours.Gold;
    private static readonly Color MakerInk = Colours.Ink;
    private static readonly Color TitleTop = Colours.MenuBackdropTop;
    private static readonly Color Terracotta = Colours.Terracotta;
    private static readonly Color Ochre = Colours.Ochre;
    private static readonly Color Turquoise = Colours.Turquoise;

    public static void Build(Scene scene)
    {
        new SceneObject(nameof(RunBeforeAnythingElse)).AddComponent<RunBeforeAnythingElse>();
        SingletonTemplates.AddStartUp();
        // One store for the whole run: it keeps itself across loads and refuses a second copy.
        new SceneObject(nameof(SaveManager)).AddComponent<SaveManager.SaveManager>();
        new SceneObject("Stored settings").AddComponent<ApplyStoredSettings>();
        Kestrove.Localization.LocalizationStartUp.EnsureInitialized();

        var cameraObject = new SceneObject("SplashCamera");
        var camera = cameraObject.AddComponent<Camera>();
        camera.Clear = CameraClear.SolidColor;
        camera.BackgroundColor = Night;

        var canvas = Canvas("SplashCanvas", 0);
        var logo = Group(canvas, "QuorrinLogo");
        BuildMakerLogo(LayoutRect.Of(logo.SceneObject));
        var title = Group(canvas, "VellowickTitle");
        BuildTitle(LayoutRect.Of(title.SceneObject));

        new SceneObject(nameof(Bootstrapper)).AddComponent<Bootstrapper>(b =>
        {
            b._quorrinLogoSplash = logo;
            b._vellowickTotemSplash = title;
        });
    }

    // The maker's mark: a rounded gold tile with a Q, the name under it.
    private static void BuildMakerLogo(LayoutRect root)
    {
        Fill(root, "Background", Night);
        Box(root, "Tile", Centre, new Vector2(0, -90), new Vector2(300, 300), MakerGold, 70f);
        var letter = At(root, "Letter", Centre, new Vector2(0, -100), new Vector2(300, 300));
        Text(letter, "Q", 230f, MakerInk);
        Box(root, "Underline", Centre, new Vector2(0, 150), new Vector2(420, 8), MakerGold, 4f);
        var name = At(root, "Name", Centre, new Vector2(0, 220), new Vector2(900, 120));
        Text(name, "QUORRIN", 96f, Cream);
    }

    // The game's title over a jungle dusk, beside a small carved totem.
    private static void BuildTitle(LayoutRect root)
    {
        Fill(root, "Background", TitleTop);
        Box(root, "Ground", Bottom, Vector2.Zero, new Vector2(1920, 300), Colours.MenuBackdropBottom);
        // The title sits inside the evening sun, with room to spare in every font.
        Box(root, "Sun", Centre, new Vector2(120, -10), new Vector2(820, 820), new Color(1f, 0.85f, 0.45f, 0.35f), 410f);

        var totem = At(root, "Totem", Centre, new Vector2(-560, 40), new Vector2(240, 560));
        // The wings first, so the carved blocks stand in front of them.
        Box(totem, "Wings", TopLeft, new Vector2(-70, 196), new Vector2(380, 46), Terracotta, 20f).BorderWidth = 6f;
        Block(totem, "Head", 0f, 170f, Turquoise);
        Block(totem, "Body", 180f, 170f, Ochre);
        Block(totem, "Base", 360f, 190f, Terracotta);

        var shadow = At(root, "TitleShadow", Centre, new Vector2(125, 5), new Vector2(760, 200));
        Text(shadow, "Vellowick", 150f, new Color(0.05f, 0.12f, 0.08f, 0.6f));
        var text = At(root, "Title", Centre, new Vector2(120, 0), new Vector2(760, 200));
        Text(text, "Vellowick", 150f, Cream);
    }

    // One carved block of the totem: a face with two eyes and a beak.
    private static void Block(LayoutRect totem, string name, float top, float height, Color colour)
    {
        var block = Box(totem, name, TopLeft, new Vector2(0, top), new Vector2(240, height), colour, 24f);
        var rect = block.Layout;
        block.BorderWidth = 6f;
        block.BorderColor = MakerInk;
        Box(rect, "EyeLeft", TopLeft, new Vector2(50, height * 0.28f), new Vector2(44, 44), Cream, 22f);
        Box(rect, "EyeRight", TopLeft, new Vector2(146, height * 0.28f), new Vector2(44, 44), Cream, 22f);
        Box(rect, "PupilLeft", TopLeft, new Vector2(62, height * 0.28f + 12), new Vector2(20, 20), MakerInk, 10f);
        Box(rect, "PupilRight", TopLeft, new Vector2(158, height * 0.28f + 12), new Vector2(20, 20), MakerInk, 10f);
        Box(rect, "Beak", TopLeft, new Vector2(95, height * 0.6f), new Vector2(50, 40), MakerGold, 8f);
    }
}
