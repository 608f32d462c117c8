using System.Runtime.InteropServices;

namespace Vellowick.Engine.Tests.Services;

public sealed class ConfigFolderTests
{
    // Environment and special folders as "NAME=value" pairs; special folders are written "@UserProfile=…".
    private static string Resolve(OSPlatform platform, params string[] pairs)
    {
        var values = pairs.Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
        return ConfigFolder.Resolve(
            platform,
            name => values.GetValueOrDefault(name),
            folder => values.GetValueOrDefault("@" + folder) ?? "");
    }

    public static TheoryData<string, string[], string> Table => new()
    {
        { "Linux", ["XDG_CONFIG_HOME=/xdg", "HOME=/home/ana"], "/xdg/vellowick" },
        { "Linux", ["XDG_CONFIG_HOME=/xdg/", "HOME=/home/ana"], "/xdg/vellowick" },
        { "Linux", ["HOME=/home/ana"], "/home/ana/.config/vellowick" },
        { "Linux", ["XDG_CONFIG_HOME=", "HOME=/home/ana"], "/home/ana/.config/vellowick" },
        { "Linux", ["XDG_CONFIG_HOME=relative/cfg", "HOME=/home/ana"], "/home/ana/.config/vellowick" },
        { "Linux", ["@UserProfile=/home/from-passwd"], "/home/from-passwd/.config/vellowick" },
        { "Linux", ["HOME=", "@UserProfile=/home/from-passwd"], "/home/from-passwd/.config/vellowick" },
        { "Linux", ["HOME=.", "@UserProfile=/home/from-passwd"], "/home/from-passwd/.config/vellowick" },
        { "Linux", ["HOME=/"], "/.config/vellowick" },
        { "FreeBSD", ["XDG_CONFIG_HOME=/xdg"], "/xdg/vellowick" },
        { "OSX", ["HOME=/Users/ana", "XDG_CONFIG_HOME=/xdg"], "/Users/ana/Library/Application Support/vellowick" },
        { "OSX", ["@UserProfile=/Users/ana"], "/Users/ana/Library/Application Support/vellowick" },
        { "Windows", [@"APPDATA=C:\Users\Ana\AppData\Roaming", "HOME=/ignored"], @"C:\Users\Ana\AppData\Roaming\vellowick" },
        { "Windows", [@"@ApplicationData=D:\Roaming\"], @"D:\Roaming\vellowick" },
        { "Windows", ["APPDATA=Roaming", @"USERPROFILE=C:\Users\Ana"], @"C:\Users\Ana\AppData\Roaming\vellowick" },
        { "Windows", [@"APPDATA=\\server\share\ana"], @"\\server\share\ana\vellowick" },
    };

    [Theory]
    [MemberData(nameof(Table))]
    public void Resolves_the_players_config_folder(string platform, string[] environment, string expected) =>
        Assert.Equal(expected, Resolve(OSPlatform.Create(platform.ToUpperInvariant()), environment));

    [Theory]
    [InlineData("LINUX")]
    [InlineData("OSX")]
    [InlineData("WINDOWS")]
    public void Without_any_home_the_answer_is_still_an_absolute_path(string platform)
    {
        using var log = new CapturingLogSink();

        var folder = Resolve(OSPlatform.Create(platform), "HOME=relative", "XDG_CONFIG_HOME=rel");

        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.EndsWith("vellowick", folder, StringComparison.Ordinal);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Resolves_an_absolute_folder_on_this_machine() =>
        Assert.True(Path.IsPathFullyQualified(ConfigFolder.Resolve()));
}
