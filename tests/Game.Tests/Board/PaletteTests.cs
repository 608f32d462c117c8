using Controllers;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.BoardTests;

public class PaletteTests
{
    [Theory]
    [InlineData(0, "Jungle")]
    [InlineData(1, "Ice")]
    [InlineData(2, "Desert")]
    [InlineData(3, "Jungle")]
    [InlineData(5, "Desert")]
    [InlineData(-1, "Desert")]
    public void A_world_s_tiles_and_its_backdrop_take_the_same_palette(int world, string name)
    {
        Assert.Equal(name, WorldPalette.For(world).Name);
        Assert.Same(WorldPalette.For(world), WorldColours.For(world).Palette);
    }

    // What a player must tell apart on a board, and the lightness difference (CIE L*, 0 black to 100 white) each
    // pair needs: anything against the floor it stands on, and a deadly pit against one a boulder fills, by a
    // wide margin; every other pair clearly. Lightness alone, so the looks hold for colour-blind players too.
    private const float Wide = 18f;
    private const float Clear = 10f;

    private enum Look { Floor, Wall, Boulder, Coin, Hazard, FillableHazard }

    public static TheoryData<int> Worlds() => [0, 1, 2];

    [Theory]
    [MemberData(nameof(Worlds))]
    public void Every_pair_of_board_looks_differs_in_lightness_in_every_world(int world)
    {
        var palette = WorldPalette.For(world);
        var looks = new List<(Look Look, string Name, Color Colour)>
        {
            (Look.Floor, "floor", palette.Floor),
            (Look.Floor, "floor's second shade", palette.FloorAlt),
            (Look.Wall, "wall", palette.WallTop),
            (Look.Boulder, "boulder", palette.Boulder),
            (Look.Coin, "coin", Colours.Gold),
            (Look.Hazard, "pit", palette.Pit),
            (Look.FillableHazard, "fillable pit or pool", palette.Shallow),
        };
        // Lava is one look for the whole game; it counts in the worlds whose levels have it.
        if (WorldHasLava(world))
            looks.Add((Look.Hazard, "lava", Colours.LavaHot));

        var faults = new List<string>();
        for (var i = 0; i < looks.Count; i++)
        {
            for (var j = i + 1; j < looks.Count; j++)
            {
                var (a, b) = (looks[i], looks[j]);
                if (a.Look == b.Look)
                    continue;
                var need = Needed(a.Look, b.Look);
                var got = MathF.Abs(Lightness(a.Colour) - Lightness(b.Colour));
                if (got < need)
                    faults.Add($"{palette.Name}: {a.Name} ({Lightness(a.Colour):0}) and {b.Name} ({Lightness(b.Colour):0}) differ by {got:0.0}, need {need}");
            }
        }
        Assert.True(faults.Count == 0, string.Join('\n', faults));
    }

    private static float Needed(Look a, Look b)
    {
        var pair = (Min: (Look)Math.Min((int)a, (int)b), Max: (Look)Math.Max((int)a, (int)b));
        return pair switch
        {
            // A coin is a raised, glowing, spinning disc; it needs less against the floor.
            (Look.Floor, Look.Coin) => Clear,
            (Look.Floor, _) => Wide,
            (Look.Hazard, Look.FillableHazard) => Wide,
            _ => Clear,
        };
    }

    private static bool WorldHasLava(int world)
    {
        var catalogue = RuntimeWorldLevels.Load(ContentFolder.PathOf(RuntimeWorldLevels.FileName));
        return catalogue[world].LevelFiles
            .Select(f => LevelFile.Load(ContentFolder.PathOf("levels", f)).Level)
            .Any(l => l is not null && l.Cells.Any(c => c.Kind == TileKind.Lava));
    }

    /// <summary>CIE L* of a colour given in the display's gamma space.</summary>
    private static float Lightness(Color c)
    {
        var linear = c.Linear;
        var y = 0.2126f * linear.R + 0.7152f * linear.G + 0.0722f * linear.B;
        var f = y > 216f / 24389f ? MathF.Cbrt(y) : (24389f / 27f * y + 16f) / 116f;
        return 116f * f - 16f;
    }
}
