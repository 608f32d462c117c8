using Vellowick.Engine;

/// <summary>
/// The game's colours that are not one world's: gold, the light text and dark ink, lava, the scenery's stone,
/// wood and leaves, the relics, and the menus' own. Tiles, menus, the intro and outro sets, the splashes and the
/// demonstration scene all take their colours from here or from a <see cref="WorldPalette"/>, so a colour is
/// changed in one place.
/// </summary>
public static class Colours
{
    // Bright things: coins, bands and highlights, and the glow they give.
    public static readonly Color Gold = new(1f, 0.8f, 0.24f);
    public static readonly Color GoldGlow = new(0.55f, 0.38f, 0.05f);
    public static readonly Color GoldDeep = new(0.72f, 0.5f, 0.1f);

    /// <summary>The warm accent of controller glyphs and the debug aids' figure.</summary>
    public static readonly Color Amber = new(0.95f, 0.66f, 0.16f);

    // Text and shapes on the screen.
    public static readonly Color Cream = new(1f, 0.97f, 0.88f);
    public static readonly Color Ink = new(0.12f, 0.1f, 0.08f);
    public static readonly Color Shade = new(0.05f, 0.06f, 0.08f, 0.72f);
    public static readonly Color Night = new(0.07f, 0.09f, 0.12f);

    // Lava and the rock around it.
    public static readonly Color LavaHot = new(0.8f, 0.3f, 0.05f);
    public static readonly Color LavaGlint = new(1f, 0.72f, 0.22f);
    public static readonly Color LavaCrust = new(0.22f, 0.1f, 0.07f);
    public static readonly Color Basalt = new(0.25f, 0.2f, 0.19f);
    public static readonly Color Soot = new(0.12f, 0.1f, 0.1f);
    public static readonly Color CoolStone = new(0.66f, 0.62f, 0.56f);

    // Scenery and carvings.
    public static readonly Color Leaf = new(0.18f, 0.46f, 0.22f);
    public static readonly Color Bark = new(0.44f, 0.3f, 0.18f);
    public static readonly Color Stone = new(0.6f, 0.58f, 0.55f);
    public static readonly Color Terracotta = new(0.8f, 0.42f, 0.28f);
    public static readonly Color Ochre = new(0.84f, 0.6f, 0.28f);
    public static readonly Color Turquoise = new(0.25f, 0.78f, 0.72f);
    public static readonly Color Cactus = new(0.35f, 0.56f, 0.32f);
    public static readonly Color LeafLight = new(0.36f, 0.62f, 0.27f);
    public static readonly Color LeafDeep = new(0.1f, 0.3f, 0.16f);
    public static readonly Color Pine = new(0.13f, 0.33f, 0.27f);
    public static readonly Color Snow = new(0.96f, 0.97f, 0.99f);
    public static readonly Color Blossom = new(0.95f, 0.45f, 0.6f);
    public static readonly Color Iron = new(0.3f, 0.29f, 0.32f);
    public static readonly Color Sea = new(0.28f, 0.55f, 0.7f);
    public static readonly Color SeaShallow = new(0.42f, 0.7f, 0.78f);
    public static readonly Color SeaDeep = new(0.16f, 0.36f, 0.52f);
    public static readonly Color Shore = new(0.86f, 0.8f, 0.6f);

    /// <summary>The character's coat, and the plane and travel line that carry it between worlds.</summary>
    public static readonly Color Coat = new(0.78f, 0.22f, 0.17f);

    // The relic of each world, and of a world without one of its own.
    public static readonly Color RelicJungle = new(0.2f, 0.85f, 0.4f);
    public static readonly Color RelicIce = new(0.6f, 0.9f, 1f);
    public static readonly Color RelicDesert = new(1f, 0.78f, 0.2f);
    public static readonly Color RelicCustom = new(0.7f, 0.45f, 0.95f);

    // The menus: deep moss panels, warm cream faces with brown text.
    public static readonly Color MenuBackdropTop = new(0.22f, 0.42f, 0.34f);
    public static readonly Color MenuBackdropBottom = new(0.08f, 0.2f, 0.17f);
    public static readonly Color MenuPanelTop = new(0.2f, 0.4f, 0.33f, 0.97f);
    public static readonly Color MenuPanelBottom = new(0.1f, 0.23f, 0.2f, 0.97f);
    public static readonly Color MenuPanelBorder = new(0.55f, 0.72f, 0.52f, 0.9f);
    public static readonly Color MenuFace = new(0.95f, 0.9f, 0.76f);
    public static readonly Color MenuFaceText = new(0.24f, 0.16f, 0.08f);
    public static readonly Color MenuMutedText = new(0.8f, 0.86f, 0.76f);
    public static readonly Color MenuRow = new(0.05f, 0.14f, 0.12f, 0.45f);
    public static readonly Color MenuEntryFace = new(0.08f, 0.19f, 0.16f);
    public static readonly Color MenuTrack = new(0.05f, 0.12f, 0.1f, 0.9f);

    // Fire and ice: torch and dart flames, flame traps' jets, the scorch they leave, the ice blocks' body.
    public static readonly Color FlameCore = new(1f, 0.93f, 0.55f);
    public static readonly Color FlameOuter = new(1f, 0.52f, 0.12f);
    public static readonly Color FlameGlow = new(0.9f, 0.42f, 0.08f);
    public static readonly Color Ash = new(0.42f, 0.4f, 0.38f);
    public static readonly Color Charcoal = new(0.16f, 0.14f, 0.13f);
    public static readonly Color Scorch = new(0.1f, 0.08f, 0.07f, 0.55f);
    public static readonly Color IceBody = new(0.72f, 0.9f, 1f, 0.5f);
    public static readonly Color IceEdge = new(0.92f, 0.98f, 1f, 0.7f);
    public static readonly Color Pilot = new(0.35f, 0.6f, 1f);

    // Blades: the saw's steel and the marker of the cell a blade moves to next.
    public static readonly Color Steel = new(0.82f, 0.84f, 0.88f);
    public static readonly Color BladeHint = new(0.95f, 0.25f, 0.18f, 0.85f);

    // Wind: its streaks and the lit runes of a fan.
    public static readonly Color WindStreak = new(0.97f, 0.99f, 1f, 0.8f);
    public static readonly Color RuneLit = new(0.45f, 1f, 0.92f);
}
