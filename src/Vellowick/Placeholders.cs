/*
 * Gives the game a main menu and, when the content folder lacks a world catalogue, two small
 * worlds made from text maps. Register is the entry point; it hands the scene builders over as
 * callbacks, which do their work when a scene is built. BuildWorld lays out one world's levels
 * through BuildLevel and passes them to WorldSetup. PlaceholderMenu waits for a button and loads
 * the game scene.
 */
using System.Numerics;
using Controllers;
using Kestrove.Input;
using Kestrove.Utilities;
using SaveManager;
using Tiles;
using Vellowick.Engine;
using Vellowick.Engine.UI;

namespace Vellowick;

// PLACEHOLDERS, to be dropped when the menus and the world scenes merge: a main menu that starts the last level
// played on any button, and, while content/ holds no world catalogue, two small worlds built in code with English
// texts for the terms the flow's overlays use.
internal static class Placeholders
{
    /// <summary>
    /// Indexed by world, level and row. '@' is the start, '.' a solid tile, 'c' a solid tile with a
    /// coin, '#' a wall and 'F' the finish; other characters leave a gap.
    /// </summary>
    private static readonly string[][][] Levels =
    [
        [["@.c.F"], ["@c.F"]],
        [["@.c", "..F"], ["@cF"]],
    ];

    private static readonly Dictionary<string, string> English = new(StringComparer.Ordinal)
    {
        ["Menu/Start"] = "Play",
        ["Menu/Paused"] = "Paused",
        ["Menu/ChooseWorld"] = "Choose a world",
        ["Menu/Worlds"] = "Worlds",
        ["Menu/Settings"] = "Settings",
        ["Menu/Controls"] = "Controls",
        ["Menu/ExitToMenu"] = "Main menu",
        ["Outro/WorldComplete"] = "World complete!",
        ["Outro/RelicFound"] = "You found this world's relic.",
        ["Outro/NextWorld"] = "Next world",
        ["Credits/Text"] = "A game by Quorrin\n\nThank you for playing!",
    };

    /// <summary>
    /// Existing things win: a main menu already registered stays, and content files that are
    /// present are not replaced.
    /// </summary>
    public static void Register(World world)
    {
        if (!world.HasScene(SceneLoadHelper.MainMenuSceneName))
            world.RegisterScene(SceneLoadHelper.MainMenuSceneName, BuildMainMenu);
        // False means the content folder was found without this file. Null, no folder at all,
        // leaves Localize as it was. A term missing from the table is shown as the term itself.
        if (HasContent("localization", "terms.tsv") is false)
            UiText.Localize = term => English.GetValueOrDefault(term, term);
        // Goes on only when the folder is there and the catalogue is not; a null answer stops here
        // too.
        if (HasContent(RuntimeWorldLevels.FileName) is not false)
            return;
        RuntimeWorldLevels.Default = new RuntimeWorldLevels
        {
            Worlds = Levels.Select((levels, w) => new RuntimeWorldInfo
            {
                WorldIndex = w,
                WorldLocalizationKey = w == 0 ? "Jungle" : "Ice",
                MaxStepsForTrophy = 99,
                LevelCount = levels.Length,
                MinStepsPerLevel = [.. levels.Select(_ => 1)],
            }).ToArray(),
        };
        for (var w = 0; w < Levels.Length; w++)
        {
            // A for loop has one variable for all its rounds, so a callback capturing w would
            // later see 2, past the end of Levels. The copy keeps each world's own index.
            var index = w;
            world.RegisterScene(SceneLoadHelper.GetWorldLevelsSceneName(w), _ => BuildWorld(index));
        }
    }

    /// <summary>
    /// True or false tells whether the file exists; null means PathOf found no content directory to
    /// look in.
    /// </summary>
    private static bool? HasContent(params string[] path)
    {
        try
        {
            return File.Exists(ContentFolder.PathOf(path));
        }
        catch (DirectoryNotFoundException)
        {
            return null;
        }
    }

    private static void BuildMainMenu(Scene scene)
    {
        SingletonTemplates.AddStartUp();
        var camera = new SceneObject("MenuCamera").AddComponent<Camera>();
        camera.BackgroundColor = WorldColours.Jungle.BackdropTop;
        camera.BackgroundBottom = WorldColours.Jungle.BackdropBottom;
        var canvas = LayoutRect.Create("MenuCanvas");
        canvas.SceneObject.AddComponent<Canvas>().ReferenceResolution = new Vector2(1920, 1080);
        var text = LayoutRect.Create("Text", canvas).FillParent().SceneObject.AddComponent<Label>();
        text.Text = "Main menu (placeholder)\n\nPress any button to play";
        text.FontSize = 64f;
        text.Color = new Color(1f, 0.97f, 0.88f);
        text.Align = TextAlign.Center;
        text.VerticalAlign = VerticalAlign.Middle;
        new SceneObject("PlaceholderMenu").AddComponent<PlaceholderMenu>();
    }

    private static void BuildWorld(int world)
    {
        var builders = new List<LevelBuilder>();
        // Levels are set 12 units apart in x and 4 in z, well clear of each other as the widest
        // map has five cells.
        for (var i = 0; i < Levels[world].Length; i++)
            builders.Add(BuildLevel(Levels[world][i], new Vector3(i * 12f, 0f, i * 4f)));
        WorldSetup.AddTo(Scenes.Active, world, builders, new SceneObject("Setup"));
    }

    private static LevelBuilder BuildLevel(string[] rows, Vector3 origin)
    {
        var root = new SceneObject("Level");
        root.Transform.Position = origin;
        var builder = root.AddComponent<LevelBuilder>();
        for (var row = 0; row < rows.Length; row++)
        {
            for (var x = 0; x < rows[row].Length; x++)
            {
                // Rows are written top down while y counts up, so the last string is y 0. In "@.c"
                // over "..F" the start is at (0, 1) and the finish at (2, 0).
                var cell = new Vector2Int(x, rows.Length - 1 - row);
                switch (rows[row][x])
                {
                    case '@':
                        // Tells the builder where the player begins; with two '@' in a map, the
                        // later one would count.
                        builder.playerPos = cell;
                        TilePrimitives.CreateTile<StartTile>(root.Transform, cell);
                        break;
                    case '.':
                        TilePrimitives.CreateTile<SolidTile>(root.Transform, cell);
                        break;
                    case 'c':
                        TilePrimitives.AddCoin(TilePrimitives.CreateTile<SolidTile>(root.Transform, cell));
                        break;
                    case '#':
                        TilePrimitives.CreateTile<WallTile>(root.Transform, cell);
                        break;
                    case 'F':
                        TilePrimitives.CreateTile<FinishTile>(root.Transform, cell);
                        break;
                }
            }
        }
        return builder;
    }

    private sealed class PlaceholderMenu : Component
    {
        protected override void OnUpdate()
        {
            if (!GameplayInput.Current.AnyButtonDown)
                return;
            // Switched off before loading, so a press in a following frame cannot start a second
            // load. StartLevel is set before the load so that it is in place when the game scene
            // is built.
            Enabled = false;
            GameLevelController.StartLevel = SaveHolder.LastPlayed;
            Scenes.Load(SceneLoadHelper.GameSceneName);
        }
    }
}
