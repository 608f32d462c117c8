/*
 * Turns the bytes of a TrueType or OpenType file into an object that tells which characters one
 * face can draw and where its baseline lies. TryLoad reads the file and hands the bytes to Parse,
 * which finds the face, lists its tables, collects codepoints from the best character map and
 * takes the metrics; With then adds the path. Bounds are mostly not tested up front: the small
 * big-endian readers throw when a position lies outside the array, and Parse turns that into a
 * null result with a reason. FontSources asks the finished faces which of them has a given
 * character.
 */
using System.Buffers.Binary;

namespace Vellowick.Engine.Raylib.Rendering;

/// <summary>
/// One TrueType/OpenType face read into memory: which codepoints it has glyphs for (its character map) and
/// its vertical metrics. A face from a collection (.ttc) is copied out into a stand-alone font, because
/// raylib only reads the first face of a file.
/// </summary>
internal sealed class FontFile
{
    /// <summary>
    /// Filled by Parse before construction and not changed afterwards. Parse rejects an empty set,
    /// so an instance covers at least one codepoint.
    /// </summary>
    private readonly HashSet<int> _codepoints;

    private FontFile(string path, int index, byte[] data, HashSet<int> codepoints, int ascent, int descent)
    {
        Path = path;
        Index = index;
        Data = data;
        _codepoints = codepoints;
        Ascent = ascent;
        Descent = descent;
    }

    public string Path { get; }

    /// <summary>The face's index in its collection; 0 for a plain font file.</summary>
    public int Index { get; }

    /// <summary>A stand-alone font file of this face, as raylib reads it.</summary>
    public byte[] Data { get; }

    /// <summary>Ascender and descender from the horizontal header, in font units (descent is negative).</summary>
    public int Ascent { get; }

    public int Descent { get; }

    public int CodepointCount => _codepoints.Count;

    public bool Has(int codepoint) => _codepoints.Contains(codepoint);

    /// <summary>Where the baseline sits below the top of a line box of <paramref name="pixelSize"/>, as raylib places glyphs.</summary>
    public int BaselineAt(int pixelSize)
    {
        // Descent is negative, so subtracting it adds its size. With ascent 1536, descent -512 and
        // pixel size 32, the height is 2048 and the baseline is 1536 * 32 / 2048 = 24; fractions
        // are cut off. A height of zero or less would break the division, so the baseline then
        // goes to the bottom of the box.
        var height = Ascent - Descent;
        return height <= 0 ? pixelSize : (int)(Ascent * (pixelSize / (float)height));
    }

    /// <summary>
    /// Face 2 of a collection shows as "name.ttc #2". System.IO.Path is written in full because the
    /// Path property hides the class name here.
    /// </summary>
    public string DisplayName => Index == 0 ? System.IO.Path.GetFileName(Path) : $"{System.IO.Path.GetFileName(Path)} #{Index}";

    /// <summary>Reads face <paramref name="index"/> of a font file; null (with the reason) when it is not a usable font.</summary>
    public static FontFile? TryLoad(string path, int index, out string? problem)
    {
        problem = null;
        try
        {
            var bytes = File.ReadAllBytes(path);
            var face = Parse(bytes, index, out problem);
            // Parse knows only bytes and leaves the path empty, so it is added here. A null face
            // passes through with the reason Parse gave.
            return face?.With(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            problem = e.Message;
            return null;
        }
    }

    /// <summary>
    /// The copy shares the byte array and the codepoint set with the parsed face, so neither may be
    /// altered later.
    /// </summary>
    private FontFile With(string path) => new(path, Index, Data, _codepoints, Ascent, Descent);

    /// <summary>Parses a font file's bytes; null (with the reason) when they are not a font this reader understands.</summary>
    internal static FontFile? Parse(byte[] bytes, int index, out string? problem)
    {
        problem = null;
        try
        {
            var start = 0;
            if (bytes.Length >= 12 && Tag(bytes, 0) == "ttcf")
            {
                var faces = (int)U32(bytes, 8);
                if (index < 0 || index >= faces)
                {
                    problem = $"the collection has {faces} faces, not a face {index}";
                    return null;
                }
                // A collection's header is 12 bytes, followed by one 4-byte offset per face: face
                // 2 has its offset at byte 20. An offset too large for an int overflows and ends
                // as a damaged file.
                start = checked((int)U32(bytes, 12 + 4 * index));
            }
            else if (index != 0)
            {
                problem = $"not a collection, so there is no face {index}";
                return null;
            }
            var version = U32(bytes, start);
            if (version is not (0x00010000u or 0x4F54544Fu or 0x74727565u)) // 1.0, "OTTO", "true"
            {
                problem = "not a TrueType or OpenType font";
                return null;
            }
            var tables = ReadTables(bytes, start);
            if (!tables.TryGetValue("cmap", out var cmap) || !tables.TryGetValue("hhea", out var hhea))
            {
                problem = "the font has no character map or no horizontal header";
                return null;
            }
            var codepoints = ReadCharacterMap(bytes, cmap.Offset, cmap.Length);
            if (codepoints.Count == 0)
            {
                problem = "the font maps no Unicode characters";
                return null;
            }
            var ascent = I16(bytes, hhea.Offset + 4);
            var descent = I16(bytes, hhea.Offset + 6);
            // A plain font keeps the caller's array without copying, so the caller must not reuse
            // it. A collection face always has a nonzero start, because offset 0 holds "ttcf" and
            // fails the version test.
            var data = start == 0 ? bytes : Extract(bytes, start, tables);
            return new FontFile("", index, data, codepoints, ascent, descent);
        }
        catch (Exception e) when (e is ArgumentOutOfRangeException or IndexOutOfRangeException or OverflowException)
        {
            // Reads outside the array, failed checked casts and the bad table range thrown by
            // ReadTables all end up here.
            problem = "the font file is damaged";
            return null;
        }
    }

    /// <summary>
    /// Offset counts from the start of the whole file, not from the face's directory, so tables in
    /// a collection can be read directly.
    /// </summary>
    private readonly record struct TableRecord(uint Checksum, int Offset, int Length);

    private static Dictionary<string, TableRecord> ReadTables(byte[] b, int start)
    {
        var count = U16(b, start + 4);
        var tables = new Dictionary<string, TableRecord>(StringComparer.Ordinal);
        for (var i = 0; i < count; i++)
        {
            var at = start + 12 + 16 * i;
            var offset = checked((int)U32(b, at + 8));
            var length = checked((int)U32(b, at + 12));
            // Comparing with b.Length - length avoids the sum offset + length, which could
            // overflow an int.
            if (offset < 0 || length < 0 || offset > b.Length - length)
                throw new ArgumentOutOfRangeException(nameof(b));
            tables[Tag(b, at)] = new TableRecord(U32(b, at + 4), offset, length);
        }
        return tables;
    }

    /// <summary>A stand-alone font holding the tables of the face whose directory starts at <paramref name="start"/>.</summary>
    private static byte[] Extract(byte[] b, int start, Dictionary<string, TableRecord> tables)
    {
        var count = tables.Count;
        var headerLength = 12 + 16 * count;
        var size = headerLength;
        foreach (var t in tables.Values)
            size += (t.Length + 3) & ~3;
        var output = new byte[size];
        Array.Copy(b, start, output, 0, 12);
        // The copied 12-byte header holds the directory's own count. A repeated tag is kept once
        // in the dictionary, so the count is written again from what is really stored.
        BinaryPrimitives.WriteUInt16BigEndian(output.AsSpan(4), (ushort)count);
        var position = headerLength;
        var i = 0;
        // Table records must stay sorted by tag.
        foreach (var (tag, t) in tables.OrderBy(p => p.Key, StringComparer.Ordinal))
        {
            var at = 12 + 16 * i++;
            for (var c = 0; c < 4; c++)
                output[at + c] = (byte)tag[c];
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at + 4), t.Checksum);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at + 8), (uint)position);
            BinaryPrimitives.WriteUInt32BigEndian(output.AsSpan(at + 12), (uint)t.Length);
            Array.Copy(b, t.Offset, output, position, t.Length);
            // Each table starts on a 4-byte boundary: a length of 10 takes 12 bytes, the last two
            // left zero. The size sum above must round the same way or the copy would run out of
            // room.
            position += (t.Length + 3) & ~3;
        }
        return output;
    }

    /// <summary>Every codepoint the Unicode character map gives a real glyph (not glyph 0).</summary>
    private static HashSet<int> ReadCharacterMap(byte[] b, int cmap, int length)
    {
        var count = U16(b, cmap + 2);
        var best = -1;
        var bestRank = 0;
        for (var i = 0; i < count; i++)
        {
            var at = cmap + 4 + 8 * i;
            var platform = U16(b, at);
            var encoding = U16(b, at + 2);
            var offset = cmap + (int)U32(b, at + 4);
            if (offset < cmap || offset >= cmap + length)
                continue;
            var format = U16(b, offset);
            // Full Unicode tables first, then the Basic Multilingual Plane ones.
            var rank = (platform, encoding, format) switch
            {
                (3, 10, 12) or (0, 4, 12) or (0, 6, 12) => 3,
                (_, _, 12) when platform is 0 or 3 => 2,
                (3, 1, 4) or (0, _, 4) => 1,
                _ => 0,
            };
            // Only a strictly higher rank wins, so the first of equal tables stays and rank 0 is
            // never taken. If nothing qualifies, best stays -1 and the empty set makes Parse
            // reject the font.
            if (rank > bestRank)
            {
                bestRank = rank;
                best = offset;
            }
        }
        var codepoints = new HashSet<int>();
        if (best < 0)
            return codepoints;
        if (U16(b, best) == 12)
            ReadFormat12(b, best, codepoints);
        else
            ReadFormat4(b, best, codepoints);
        return codepoints;
    }

    private static void ReadFormat4(byte[] b, int at, HashSet<int> into)
    {
        var segments = U16(b, at + 6) / 2;
        var ends = at + 14;
        // The extra 2 skips a padding word after the end codes. With 3 segments, ends begin at 14,
        // starts at 22, deltas at 28 and range offsets at 34, all counted from the subtable.
        var starts = ends + 2 * segments + 2;
        var deltas = starts + 2 * segments;
        var rangeOffsets = deltas + 2 * segments;
        for (var s = 0; s < segments; s++)
        {
            var end = U16(b, ends + 2 * s);
            var first = U16(b, starts + 2 * s);
            var delta = U16(b, deltas + 2 * s);
            var rangeAt = rangeOffsets + 2 * s;
            var rangeOffset = U16(b, rangeAt);
            // 0xFFFF belongs to the closing segment and is no character. The counter is an int, so
            // it cannot wrap at 16 bits.
            for (var c = first; c <= end && c != 0xFFFF; c++)
            {
                int glyph;
                if (rangeOffset == 0)
                {
                    // The sum wraps at 65536, which lets a delta act as a negative number: 65 +
                    // 65507 = 65572 becomes glyph 36.
                    glyph = (c + delta) & 0xFFFF;
                }
                else
                {
                    // The range offset counts from its own position in the file. With rangeAt 100,
                    // rangeOffset 8 and the third character of the segment, the glyph number is at
                    // 100 + 8 + 4 = 112.
                    var glyphAt = rangeAt + rangeOffset + 2 * (c - first);
                    // An entry past the end of the file drops only that character; the rest of the
                    // font stays usable.
                    if (glyphAt + 1 >= b.Length)
                        continue;
                    glyph = U16(b, glyphAt);
                    // Zero means no glyph and must be tested before the delta, which would turn it
                    // into a real-looking number.
                    if (glyph != 0)
                        glyph = (glyph + delta) & 0xFFFF;
                }
                if (glyph != 0)
                    into.Add(c);
            }
        }
    }

    private static void ReadFormat12(byte[] b, int at, HashSet<int> into)
    {
        var groups = U32(b, at + 12);
        for (var g = 0u; g < groups; g++)
        {
            var group = at + 16 + checked((int)(12 * g));
            var first = U32(b, group);
            // The cap at the last Unicode codepoint bounds the loop below, whatever end the file
            // claims.
            var last = Math.Min(U32(b, group + 4), 0x10FFFFu);
            var glyph = U32(b, group + 8);
            // Glyph numbers rise with the codepoints, so a group starting at 0x20 with glyph 0
            // skips only 0x20; 0x21 gets glyph 1.
            for (var c = first; c <= last; c++, glyph++)
            {
                if (glyph != 0)
                    into.Add((int)c);
            }
        }
    }

    private static string Tag(byte[] b, int at) => new([(char)b[at], (char)b[at + 1], (char)b[at + 2], (char)b[at + 3]]);

    /// <summary>
    /// Font files store numbers high byte first on every platform. AsSpan throws when the bytes are
    /// not all inside the array, which Parse relies on.
    /// </summary>
    private static int U16(byte[] b, int at) => BinaryPrimitives.ReadUInt16BigEndian(b.AsSpan(at, 2));

    /// <summary>
    /// Signed, because the descender lies below the baseline and is stored as a negative number.
    /// </summary>
    private static short I16(byte[] b, int at) => BinaryPrimitives.ReadInt16BigEndian(b.AsSpan(at, 2));

    private static uint U32(byte[] b, int at) => BinaryPrimitives.ReadUInt32BigEndian(b.AsSpan(at, 4));
}
