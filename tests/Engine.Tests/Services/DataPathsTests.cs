/*
 * Checks the two helpers of DataPaths on plain strings, with no files involved. Refusal answers
 * null for a path that stays inside its folder and otherwise a text saying why not. LineOf answers
 * the 1-based line that holds a value, or 0 when there is none.
 */
namespace Vellowick.Engine.Tests.Services;

public class DataPathsTests
{
    /// <summary>
    /// A ".." is accepted as long as the path never climbs above its start:
    /// "clips/../clips/step_1.wav" goes down, up and down again.
    /// </summary>
    [Theory]
    [InlineData("jungle-01.level")]
    [InlineData("clips/step_1.wav")]
    [InlineData("./clips/../clips/step_1.wav")]
    [InlineData("a b/c-d_e.f")]
    public void A_path_inside_its_folder_may_be_opened(string path) => Assert.Null(DataPaths.Refusal(path));

    /// <summary>
    /// Backslashes count as separators on every platform. "clips/.." only returns to the starting
    /// folder, so it is refused for naming no file, not for leaving.
    /// </summary>
    [Theory]
    [InlineData("../../etc/passwd", "leaves its folder")]
    [InlineData("clips/../../worlds.toml", "leaves its folder")]
    [InlineData("..\\..\\secret.txt", "leaves its folder")]
    [InlineData("/etc/hostname", "absolute path")]
    [InlineData("\\\\server\\share\\x.wav", "absolute path")]
    [InlineData("C:\\Windows\\win.ini", "no file name may")]
    [InlineData("c:x.wav", "no file name may")]
    [InlineData("clip\0.wav", "no file name may")]
    [InlineData("", "is empty")]
    [InlineData("  ", "is empty")]
    [InlineData("clips/..", "names no file")]
    [InlineData(".", "names no file")]
    public void A_path_that_could_open_something_else_is_refused_saying_why(string path, string why) =>
        Assert.Contains(why, DataPaths.Refusal(path), StringComparison.Ordinal);

    [Theory]
    [InlineData("a = 1\nfile = \"x.wav\"\n", "x.wav", 2)]
    [InlineData("x.wav\nfile = 'x.wav'\n", "x.wav", 2)]
    [InlineData("one\ntwo three\n", "three", 2)]
    [InlineData("one\n", "four", 0)]
    public void A_value_is_found_on_the_line_that_writes_it(string text, string value, int line) =>
        Assert.Equal(line, DataPaths.LineOf(text, value));
}
