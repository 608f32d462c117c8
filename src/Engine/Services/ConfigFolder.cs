using System.Runtime.InteropServices;

namespace Vellowick.Engine;

/// <summary>Where the player's settings and progress live.</summary>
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
    public static string Resolve(OSPlatform platform, Func<string, string?> env, Func<Environment.SpecialFolder, string> specialFolder)
    {
        ArgumentNullException.ThrowIfNull(env);
        ArgumentNullException.ThrowIfNull(specialFolder);
        var windows = platform == OSPlatform.Windows;

        string? Absolute(string? path) => !string.IsNullOrEmpty(path) && IsAbsolute(path, windows) ? path : null;
        string? Home() => Absolute(env("HOME")) ?? Absolute(specialFolder(Environment.SpecialFolder.UserProfile));

        if (windows)
        {
            var appData = Absolute(env("APPDATA")) ?? Absolute(specialFolder(Environment.SpecialFolder.ApplicationData));
            if (appData is not null)
                return Join(windows, appData, AppFolderName);
            var profile = Absolute(env("USERPROFILE")) ?? Absolute(specialFolder(Environment.SpecialFolder.UserProfile));
            if (profile is not null)
                return Join(windows, profile, "AppData", "Roaming", AppFolderName);
        }
        else if (platform == OSPlatform.OSX)
        {
            var home = Home();
            if (home is not null)
                return Join(windows, home, "Library", "Application Support", AppFolderName);
        }
        else
        {
            var xdg = Absolute(env("XDG_CONFIG_HOME"));
            if (xdg is not null)
                return Join(windows, xdg, AppFolderName);
            var home = Home();
            if (home is not null)
                return Join(windows, home, ".config", AppFolderName);
        }

        var fallback = Path.Combine(Path.GetTempPath(), AppFolderName);
        Log.Warning($"No home folder found; settings and progress are kept in '{fallback}'.");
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
