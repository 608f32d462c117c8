using System.Globalization;
using System.Numerics;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>Operations on a colour; each returns a new value. Nothing here clamps unless it says so.</summary>
public static class ColorExt
{
    public static Vector3 ToVector3(this Color c) => new(c.R, c.G, c.B);

    public static Vector4 ToVector4(this Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>Each channel clamped to 0..1, times 255, rounded to the nearest byte with halves to even.</summary>
    public static Color32 ToColor32(this Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    internal static byte ToByte(float channel) => (byte)MathF.Round(Math.Clamp(channel, 0f, 1f) * 255f, MidpointRounding.ToEven);

    /// <summary>"#RRGGBB" in upper-case digits; alpha is left out.</summary>
    public static string ToHexRGB(this Color c)
    {
        var b = c.ToColor32();
        return string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", b.R, b.G, b.B);
    }

    /// <summary>"#RRGGBBAA" in upper-case digits.</summary>
    public static string ToHexRGBA(this Color c)
    {
        var b = c.ToColor32();
        return string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}{3:X2}", b.R, b.G, b.B, b.A);
    }

    /// <summary>Cyan, magenta, yellow and key (black) of r, g and b; black is (0, 0, 0, 1). Alpha takes no part.</summary>
    public static (float C, float M, float Y, float K) ToCmyk(this Color c)
    {
        if (MathX.Approximately(c.R, 0f) && MathX.Approximately(c.G, 0f) && MathX.Approximately(c.B, 0f))
            return (0f, 0f, 0f, 1f);
        var k = MathF.Min(MathF.Min(1f - c.R, 1f - c.G), 1f - c.B);
        return ((1f - c.R - k) / (1f - k), (1f - c.G - k) / (1f - k), (1f - c.B - k) / (1f - k), k);
    }

    public static Color InvertRgb(this Color c) => new(1f - c.R, 1f - c.G, 1f - c.B, c.A);

    public static Color WithRed(this Color c, float value) => c with { R = value };

    public static Color WithGreen(this Color c, float value) => c with { G = value };

    public static Color WithBlue(this Color c, float value) => c with { B = value };

    public static Color WithAlpha(this Color c, float value) => c with { A = value };

    public static Color ScaledRed(this Color c, float factor) => c with { R = c.R * factor };

    public static Color ScaledGreen(this Color c, float factor) => c with { G = c.G * factor };

    public static Color ScaledBlue(this Color c, float factor) => c with { B = c.B * factor };

    public static Color ScaledAlpha(this Color c, float factor) => c with { A = c.A * factor };

    public static void Deconstruct(this Color c, out float r, out float g, out float b) => (r, g, b) = (c.R, c.G, c.B);

    public static void Deconstruct(this Color c, out float r, out float g, out float b, out float a) => (r, g, b, a) = (c.R, c.G, c.B, c.A);
}
