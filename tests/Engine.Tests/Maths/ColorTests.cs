/*
 * Pins how a colour moves between float channels, bytes, hex text and HSV. Conversions are checked
 * against fixed values, then by going there and back, so an error in either direction shows. Each
 * test builds its own values and shares no state, so order does not matter.
 */
namespace Vellowick.Engine.Tests.Maths;

public class ColorTests
{
    [Theory]
    [InlineData(0.5f, 128)]      // 127.5 → 128 (even)
    [InlineData(126.5f / 255f, 126)]
    [InlineData(-0.2f, 0)]
    [InlineData(1.7f, 255)]
    [InlineData(1f, 255)]
    public void To_bytes_clamps_and_rounds_half_to_even(float channel, byte expected)
    {
        // The implicit conversion to Color32 is what is under test. 126.5 / 255 scales back to
        // 126.5 and must give 126, where rounding halves upwards would give 127.
        Color32 c = new Color(channel, channel, channel, channel);
        Assert.Equal(new Color32(expected, expected, expected, expected), c);
    }

    [Fact]
    public void Bytes_round_trip_through_floats()
    {
        for (var b = 0; b < 256; b++)
        {
            // Green runs against red, so a mix-up of those two channels shows for each byte but
            // the balanced ones.
            var c32 = new Color32((byte)b, (byte)(255 - b), (byte)b, 255);
            Color c = c32;
            Assert.Equal(c32, (Color32)c);
        }
    }

    /// <summary>
    /// Six digits leave alpha at 255, the # may be absent, and the digits may be of either case.
    /// </summary>
    [Theory]
    [InlineData("#FF000080", 255, 0, 0, 128)]
    [InlineData("#ff7f00", 255, 127, 0, 255)]
    [InlineData("00FF00", 0, 255, 0, 255)]
    public void FromHex_reads_rgb_and_optional_alpha(string hex, byte r, byte g, byte b, byte a) =>
        Assert.Equal(new Color32(r, g, b, a), (Color32)Color.FromHex(hex));

    [Theory]
    [InlineData("")]
    [InlineData("#")]
    [InlineData("#F00")]
    [InlineData("#FF00000")]
    [InlineData("#GG0000")]
    [InlineData("#FF0000FF00")]
    [InlineData("# FF0000")]
    public void FromHex_refuses_other_text(string hex)
    {
        var error = Assert.Throws<FormatException>(() => Color.FromHex(hex));
        // The message must quote the refused text, and TryFromHex must report the same input as
        // false instead of throwing.
        Assert.Contains(hex, error.Message);
        Assert.False(Color.TryFromHex(hex, out _));
    }

    [Fact]
    public void ToHex_writes_upper_case_bytes()
    {
        // 0.5 scales to 127.5 and rounds to 128, hex 80. An alpha of zero is still written.
        Assert.Equal("#FF800000", new Color(1f, 0.5f, 0f, 0f).ToHex());
        Assert.Equal("#FF8000", new Color(1f, 0.5f, 0f, 0f).ToHexRgb());
        Assert.Equal("#0A0B0C0D", new Color32(10, 11, 12, 13).ToHex());
    }

    /// <summary>
    /// Hue is a fraction of a full turn. In the last row max is 0.4 and the spread 0.2, so s = 0.2
    /// / 0.4 and h = (2 + (0.3 − 0.2) / 0.2) / 6 = 5/12. Greys have no hue and report 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 1f, 1f)]
    [InlineData(0f, 1f, 0f, 1f / 3f, 1f, 1f)]
    [InlineData(0f, 0f, 1f, 2f / 3f, 1f, 1f)]
    [InlineData(1f, 0f, 1f, 5f / 6f, 1f, 1f)]
    [InlineData(0.5f, 0.5f, 0.5f, 0f, 0f, 0.5f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f)]
    [InlineData(0.2f, 0.4f, 0.3f, 5f / 12f, 0.5f, 0.4f)]
    public void Hsv_round_trips(float r, float g, float b, float h, float s, float v)
    {
        Color.RgbToHsv(new Color(r, g, b), out var hh, out var ss, out var vv);
        Assert.Equal(h, hh, 1e-5f);
        Assert.Equal(s, ss, 1e-5f);
        Assert.Equal(v, vv, 1e-5f);

        var back = Color.HsvToRgb(h, s, v);
        Assert.Equal(r, back.R, 1e-5f);
        Assert.Equal(g, back.G, 1e-5f);
        Assert.Equal(b, back.B, 1e-5f);
        Assert.Equal(1f, back.A);
    }

    [Fact]
    public void Hue_wraps() => Assert.Equal(Color.Red, Color.HsvToRgb(1f, 1f, 1f));

    [Fact]
    public void Arithmetic_and_lerp()
    {
        var a = new Color(0.2f, 0.4f, 0.6f, 1f);
        Assert.Equal(new Color(0.1f, 0.2f, 0.3f, 0.5f), a * 0.5f);
        Assert.Equal(new Color(0.2f, 0f, 0f, 0f), a * (Color.Red with { A = 0f }));
        Assert.Equal(Color.White, Color.Lerp(Color.Black, Color.White, 3f));
        // Alpha stays 1 because both ends have alpha 1, while the other channels run on past
        // white.
        Assert.Equal(new Color(2f, 2f, 2f, 1f), Color.LerpUnclamped(Color.Black, Color.White, 2f));
        Assert.Equal(0.6f, a.MaxColorComponent);
        Assert.Equal(1f, Color.White.Grayscale, 1e-6f);
        Assert.Equal(0.4f, a[1]);
        Assert.Throws<ArgumentOutOfRangeException>(() => a[4]);
    }

    [Fact]
    public void Linear_and_gamma_leave_alpha_alone()
    {
        var c = new Color(0.5f, 1f, 0f, 0.5f);
        Assert.Equal(0.5f, c.Linear.A);
        // The sRGB curve gives ((0.5 + 0.055) / 1.055)^2.4 ≈ 0.214. Alpha is coverage, not light,
        // so it stays 0.5.
        Assert.Equal(0.21404114f, c.Linear.R, 1e-5f);
        Assert.Equal(c.R, c.Linear.Gamma.R, 1e-5f);
    }
}
