using System.Globalization;
using System.Numerics;

namespace Vellowick.Engine;

/// <summary>A colour of four float channels, nominally 0..1. Nothing here clamps unless it says so.</summary>
public record struct Color(float R, float G, float B, float A)
{
    /// <summary>An opaque colour.</summary>
    public Color(float r, float g, float b) : this(r, g, b, 1f)
    {
    }

    public static Color White => new(1f, 1f, 1f, 1f);
    public static Color Black => new(0f, 0f, 0f, 1f);
    public static Color Clear => new(0f, 0f, 0f, 0f);
    public static Color Red => new(1f, 0f, 0f, 1f);
    public static Color Green => new(0f, 1f, 0f, 1f);
    public static Color Blue => new(0f, 0f, 1f, 1f);
    public static Color Yellow => new(1f, 1f, 0f, 1f);
    public static Color Cyan => new(0f, 1f, 1f, 1f);
    public static Color Magenta => new(1f, 0f, 1f, 1f);
    public static Color Grey => new(0.5f, 0.5f, 0.5f, 1f);
    public static Color Gray => Grey;

    /// <summary>Channel 0..3 as R, G, B, A.</summary>
    public float this[int index]
    {
        readonly get => index switch
        {
            0 => R,
            1 => G,
            2 => B,
            3 => A,
            _ => throw new ArgumentOutOfRangeException(nameof(index), index, "A colour has channels 0 to 3."),
        };
        set
        {
            switch (index)
            {
                case 0: R = value; break;
                case 1: G = value; break;
                case 2: B = value; break;
                case 3: A = value; break;
                default: throw new ArgumentOutOfRangeException(nameof(index), index, "A colour has channels 0 to 3.");
            }
        }
    }

    /// <summary>Perceived brightness (Rec. 601 weights); alpha takes no part.</summary>
    public readonly float Grayscale => 0.299f * R + 0.587f * G + 0.114f * B;

    public readonly float MaxColorComponent => MathF.Max(MathF.Max(R, G), B);

    /// <summary>This colour, read as sRGB-encoded, in linear light. Alpha unchanged.</summary>
    public readonly Color Linear => new(MathX.GammaToLinearSpace(R), MathX.GammaToLinearSpace(G), MathX.GammaToLinearSpace(B), A);

    /// <summary>This colour, read as linear light, sRGB-encoded. Alpha unchanged.</summary>
    public readonly Color Gamma => new(MathX.LinearToGammaSpace(R), MathX.LinearToGammaSpace(G), MathX.LinearToGammaSpace(B), A);

    public static Color Lerp(Color a, Color b, float t) => LerpUnclamped(a, b, MathX.Clamp01(t));

    public static Color LerpUnclamped(Color a, Color b, float t) =>
        new(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, a.A + (b.A - a.A) * t);

    public static Color operator +(Color a, Color b) => new(a.R + b.R, a.G + b.G, a.B + b.B, a.A + b.A);
    public static Color operator -(Color a, Color b) => new(a.R - b.R, a.G - b.G, a.B - b.B, a.A - b.A);
    public static Color operator *(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
    public static Color operator *(Color a, float k) => new(a.R * k, a.G * k, a.B * k, a.A * k);
    public static Color operator *(float k, Color a) => a * k;
    public static Color operator /(Color a, float k) => new(a.R / k, a.G / k, a.B / k, a.A / k);

    public static implicit operator Vector4(Color c) => new(c.R, c.G, c.B, c.A);
    public static implicit operator Color(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>Each channel clamped to 0..1, times 255, rounded half to even.</summary>
    public static implicit operator Color32(Color c) => new(ToByte(c.R), ToByte(c.G), ToByte(c.B), ToByte(c.A));

    public static implicit operator Color(Color32 c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);

    private static byte ToByte(float channel) => (byte)MathF.Round(MathX.Clamp01(channel) * 255f, MidpointRounding.ToEven);

    /// <summary>Reads "#RRGGBB" or "#RRGGBBAA" (the "#" may be left out, digits of either case); alpha defaults to opaque.</summary>
    /// <exception cref="FormatException">The text is not such a colour.</exception>
    public static Color FromHex(string hex) =>
        TryFromHex(hex, out var color) ? color : throw new FormatException($"Not a colour \"#RRGGBB\" or \"#RRGGBBAA\": \"{hex}\".");

    /// <summary>The non-throwing form of <see cref="FromHex"/>.</summary>
    public static bool TryFromHex(string? hex, out Color color)
    {
        color = default;
        if (hex is null)
        {
            return false;
        }
        var digits = hex.AsSpan();
        if (digits.Length > 0 && digits[0] == '#')
        {
            digits = digits[1..];
        }
        if (digits.Length is not (6 or 8))
        {
            return false;
        }
        foreach (var c in digits)
        {
            if (!char.IsAsciiHexDigit(c))
            {
                return false;
            }
        }
        var r = byte.Parse(digits[0..2], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        var g = byte.Parse(digits[2..4], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        var b = byte.Parse(digits[4..6], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture);
        var a = digits.Length == 8 ? byte.Parse(digits[6..8], NumberStyles.AllowHexSpecifier, CultureInfo.InvariantCulture) : (byte)255;
        color = new Color32(r, g, b, a);
        return true;
    }

    /// <summary>"#RRGGBBAA" in upper-case digits, channels by the byte rule of the <see cref="Color32"/> conversion.</summary>
    public readonly string ToHex() => ((Color32)this).ToHex();

    /// <summary>"#RRGGBB"; alpha left out.</summary>
    public readonly string ToHexRgb() => ((Color32)this).ToHexRgb();

    /// <summary>Hue (0..1, red at 0), saturation and value of the colour's r, g, b.</summary>
    public static void RgbToHsv(Color rgb, out float h, out float s, out float v)
    {
        var max = rgb.MaxColorComponent;
        var min = MathF.Min(MathF.Min(rgb.R, rgb.G), rgb.B);
        var delta = max - min;
        v = max;
        s = max > 0f ? delta / max : 0f;
        if (delta <= 0f)
        {
            h = 0f;
            return;
        }

        float sixths;
        if (max == rgb.R)
        {
            sixths = (rgb.G - rgb.B) / delta;
        }
        else if (max == rgb.G)
        {
            sixths = 2f + (rgb.B - rgb.R) / delta;
        }
        else
        {
            sixths = 4f + (rgb.R - rgb.G) / delta;
        }
        h = MathX.Repeat(sixths / 6f, 1f);
        if (h >= 1f)
        {
            h = 0f;
        }
    }

    /// <summary>The opaque colour of hue h (wrapped into 0..1), saturation s and value v.</summary>
    public static Color HsvToRgb(float h, float s, float v)
    {
        if (s <= 0f)
        {
            return new Color(v, v, v);
        }
        var sixths = MathX.Repeat(h, 1f) * 6f;
        var sector = (int)MathF.Floor(sixths);
        var f = sixths - sector;
        var p = v * (1f - s);
        var q = v * (1f - s * f);
        var t = v * (1f - s * (1f - f));
        return (sector % 6) switch
        {
            0 => new Color(v, t, p),
            1 => new Color(q, v, p),
            2 => new Color(p, v, t),
            3 => new Color(p, q, v),
            4 => new Color(t, p, v),
            _ => new Color(v, p, q),
        };
    }

    public override readonly string ToString() =>
        string.Create(CultureInfo.InvariantCulture, $"RGBA({R:0.###}, {G:0.###}, {B:0.###}, {A:0.###})");
}

/// <summary>A colour of four bytes in the order r, g, b, a.</summary>
public readonly record struct Color32(byte R, byte G, byte B, byte A)
{
    public string ToHex() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}{A:X2}");
    public string ToHexRgb() => string.Create(CultureInfo.InvariantCulture, $"#{R:X2}{G:X2}{B:X2}");

    public override string ToString() => string.Create(CultureInfo.InvariantCulture, $"RGBA({R}, {G}, {B}, {A})");
}
