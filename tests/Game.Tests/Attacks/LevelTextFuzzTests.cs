/*
 * Feeds damaged copies of the level files to LevelFile.Parse, which must report faults instead of
 * throwing, and then checks that trailing comments leave a level as it was. Both tests draw from
 * the same two tables with a fixed seed, so a failing round comes back as long as the level files
 * and the order of the random calls stay the same.
 */
using Controllers;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Attacks;

/// <summary>Thousands of damaged level texts made from the game's own levels, seeded so every run sees the same ones.</summary>
public class LevelTextFuzzTests
{
    /// <summary>
    /// Levels are picked by index, so they are sorted ordinally; directory order could give the
    /// same seed other texts on another machine.
    /// </summary>
    private static readonly string[] Levels =
        [.. Directory.GetFiles(ContentFolder.PathOf("levels"), "*" + LevelFile.Extension).Order(StringComparer.Ordinal).Select(File.ReadAllText)];

    private static readonly string[] Pieces =
        ["\n", "[grid]", "[cells]", "[tracks]", "at 0,0: coin = true", "at 99,-4: open = maybe", "track = 0,0 0,1", "blade = 0,0", "world = 7",
         "start = 1,1", "solution = UUDDLRLR", "@", "#", "\t", "\uFEFF", "//", "=", ":", ";", "\u00e9", "\U0001FA99", "\r\n", "\0"];

    [Fact]
    public void No_damaged_level_makes_the_reader_throw_and_every_fault_names_a_line_of_the_file()
    {
        var random = new Random(7300);
        using var host = new HeadlessGameHost();
        var built = 0;
        for (var round = 0; round < 3_000; round++)
        {
            var text = Mangle.Text(random, Levels[random.Next(Levels.Length)], Pieces, 4, (char)127);
            var load = LevelFile.Parse(text, "fuzz.level");

            // Splitting always gives at least one line, so the range below is valid even for an
            // empty text.
            var lines = text.Split('\n').Length;
            Assert.All(load.Faults, f => Assert.InRange(f.Line, 1, lines));
            Assert.Equal(load.Faults.Count == 0, load.Ok);
            // Building is slower than reading: a share of the levels that still read is built too.
            if (load.Level is { } level && built < 150 && level.Cells.All(c => TileTemplates.ClassOf(c.Kind) is not null))
            {
                // Counting up first puts the first level at x = 40 and the next at 80, so levels
                // built in the one host stand apart.
                built++;
                LevelContent.Build(level, position: new System.Numerics.Vector3(built * 40, 0, 0));
            }
        }
        // Without this floor the test could pass with nearly every text rejected and no level
        // built.
        Assert.True(built > 20, $"only {built} damaged levels still read");
    }

    [Fact]
    public void Words_added_in_comments_change_nothing_of_a_level()
    {
        var random = new Random(31);
        foreach (var text in Levels)
        {
            var original = LevelFile.Parse(text, "a.level").Level!;
            for (var round = 0; round < 100; round++)
            {
                var lines = text.Split('\n');
                var at = random.Next(lines.Length);
                // Line breaks inside the pieces become spaces, since a break would end the comment
                // and turn the rest into live level text.
                lines[at] += " // " + string.Concat(Enumerable.Range(0, 3).Select(_ => Pieces[random.Next(Pieces.Length)])).Replace("\n", " ", StringComparison.Ordinal).Replace("\r", " ", StringComparison.Ordinal);
                var level = LevelFile.Parse(string.Join('\n', lines), "a.level").Level;

                Assert.NotNull(level);
                Assert.Equal((original.Name, original.World, original.Solution, original.Start), (level.Name, level.World, level.Solution, level.Start));
                Assert.Equal(original.Cells.Select(c => (c.Kind, c.Cell, c.HasCoin, c.HasBoulder)), level.Cells.Select(c => (c.Kind, c.Cell, c.HasCoin, c.HasBoulder)));
            }
        }
    }
}
