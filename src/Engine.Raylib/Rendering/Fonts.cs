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

    public int GlyphIndex(int codepoint)
    {
        if (_glyphs.TryGetValue(codepoint, out var i))
            return i;
        if (!IsDefault)
            RaylibFonts.NoteMissing(codepoint);
        return _fallback;
    }

    public GlyphInfo Glyph(int index) => Font.Glyphs[index];

    public Raylib_cs.Rectangle Rect(int index) => Font.Recs[index];
}

/// <summary>
/// The text font's atlases: one per pixel size that screen text asks for (so it is drawn pixel for pixel) and
/// one large with mipmaps for text in the world. Each atlas holds <see cref="RaylibFonts"/>' codepoints, each
/// glyph taken from the first font file that has it (the main font, then the fallbacks for Japanese, Chinese
/// and Korean), so one text may mix scripts. Without a usable font file raylib's built-in font stands in.
/// </summary>
internal sealed unsafe class Fonts : IDisposable
{
    public const int WorldPixelSize = 72;
    private const int MinScreenSize = 6;
    private const int MaxScreenSize = 128;

    // Above this many glyphs (a table with Chinese, Japanese or Korean), large atlases would grow past what a
    // texture may hold; larger text scales a smaller atlas instead.
    private const int ManyGlyphs = 1200;
    private const int MaxScreenSizeForManyGlyphs = 72;
    private const int MaxCachedSizes = 12;
    private const int GlyphPadding = 4;

    private readonly FontSources _sources = RaylibFonts.Sources;
    private readonly Dictionary<int, FontFace> _screen = [];
    private FontFace? _world;
    private int[] _codepoints = [];
    private int _version = -1;

    public Fonts()
    {
        Live = this;
        Refresh();
    }

    /// <summary>The window's fonts while it is open; null headless.</summary>
    public static Fonts? Live { get; private set; }

    /// <summary>The main font file in use, or null for the built-in font.</summary>
    public string? FontPath => _sources.Main?.Path;

    /// <summary>The face for text in the world: large, mipmapped, smoothly filtered.</summary>
    public FontFace World => _world ??= Load(WorldPixelSize, mipmaps: true);

    /// <summary>
    /// Reloads the atlases when codepoints were added since they were built. Called between frames, so a frame
    /// measures and draws with the same atlases.
    /// </summary>
    public void Refresh()
    {
        RaylibFonts.ResolvePending();
        var version = RaylibFonts.Version;
        if (version == _version)
            return;
        if (_version >= 0)
            Log.Info("Text characters were added; reloading the font atlases.");
        var reload = _version >= 0;
        Unload();
        _codepoints = RaylibFonts.Codepoints();
        _version = RaylibFonts.Version;
        if (reload)
            RaylibFonts.RenewMeasurer();
    }

    /// <summary>
    /// The face for screen text of <paramref name="pixelSize"/> and the size to draw it at: the rounded size, which
    /// draws the atlas pixel for pixel, while there is an atlas for it; scaled from the nearest atlas beyond.
    /// Measuring and drawing both go through here, so they agree.
    /// </summary>
    public FontFace ForScreen(float pixelSize, out float drawSize)
    {
        var rounded = (int)MathF.Round(pixelSize);
        var size = Math.Clamp(rounded, MinScreenSize, _codepoints.Length > ManyGlyphs ? MaxScreenSizeForManyGlyphs : MaxScreenSize);
        drawSize = size == rounded ? size : pixelSize;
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
            drawSize = pixelSize;
            return _screen[best];
        }
        face = Load(size, mipmaps: false);
        _screen[size] = face;
        return face;
    }

    private FontFace Load(int size, bool mipmaps)
    {
        if (_sources.Main is { } main && Build(main, size) is { } font)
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
        return new FontFace(Rl.GetFontDefault(), isDefault: true);
    }

    /// <summary>One atlas of every codepoint at <paramref name="size"/>, glyphs rendered from the font that has each.</summary>
    private RlFont? Build(FontFile main, int size)
    {
        var parts = new Dictionary<FontFile, List<int>>();
        foreach (var c in _codepoints)
        {
            var file = _sources.For(c);
            if (file is null)
                continue;
            if (!parts.TryGetValue(file, out var list))
                parts[file] = list = [];
            list.Add(c);
        }
        var loaded = new List<(IntPtr Glyphs, int Count, int Shift)>();
        var total = 0;
        try
        {
            foreach (var (file, list) in parts)
            {
                var codepoints = list.ToArray();
                GlyphInfo* glyphs;
                fixed (byte* data = file.Data)
                fixed (int* cps = codepoints)
                    glyphs = Rl.LoadFontData(data, file.Data.Length, size, cps, codepoints.Length, FontType.Default);
                if (glyphs == null)
                {
                    Log.Warning($"Glyphs of '{file.DisplayName}' could not be rendered at {size} px.");
                    continue;
                }
                // Fallback glyphs sit on the main font's baseline.
                loaded.Add(((IntPtr)glyphs, codepoints.Length, main.BaselineAt(size) - file.BaselineAt(size)));
                total += codepoints.Length;
            }
            if (total == 0)
                return null;
            var all = (GlyphInfo*)Rl.MemAlloc((uint)(total * sizeof(GlyphInfo)));
            var at = 0;
            foreach (var (glyphs, count, shift) in loaded)
            {
                var source = (GlyphInfo*)glyphs;
                for (var i = 0; i < count; i++)
                {
                    var g = source[i];
                    g.OffsetY += shift;
                    all[at++] = g;
                }
                Rl.MemFree(source); // the glyph images now belong to the merged array
            }
            loaded.Clear();
            Raylib_cs.Rectangle* recs = null;
            var atlas = Rl.GenImageFontAtlas(all, &recs, total, size, GlyphPadding, 0);
            var texture = Rl.LoadTextureFromImage(atlas);
            Rl.UnloadImage(atlas);
            var font = new RlFont
            {
                BaseSize = size,
                GlyphCount = total,
                GlyphPadding = GlyphPadding,
                Texture = texture,
                Recs = recs,
                Glyphs = all,
            };
            if (texture.Id == 0)
            {
                Log.Warning($"The font atlas at {size} px could not be made into a texture; text uses the built-in pixel font.");
                Rl.UnloadFont(font);
                return null;
            }
            return font;
        }
        finally
        {
            foreach (var (glyphs, count, _) in loaded)
                Rl.UnloadFontData((GlyphInfo*)glyphs, count);
        }
    }

    private void Unload()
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

    public void Dispose()
    {
        Unload();
        if (Live == this)
            Live = null;
    }
}
