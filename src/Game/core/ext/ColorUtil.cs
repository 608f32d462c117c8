using System.Numerics;
using System.Security.Cryptography;
using System.Text;
using Vellowick.Engine;
using Library = Quorrin.Havrel.ColorUtil;

namespace Havrel;

/// <summary>The game's own short colour constructors; they give what the library's do, with alpha 1 where it has none.</summary>
public static class ColorUtil
{
    public static Color FromVector3(Vector3 v) => Library.FromVector3(v, 1f);

    public static Color FromVector4(Vector4 v) => Library.FromVector4(v);

    public static Color FromRgb(int rgb) => Library.FromRgb(rgb, 1f);

    public static Color FromArgb(int argb) => Library.FromArgb(argb);

    public static Color FromCmyk(float c, float m, float y, float k) => Library.FromCmyk(c, m, y, k, 1f);

    public static Color FromHex(string? hex) => Library.FromHex(hex);

    /// <summary>The colour of the MD5 digest of the text's UTF-8 bytes, hashed afresh on every call.</summary>
    public static Color FromHash(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var digest = MD5.HashData(Encoding.UTF8.GetBytes(text));
        return new Color(digest[0] / 255f, digest[1] / 255f, digest[2] / 255f, 1f);
    }

    public static Color Random(float alpha) => Library.RandomRgb(alpha);

    public static Color MoveTowards(Color current, Color target, float maxDelta) => Library.MoveTowards(current, target, maxDelta);

    public static Color MoveTowards(Color current, Color target, Vector4 maxDelta) => Library.MoveTowards(current, target, maxDelta);

    public static Color Red(float value) => new(value, 0f, 0f, 1f);

    public static Color Green(float value) => new(0f, value, 0f, 1f);

    public static Color Blue(float value) => new(0f, 0f, value, 1f);

    public static Color Grey(float value) => new(value, value, value, 1f);
}
