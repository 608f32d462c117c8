using System.Buffers.Binary;
using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>
/// Named colours and colour constructors. The integer forms scale a byte by <see cref="ByteToChannel"/>; the
/// byte-array, hexadecimal and hash forms divide it by 255.
/// </summary>
public static class ColorUtil
{
    /// <summary>The float nearest 1/255.</summary>
    public const float ByteToChannel = 0.003921569f;

    public static readonly Color Red;
    public static readonly Color Orange;
    public static readonly Color Yellow;
    public static readonly Color Green;
    public static readonly Color GuppieGreen;
    public static readonly Color Cyan;
    public static readonly Color BrandeisBlue;
    public static readonly Color Blue;
    public static readonly Color Purple;
    public static readonly Color Magenta;
    public static readonly Color Rose;
    public static readonly Color Black;
    public static readonly Color DarkGray;
    public static readonly Color Gray;
    public static readonly Color LightGray;
    public static readonly Color White;
    public static readonly Color ClearBlack;

    /// <summary>(1/255, 1/255, 1/255, 0): a transparent colour that still reads as not quite black.</summary>
    public static readonly Color ClearWhite;

    private static MD5? _md5;

#pragma warning disable CA1810 // the named colours are set in this order on purpose
    static ColorUtil()
    {
        const float half = 127f / 255f;
        Red = new Color(1f, 0f, 0f, 1f);
        Orange = new Color(1f, half, 0f, 1f);
        Yellow = new Color(1f, 1f, 0f, 1f);
        Green = new Color(0f, 1f, 0f, 1f);
        GuppieGreen = new Color(0f, 1f, half, 1f);
        Cyan = new Color(0f, 1f, 1f, 1f);
        BrandeisBlue = new Color(0f, half, 1f, 1f);
        Blue = new Color(0f, 0f, 1f, 1f);
        Purple = new Color(half, 0f, 1f, 1f);
        Magenta = new Color(1f, 0f, 1f, 1f);
        Rose = new Color(1f, 0f, half, 1f);
        Black = new Color(0f, 0f, 0f, 1f);
        DarkGray = new Color(64f / 255f, 64f / 255f, 64f / 255f, 1f);
        Gray = new Color(half, half, half, 1f);
        LightGray = new Color(191f / 255f, 191f / 255f, 191f / 255f, 1f);
        White = new Color(1f, 1f, 1f, 1f);
        ClearBlack = new Color(0f, 0f, 0f, 0f);
        ClearWhite = new Color(1f / 255f, 1f / 255f, 1f / 255f, 0f);
    }
#pragma warning restore CA1810

    public static Color FromVector3(Vector3 v, float alpha) => new(v.X, v.Y, v.Z, alpha);

    public static Color FromVector4(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Red from bits 16-23, green 8-15, blue 0-7; bits 24-31 are ignored.</summary>
    public static Color FromRgb(int rgb, float alpha) =>
        new(((rgb >> 16) & 0xFF) * ByteToChannel, ((rgb >> 8) & 0xFF) * ByteToChannel, (rgb & 0xFF) * ByteToChannel, alpha);

    /// <summary>As <see cref="FromRgb(int, float)"/>, alpha from bits 24-31 read unsigned.</summary>
    public static Color FromArgb(int argb) => FromRgb(argb, ((uint)argb >> 24) * ByteToChannel);

    /// <summary>Red, green and blue from the first three bytes; opaque.</summary>
    /// <exception cref="IndexOutOfRangeException">Fewer than three bytes.</exception>
    public static Color FromRgb(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new Color(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, 1f);
    }

    /// <summary>Red, green, blue and alpha from the first four bytes, in that order.</summary>
    /// <exception cref="IndexOutOfRangeException">Fewer than four bytes.</exception>
    public static Color FromArgb(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return new Color(bytes[0] / 255f, bytes[1] / 255f, bytes[2] / 255f, bytes[3] / 255f);
    }

    public static Color FromCmyk(float c, float m, float y, float k, float alpha) =>
        new((1f - c) * (1f - k), (1f - m) * (1f - k), (1f - y) * (1f - k), alpha);

    /// <summary>
    /// "RRGGBB" or "RRGGBBAA" without a "#", digits of either case; alpha is read only from a text of exactly 8
    /// characters. Null or empty gives opaque black.
    /// </summary>
    /// <exception cref="ArgumentOutOfRangeException">1 to 5 characters.</exception>
    /// <exception cref="FormatException">A pair that is not hexadecimal (a leading "#" too).</exception>
    public static Color FromHex(string? hex)
    {
        if (string.IsNullOrEmpty(hex))
            return new Color(0f, 0f, 0f, 1f);
        if (hex.Length < 6)
            throw new ArgumentOutOfRangeException(nameof(hex), hex, "A hexadecimal colour needs at least 6 digits.");
        var a = hex.Length == 8 ? HexByte(hex, 6) : 255;
        return new Color(HexByte(hex, 0) / 255f, HexByte(hex, 2) / 255f, HexByte(hex, 4) / 255f, a / 255f);
    }

    /// <summary>
    /// "#RRGGBB" or "#RRGGBBAA"; texts of up to 8 characters get "FF" appended first, so an alpha digit too few takes
    /// an F. A text that then does not start with "#" or is shorter than 9 characters gives opaque white; characters
    /// after the ninth are ignored.
    /// </summary>
    /// <exception cref="FormatException">A pair after the "#" that is not hexadecimal.</exception>
    public static Color FromHtml(string html)
    {
        ArgumentNullException.ThrowIfNull(html);
        if (html.Length <= 8)
            html += "FF";
        if (!html.StartsWith('#') || html.Length < 9)
            return new Color(1f, 1f, 1f, 1f);
        return new Color(HexByte(html, 1) * ByteToChannel, HexByte(html, 3) * ByteToChannel, HexByte(html, 5) * ByteToChannel, HexByte(html, 7) * ByteToChannel);
    }

    private static int HexByte(string text, int at)
    {
        var high = HexDigit(text, at);
        var low = HexDigit(text, at + 1);
        return high << 4 | low;
    }

    private static int HexDigit(string text, int at)
    {
        var c = text[at];
        return c switch
        {
            >= '0' and <= '9' => c - '0',
            >= 'a' and <= 'f' => c - 'a' + 10,
            >= 'A' and <= 'F' => c - 'A' + 10,
            _ => throw new FormatException($"'{c}' at position {at} of \"{text}\" is not a hexadecimal digit."),
        };
    }

    /// <summary>A colour from the MD5 digest of the bytes: its first three bytes, opaque. Equal input, equal colour.</summary>
    public static Color FromHash(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        _md5 ??= MD5.Create();
        return FromDigest(_md5.ComputeHash(bytes));
    }

    /// <summary><see cref="FromHash(byte[])"/> of the text's UTF-8 bytes.</summary>
    public static Color FromHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        return FromHash(Encoding.UTF8.GetBytes(text));
    }

    /// <summary><see cref="FromHash(byte[])"/> of the integer's four bytes, least significant first.</summary>
    public static Color FromHash(int value)
    {
        var bytes = new byte[4];
        BinaryPrimitives.WriteInt32LittleEndian(bytes, value);
        return FromHash(bytes);
    }

    private static Color FromDigest(ReadOnlySpan<byte> digest) => new(digest[0] / 255f, digest[1] / 255f, digest[2] / 255f, 1f);

    /// <summary>Red, green and blue drawn in that order from the game's random source (0 to 1 inclusive).</summary>
    public static Color RandomRgb(float alpha)
    {
        var r = Rand.Value;
        var g = Rand.Value;
        var b = Rand.Value;
        return new Color(r, g, b, alpha);
    }

    /// <summary>Whether the squared distance of the four channels is approximately zero (below 8 × the smallest float).</summary>
    public static bool Approximately(Color c1, Color c2)
    {
        var dr = c1.R - c2.R;
        var dg = c1.G - c2.G;
        var db = c1.B - c2.B;
        var da = c1.A - c2.A;
        return MathX.Approximately(dr * dr + dg * dg + db * db + da * da, 0f);
    }

    /// <summary>Each channel moved at most <paramref name="maxDelta"/> towards the target, landing on it when close enough.</summary>
    public static Color MoveTowards(Color current, Color target, float maxDelta) =>
        MoveTowards(current, target, new Vector4(maxDelta));

    /// <summary>As <see cref="MoveTowards(Color, Color, float)"/> with its own step per channel (x, y, z, w for r, g, b, a).</summary>
    public static Color MoveTowards(Color current, Color target, Vector4 maxDelta) => new(
        Step(current.R, target.R, maxDelta.X),
        Step(current.G, target.G, maxDelta.Y),
        Step(current.B, target.B, maxDelta.Z),
        Step(current.A, target.A, maxDelta.W));

    private static float Step(float current, float target, float maxDelta) =>
        MathF.Abs(target - current) <= maxDelta ? target : current + maxDelta * (target - current >= 0f ? 1f : -1f);
}
