/*
 * Serves assets by path from registered providers, and finds the content directory on disk. Load
 * answers from the Loaded cache first and otherwise runs the provider and caches its result.
 * ContentFolder searches when Root is first read and keeps the answer until Root is assigned.
 */
namespace Vellowick.Engine;

/// <summary>Assets loaded by path. Content registers them; the game loads them by the same path.</summary>
public static class Resources
{
    private static readonly Dictionary<string, Func<object?>> Providers = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, object?> Loaded = new(StringComparer.Ordinal);

    public static void Register(string path, Func<object?> provider)
    {
        Providers[path] = provider;
        // Drops the result of the earlier provider, so the next Load runs the new one.
        Loaded.Remove(path);
    }

    public static void Register(string path, object asset)
    {
        Providers[path] = () => asset;
        Loaded[path] = asset;
    }

    /// <summary>The asset at <paramref name="path"/> when it exists and has type T, otherwise null.</summary>
    public static T? Load<T>(string path) where T : class
    {
        if (!Loaded.TryGetValue(path, out var asset))
        {
            if (!Providers.TryGetValue(path, out var provider))
                return null;
            try
            {
                asset = provider();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Loading resource '{path}' failed");
                asset = null;
            }
            // A null from a failed provider is cached too, so later loads return null without
            // running it again until the path is registered anew.
            Loaded[path] = asset;
        }
        // The cast comes after caching, so asking for the wrong type gives null yet leaves the
        // asset for a correct request.
        return asset as T;
    }

    public static void Clear()
    {
        Providers.Clear();
        Loaded.Clear();
    }
}

/// <summary>Where the authored content lives: beside the program, or in the source tree above it.</summary>
public static class ContentFolder
{
    private static string? _root;

    public static string Root
    {
        get => _root ??= Locate();
        // Assigning null makes the next read search again.
        set => _root = value;
    }

    public static string PathOf(params string[] parts) => Path.Combine([Root, .. parts]);

    private static string Locate()
    {
        var fromEnv = Environment.GetEnvironmentVariable("VELLOWICK_CONTENT");
        if (!string.IsNullOrEmpty(fromEnv) && Directory.Exists(fromEnv))
            return Path.GetFullPath(fromEnv);
        foreach (var start in new[] { AppContext.BaseDirectory, Directory.GetCurrentDirectory() })
        {
            // From /game/bin/x this tries /game/bin/x/content, /game/bin/content, then
            // /game/content; requiring content.txt inside skips unrelated folders of that name.
            for (var dir = new DirectoryInfo(start); dir is not null; dir = dir.Parent)
            {
                var candidate = Path.Combine(dir.FullName, "content");
                if (Directory.Exists(candidate) && File.Exists(Path.Combine(candidate, "content.txt")))
                    return candidate;
            }
        }
        throw new DirectoryNotFoundException("The game's content folder was not found (looked beside the program and above it; VELLOWICK_CONTENT overrides).");
    }
}
