/*
 * Checks how ConfigFolder picks the per-user config and cache folders on each platform, using a
 * made-up environment instead of the real one. A table row gives a platform name, the variables
 * and special folders that exist there, and the path expected. Resolve and ResolveCache both go
 * through ResolveWith, which turns the pairs into the two lookup functions the resolver asks. The
 * tests after the tables cover an environment with no usable home, and the last one asks about the
 * machine it runs on.
 */
using System.Runtime.InteropServices;

namespace Vellowick.Engine.Tests.Services;

public sealed class ConfigFolderTests
{
    // Environment and special folders as "NAME=value" pairs; special folders are written "@UserProfile=…".
    private static string Resolve(OSPlatform platform, params string[] pairs) => ResolveWith(ConfigFolder.Resolve, platform, pairs);

    private static string ResolveCache(OSPlatform platform, params string[] pairs) => ResolveWith(ConfigFolder.ResolveCache, platform, pairs);

    /// <summary>
    /// Takes the resolver as a delegate so that config and cache lookups meet the same fake
    /// environment. Both lookups answer from the pairs alone, so Windows rows can run on Linux and
    /// the other way round.
    /// </summary>
    private static string ResolveWith(
        Func<OSPlatform, Func<string, string?>, Func<Environment.SpecialFolder, string>, string> resolve, OSPlatform platform, string[] pairs)
    {
        // Splitting into at most two parts keeps any later '=' in the value, and
        // "XDG_CONFIG_HOME=" becomes an empty value instead of a missing one. A name given twice
        // makes ToDictionary throw.
        var values = pairs.Select(p => p.Split('=', 2)).ToDictionary(p => p[0], p => p[1], StringComparer.Ordinal);
        return resolve(
            platform,
            name => values.GetValueOrDefault(name),
            folder => values.GetValueOrDefault("@" + folder) ?? "");
    }

    /// <summary>
    /// Empty and relative values are passed over for the next source: "HOME=." falls through to the
    /// user profile. A trailing separator is not doubled, macOS ignores the XDG variable, and
    /// Windows rows expect backslashes on whatever system runs the tests.
    /// </summary>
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

    /// <summary>
    /// The platform is upper-cased because the built-in OSPlatform values carry names such as
    /// "LINUX" and "WINDOWS".
    /// </summary>
    [Theory]
    [MemberData(nameof(Table))]
    public void Resolves_the_players_config_folder(string platform, string[] environment, string expected) =>
        Assert.Equal(expected, Resolve(OSPlatform.Create(platform.ToUpperInvariant()), environment));

    // The cache folder follows the same rules as the config folder, from each platform's own variables.
    public static TheoryData<string, string[], string> CacheTable => new()
    {
        { "Linux", ["XDG_CACHE_HOME=/xdg-cache", "XDG_CONFIG_HOME=/xdg", "HOME=/home/ana"], "/xdg-cache/vellowick" },
        { "Linux", ["XDG_CONFIG_HOME=/xdg", "HOME=/home/ana"], "/home/ana/.cache/vellowick" },
        { "Linux", ["XDG_CACHE_HOME=relative", "@UserProfile=/home/from-passwd"], "/home/from-passwd/.cache/vellowick" },
        { "OSX", ["HOME=/Users/ana", "XDG_CACHE_HOME=/xdg-cache"], "/Users/ana/Library/Caches/vellowick" },
        { "Windows", [@"LOCALAPPDATA=C:\Users\Ana\AppData\Local", @"APPDATA=C:\Users\Ana\AppData\Roaming"], @"C:\Users\Ana\AppData\Local\vellowick" },
        { "Windows", [@"@LocalApplicationData=D:\Local\"], @"D:\Local\vellowick" },
        { "Windows", ["LOCALAPPDATA=Local", @"USERPROFILE=C:\Users\Ana"], @"C:\Users\Ana\AppData\Local\vellowick" },
    };

    [Theory]
    [MemberData(nameof(CacheTable))]
    public void Resolves_the_players_cache_folder(string platform, string[] environment, string expected) =>
        Assert.Equal(expected, ResolveCache(OSPlatform.Create(platform.ToUpperInvariant()), environment));

    [Fact]
    public void Without_any_home_the_cache_is_kept_apart_from_the_settings_in_the_temporary_folder()
    {
        // Opened before the resolver runs, so that the warning it logs is captured.
        using var log = new CapturingLogSink();

        // With no pairs, each variable is null and each special folder is empty, so both calls
        // must use their last fallback and still differ.
        var cache = ResolveCache(OSPlatform.Linux);
        var config = Resolve(OSPlatform.Linux);

        Assert.True(Path.IsPathFullyQualified(cache));
        Assert.NotEqual(config, cache);
        Assert.Contains(log.Messages(LogLevel.Warning), m => m.Contains("cache", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData("LINUX")]
    [InlineData("OSX")]
    [InlineData("WINDOWS")]
    public void Without_any_home_the_answer_is_still_an_absolute_path(string platform)
    {
        using var log = new CapturingLogSink();

        // Both values are set but relative, so neither may be used, and the fallback logs exactly
        // one warning.
        var folder = Resolve(OSPlatform.Create(platform), "HOME=relative", "XDG_CONFIG_HOME=rel");

        // This check follows the path rules of the machine running the test, not of the platform
        // named, so the fallback must suit the real machine.
        Assert.True(Path.IsPathFullyQualified(folder));
        Assert.EndsWith("vellowick", folder, StringComparison.Ordinal);
        Assert.Single(log.Messages(LogLevel.Warning));
    }

    [Fact]
    public void Resolves_an_absolute_folder_on_this_machine() =>
        Assert.True(Path.IsPathFullyQualified(ConfigFolder.Resolve()));
}
