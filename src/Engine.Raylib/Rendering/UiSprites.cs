using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// The pictures interface images name (<c>Image.Sprite</c>). A picture is registered as a texture the caller
/// owns, or as a loader (or an image file) that runs the first time the picture is drawn; what a loader made
/// is released when the window closes. A name nobody registered draws a neutral placeholder, with one warning
/// per name.
/// </summary>
public static class UiSprites
{
    private sealed class Entry
    {
        public Texture2D? Texture;
        public Func<Texture2D>? Loader;
        public bool Owned;
        public bool Failed;
    }

    private static readonly Dictionary<string, Entry> Entries = new(StringComparer.Ordinal);
    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    /// <summary>Registers a texture under <paramref name="name"/>; the caller keeps owning it.</summary>
    public static void Register(string name, Texture2D texture)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Replace(name, new Entry { Texture = texture });
    }

    /// <summary>Registers a loader that makes the texture on first use (with the window open); the texture is released with the window.</summary>
    public static void Register(string name, Func<Texture2D> loader)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(loader);
        Replace(name, new Entry { Loader = loader });
    }

    /// <summary>Registers an image file (PNG) loaded on first use.</summary>
    public static void RegisterFile(string name, string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Register(name, () =>
        {
            if (!File.Exists(path))
                throw new FileNotFoundException($"no image file '{path}'");
            var texture = Rl.LoadTexture(path);
            if (texture.Id != 0)
                Rl.SetTextureFilter(texture, TextureFilter.Bilinear);
            return texture;
        });
    }

    public static bool IsRegistered(string name) => Entries.ContainsKey(name);

    /// <summary>Forgets a picture (releasing it when a loader made it); false when there was none.</summary>
    public static bool Unregister(string name)
    {
        if (!Entries.Remove(name, out var entry))
            return false;
        Release(entry);
        return true;
    }

    private static void Replace(string name, Entry entry)
    {
        if (Entries.Remove(name, out var old))
            Release(old);
        Entries[name] = entry;
        Warned.Remove(name);
    }

    /// <summary>The texture for a name, loading it if needed; null (warned once per name) when there is none.</summary>
    internal static Texture2D? Resolve(string name)
    {
        if (!Entries.TryGetValue(name, out var entry))
        {
            if (Warned.Add(name))
                Log.Warning($"No interface picture is registered as '{name}'; a placeholder is drawn.");
            return null;
        }
        if (entry.Texture is { } ready)
            return ready;
        if (entry.Failed || entry.Loader is null)
            return null;
        try
        {
            var texture = entry.Loader();
            if (texture.Id == 0)
                throw new InvalidOperationException("the loader made no texture");
            entry.Texture = texture;
            entry.Owned = true;
            return texture;
        }
        catch (Exception e)
        {
            entry.Failed = true;
            Log.Warning($"The interface picture '{name}' could not be loaded ({e.Message}); a placeholder is drawn.");
            return null;
        }
    }

    /// <summary>Releases what loaders made (the window is closing); they load again if a new window draws them.</summary>
    internal static void ReleaseLoaded()
    {
        foreach (var entry in Entries.Values)
        {
            if (entry.Owned)
            {
                Release(entry);
                entry.Texture = null;
                entry.Owned = false;
            }
            entry.Failed = false;
        }
    }

    private static void Release(Entry entry)
    {
        if (entry.Owned && entry.Texture is { Id: not 0 } texture && Rl.IsWindowReady())
            Rl.UnloadTexture(texture);
    }
}
