/*
 * Holds the world catalogue's parser to its rules by feeding it a well-formed text of two worlds,
 * then variants with one piece replaced. The untouched text must come out as its worlds, levels
 * and limits; a broken one must end in a FormatException whose message opens with the file name
 * passed in. The level-count test writes its own text, since it needs 65 levels.
 */
namespace Vellowick.Game.Tests.Flow;

public class WorldCatalogueTests
{
    private const string Good = """
        [[world]]
        index = 0
        title = "Worlds/Jungle"
        trophy_steps = 30
        levels = ["jungle-01.level", "jungle-02.level"]
        min_steps = [10, 12]

        [[world]]
        index = 1
        title = "Worlds/Ice"
        trophy_steps = 9
        levels = ["ice-01.level"]
        min_steps = [9]
        """;

    [Fact]
    public void Reads_worlds_in_order_with_their_levels()
    {
        var c = RuntimeWorldLevels.Parse(Good, "worlds.toml");
        Assert.Equal(2, c.WorldCount);
        Assert.Equal(("Worlds/Ice", 1, 9), (c[1].WorldLocalizationKey, c[1].LevelCount, c[1].MaxStepsForTrophy));
        Assert.Equal([10, 12], c[0].MinStepsPerLevel);
        Assert.Throws<IndexOutOfRangeException>(() => c[2]);
        Assert.Equal("WorldLevels-2", SceneLoadHelper.GetWorldLevelsSceneName(2));
    }

    /// <summary>
    /// Jungle's minimum steps add up to 10 + 12 = 22, so a limit of 21 is refused while 30 passes.
    /// World 0 is the position in the text: given index 1, it is still reported as 0.
    /// </summary>
    [Theory]
    [InlineData("index = 0", "index = 1", "world 0, index")]
    [InlineData("min_steps = [10, 12]", "min_steps = [10]", "world 0, min_steps")]
    [InlineData("min_steps = [10, 12]", "min_steps = [10, -2]", "world 0, min_steps")]
    [InlineData("trophy_steps = 30", "trophy_steps = 21", "world 0, trophy_steps")]
    [InlineData("title = \"Worlds/Jungle\"", "title = 3", "world 0, title")]
    [InlineData("[[world]]\nindex = 0", "[[nothing]]\nindex = 0", "")]
    [InlineData("trophy_steps = 30", "trophy_steps = = 30", "worlds.toml")]
    public void Faults_name_the_file_the_world_and_the_field(string from, string to, string expected)
    {
        var e = Assert.Throws<FormatException>(() => RuntimeWorldLevels.Parse(Good.Replace(from, to), "worlds.toml"));
        Assert.StartsWith("worlds.toml", e.Message);
        Assert.Contains(expected, e.Message);
    }

    [Theory]
    [InlineData("../../etc/passwd", "leaves its folder with '..'")]
    [InlineData("/etc/hostname", "is an absolute path")]
    [InlineData("levels/../../worlds.toml", "leaves its folder with '..'")]
    [InlineData("C:boot.ini", "holds a character no file name may")]
    public void A_level_path_that_could_open_another_file_is_refused_naming_the_file_and_line(string path, string why)
    {
        var text = Good.Replace("\"jungle-02.level\"", $"\"{path}\"", StringComparison.Ordinal);
        var e = Assert.Throws<FormatException>(() => RuntimeWorldLevels.Parse(text, "worlds.toml"));
        Assert.StartsWith($"worlds.toml:5: world 0, levels: '{path}' {why}", e.Message);
    }

    [Fact]
    public void A_world_holds_at_most_64_levels()
    {
        // Both lists get 65 entries and the limit of 100 lies above the 65 steps, which leaves the
        // level count as the rule broken.
        var many = string.Join(", ", Enumerable.Range(0, 65).Select(i => $"\"l{i}\""));
        var steps = string.Join(", ", Enumerable.Repeat("1", 65));
        var text = $"[[world]]\nindex = 0\ntitle = \"W\"\ntrophy_steps = 100\nlevels = [{many}]\nmin_steps = [{steps}]\n";
        var e = Assert.Throws<FormatException>(() => RuntimeWorldLevels.Parse(text, "w"));
        Assert.Contains("1 to 64 levels", e.Message);
    }
}
