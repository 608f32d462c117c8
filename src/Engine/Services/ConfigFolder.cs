using System.Runtime.InteropServices;

namespace Vellowick.Engine;

/// <summary>Where the player's settings and progress live, and where the game keeps what it can make again (its cache).</summary>
public static class ConfigFolder
{
    public const string AppFolderName = "vellowick";

    /// <summary>The config folder of the current user on this platform.</summary>
    public static string Resolve() =>
        Resolve(CurrentPlatform(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <summary>
    /// The config folder for a platform, from the given environment and special-folder look-ups.
    /// Linux and other Unix-likes: $XDG_CONFIG_HOME/vellowick, else $HOME/.config/vellowick.
    /// Windows: %APPDATA%\vellowick. macOS: $HOME/Library/Application Support/vellowick.
    /// Relative or empty values are ignored; without a home the user's profile folder stands in,
    /// and as a last resort the temporary folder, so the answer is always an absolute path.
    /// </summary>
    public static string Resolve(OSPlatform platform, Func<string, string?> env, Func<Environment.SpecialFolder, string> specialFolder) =>
        Resolve(Config, platform, env, specialFolder);

    /// <summary>The cache folder of the current user on this platform.</summary>
    public static string ResolveCache() =>
        ResolveCache(CurrentPlatform(), Environment.GetEnvironmentVariable, Environment.GetFolderPath);

    /// <summary>
    /// The cache folder, by the same rules as <see cref="Resolve(OSPlatform, Func{string, string?}, Func{Environment.SpecialFolder, string})"/>:
    /// $XDG_CACHE_HOME/vellowick, else $HOME/.cache/vellowick; Windows: %LOCALAPPDATA%\vellowick;
    /// macOS: $HOME/Library/Caches/vellowick.
    /// </summary>
    public static string ResolveCache(OSPlatform platform, Func<string, string?> env, Func<Environment.SpecialFolder, string> specialFolder) =>
        Resolve(Cache, platform, env, specialFolder);

    // Where one kind of folder lies on each platform, and what the player is told when it falls back to the temporary folder.
    private sealed record Places(
        string XdgVariable, string UnixFolder, string[] MacFolders,
        string WindowsVariable, Environment.SpecialFolder WindowsFolder, string[] WindowsProfileFolders,
        string Kept, string TemporaryName);

    private static readonly Places Config = new(
        "XDG_CONFIG_HOME", ".config", ["Library", "Application Support"],
        "APPDATA", Environment.SpecialFolder.ApplicationData, ["AppData", "Roaming"],
        "settings and progress are", AppFolderName);

    private static readonly Places Cache = new(
        "XDG_CACHE_HOME", ".cache", ["Library", "Caches"],
        "LOCALAPPDATA", Environment.SpecialFolder.LocalApplicationData, ["AppData", "Local"],
        "the cache is", AppFolderName + "-cache");

    private static string Resolve(Places places, OSPlatform platform, Func<string, string?> env, Func<Environment.SpecialFolder, string> specialFolder)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(specialFolder);
        var windows = platform == OSPlatform.Windows;

        string? Absolute(string? path) => !string.IsNullOrEmpty(path) && IsAbsolute(path, windows) ? path : null;
        string? Home() => Absolute(env("HOME")) ?? Absolute(specialFolder(Environment.SpecialFolder.UserProfile));

        if (windows)
        {
            var appData = Absolute(env(places.WindowsVariable)) ?? Absolute(specialFolder(places.WindowsFolder));
            if (appData is not null)
                return Join(windows, appData, AppFolderName);
            var profile = Absolute(env("USERPROFILE")) ?? Absolute(specialFolder(Environment.SpecialFolder.UserProfile));
            if (profile is not null)
                return Join(windows, profile, [.. places.WindowsProfileFolders, AppFolderName]);
        }
        else if (platform == OSPlatform.OSX)
        {
            var home = Home();
            if (home is not null)
                return Join(windows, home, [.. places.MacFolders, AppFolderName]);
        }
        else
        {
            var xdg = Absolute(env(places.XdgVariable));
            if (xdg is not null)
                return Join(windows, xdg, AppFolderName);
            var home = Home();
            if (home is not null)
                return Join(windows, home, places.UnixFolder, AppFolderName);
        }

        var fallback = Path.Combine(Path.GetTempPath(), places.TemporaryName);
        Log.Warning($"No home folder found; {places.Kept} kept in '{fallback}'.");
        return fallback;
    }

    private static OSPlatform CurrentPlatform() =>
        OperatingSystem.IsWindows() ? OSPlatform.Windows
        : OperatingSystem.IsMacOS() ? OSPlatform.OSX
        : OperatingSystem.IsFreeBSD() ? OSPlatform.FreeBSD
        : OSPlatform.Linux;

    // Decided by the target platform's rules, not the running one's, so each platform's table can be checked anywhere.
    private static bool IsAbsolute(string path, bool windows)
    {
        if (!windows)
            return path[0] == '/';
        if (path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            return true;
        return path.StartsWith(@"\\", StringComparison.Ordinal) || path.StartsWith("//", StringComparison.Ordinal);
    }

    private static string Join(bool windows, string root, params string[] parts)
    {
        var separator = windows ? '\\' : '/';
        var result = root.Length > 1 ? root.TrimEnd(separator, '/') : root;
        if (result.Length == 0 || (windows && result.Length == 2 && result[1] == ':'))
            result += separator;
        foreach (var part in parts)
            result = result[^1] == separator || result[^1] == '/' ? result + part : result + separator + part;
        return result;
    }
}
