using System.Diagnostics;
using Raylib_cs;
using RlFont = Raylib_cs.Font;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>One font loaded at one pixel size: its atlas and a codepoint look-up.</summary>
internal sealed unsafe class FontFace
{
    private readonly Dictionary<int, int> _glyphs = [];
    private readonly int _fallback;

    public FontFace(RlFont font, bool isDefault)
    {
        Font = font;
        IsDefault = isDefault;
        for (var i = 0; i < font.GlyphCount; i++)
            _glyphs.TryAdd(font.Glyphs[i].Value, i);
        _fallback = _glyphs.TryGetValue('?', out var q) ? q : 0;
    }

    public RlFont Font { get; }

    /// <summary>Raylib's own font, drawn with its one-pixel letter spacing.</summary>
    public bool IsDefault { get; }

    public float BaseSize => Font.BaseSize;

    public int GlyphIndex(int codepoint) => _glyphs.TryGetValue(codepoint, out var i) ? i : _fallback;

    public GlyphInfo Glyph(int index) => Font.Glyphs[index];

    public Raylib_cs.Rectangle Rect(int index) => Font.Recs[index];
}

/// <summary>
/// The text font: a TrueType font found on the system, loaded at the size each screen text asks for (so it is
/// drawn pixel for pixel) and once large with mipmaps for text in the world. Without a usable font file,
/// raylib's built-in font stands in after one warning.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const int WorldPixelSize = 72;
    private const int MinScreenSize = 6;
    private const int MaxScreenSize = 160;
    private const int MaxCachedSizes = 12;

    private static readonly string[] Candidates =
    [
        "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/TTF/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu/DejaVuSans.ttf",
        "/usr/share/fonts/dejavu-sans-fonts/DejaVuSans.ttf",
        "/usr/local/share/fonts/DejaVuSans.ttf",
        "/usr/share/fonts/truetype/liberation/LiberationSans-Regular.ttf",
        "/System/Library/Fonts/Supplemental/Arial.ttf",
        "/Library/Fonts/Arial.ttf",
    ];

    private string? _path;
    private readonly int[] _codepoints = Codepoints();
    private readonly Dictionary<int, FontFace> _screen = [];
    private FontFace? _world;

    public Fonts()
    {
        _path = FindFontFile();
        if (_path is null)
            Log.Warning("No TrueType font found (looked for DejaVu Sans and asked fontconfig); text uses the built-in pixel font.");
    }

    /// <summary>The font file in use, or null for the built-in font.</summary>
    public string? FontPath => _path;

    /// <summary>The face for text in the world: large, mipmapped, smoothly filtered.</summary>
    public FontFace World => _world ??= Load(WorldPixelSize, mipmaps: true);

    /// <summary>The face closest to <paramref name="pixelSize"/> for text on the screen.</summary>
    public FontFace ForScreen(float pixelSize)
    {
        var size = Math.Clamp((int)MathF.Round(pixelSize), MinScreenSize, MaxScreenSize);
        if (_screen.TryGetValue(size, out var face))
            return face;
        if (_screen.Count >= MaxCachedSizes)
        {
            // Enough atlases: scale the nearest one rather than keep loading.
            var best = 0;
            foreach (var s in _screen.Keys)
            {
                if (best == 0 || Math.Abs(s - size) < Math.Abs(best - size))
                    best = s;
            }
            return _screen[best];
        }
        face = Load(size, mipmaps: false);
        _screen[size] = face;
        return face;
    }

    private FontFace Load(int size, bool mipmaps)
    {
        var fallback = Rl.GetFontDefault();
        if (_path is not null)
        {
            var font = Rl.LoadFontEx(_path, size, _codepoints, _codepoints.Length);
            if (font.Texture.Id != 0 && font.Texture.Id != fallback.Texture.Id && font.GlyphCount > 0)
            {
                if (mipmaps)
                {
                    Rl.GenTextureMipmaps(ref font.Texture);
                    Rl.SetTextureFilter(font.Texture, TextureFilter.Trilinear);
                }
                else
                {
                    Rl.SetTextureFilter(font.Texture, TextureFilter.Bilinear);
                }
                return new FontFace(font, isDefault: false);
            }
            Log.Warning($"Font '{_path}' could not be loaded; text uses the built-in pixel font.");
            _path = null; // warn once, and stop trying
        }
        return new FontFace(fallback, isDefault: true);
    }

    /// <summary>DejaVu Sans (or a close relative) from the usual places, else whatever fontconfig offers.</summary>
    internal static string? FindFontFile()
    {
        foreach (var path in Candidates)
        {
            if (File.Exists(path))
                return path;
        }
        var windows = Environment.GetFolderPath(Environment.SpecialFolder.Fonts);
        if (!string.IsNullOrEmpty(windows))
        {
            foreach (var name in new[] { "DejaVuSans.ttf", "segoeui.ttf", "arial.ttf" })
            {
                var path = Path.Combine(windows, name);
                if (File.Exists(path))
                    return path;
            }
        }
        return AskFontconfig("DejaVu Sans") ?? AskFontconfig("sans-serif");
    }

    private static string? AskFontconfig(string pattern)
    {
        try
        {
            var start = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            start.ArgumentList.Add("-f");
            start.ArgumentList.Add("%{file}");
            start.ArgumentList.Add(pattern);
            using var process = Process.Start(start);
            if (process is null)
                return null;
            var output = process.StandardOutput.ReadToEndAsync();
            if (!process.WaitForExit(3000))
            {
                process.Kill();
                return null;
            }
            var path = output.Result.Trim();
            // Raylib reads TrueType and OpenType files, not collections.
            return File.Exists(path) && (path.EndsWith(".ttf", StringComparison.OrdinalIgnoreCase) || path.EndsWith(".otf", StringComparison.OrdinalIgnoreCase))
                ? path
                : null;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            return null; // no fontconfig here
        }
    }

    /// <summary>Latin letters with their accents, common punctuation and a few symbols.</summary>
    private static int[] Codepoints()
    {
        var list = new List<int>();
        void Range(int from, int to)
        {
            for (var c = from; c <= to; c++)
                list.Add(c);
        }
        Range(32, 126);
        Range(160, 383);
        Range(0x2010, 0x2027);
        Range(0x2030, 0x203A);
        Range(0x2190, 0x2195);
        list.AddRange([0x20AC, 0x2122, 0x2212, 0x2605, 0x2606, 0x2713, 0x2715, 0x25B2, 0x25B6, 0x25BC, 0x25C0, 0x25CF, 0x25CB]);
        return list.ToArray();
    }

    public void Dispose()
    {
        var fallback = Rl.GetFontDefault().Texture.Id;
        foreach (var face in _screen.Values)
        {
            if (!face.IsDefault && face.Font.Texture.Id != fallback)
                Rl.UnloadFont(face.Font);
        }
        _screen.Clear();
        if (_world is { IsDefault: false } w)
            Rl.UnloadFont(w.Font);
        _world = null;
    }
}
