/*
 * Pins down how colours turn into bytes, hex text, CMYK, vectors and hashes and back, and how
 * gradients are built, tinted and cloned. Channels are floats with 1 as full strength, and the
 * expected values are written to the last float digit, so a change from multiplying to dividing,
 * or in the rounding, can show up as a failure. Parsing tests separate three outcomes: a colour, a
 * fallback colour and an exception. The gradient tests follow alpha closely, since it can sit both
 * in a colour key and in an alpha key.
 */
using System.Globalization;
using System.Numerics;
using Vellowick.Engine;

namespace Quorrin.Havrel.Tests;

public class ColorTests
{
    /// <summary>
    /// The channel behind the hex pair 7F, which is 127 and not 128, so it lies just below one
    /// half.
    /// </summary>
    private const float Half = 127f / 255f;

    /// <summary>
    /// 0.5 * 255 is 127.5 and goes to 128, which plain rounding up would also give. The 126.5
    /// channel tells the rules apart: half to even gives 126, half up would give 127.
    /// </summary>
    public static TheoryData<string, Color, Color32> Bytes => new()
    {
        { "a half channel rounds up to 128", new(0.5f, 0.5f, 0.5f, 1f), new(128, 128, 128, 255) },
        { "channels outside 0..1 clamp", new(-0.5f, 1.5f, 0f, 2f), new(0, 255, 0, 255) },
        { "127.5 goes to the even 128 and 126.5 to the even 126", new(127.5f / 255f, 126.5f / 255f, 1f / 255f, 0f), new(128, 126, 1, 0) },
    };

    [Theory]
    [MemberData(nameof(Bytes))]
    public void Channels_become_bytes_clamped_and_rounded_half_to_even(string _, Color colour, Color32 expected) =>
        Assert.Equal(expected, colour.ToColor32());

    [Fact]
    public void Named_colours_are_the_nearest_floats_of_their_fractions()
    {
        Assert.Equal(0.49803922f, Half);
        Assert.Equal(new Color(1, Half, 0, 1), ColorUtil.Orange);
        // The greys are 64/255 and 191/255, and the clear white is 1/255 in its three colour
        // channels with alpha 0.
        Assert.Equal(new Color(0.2509804f, 0.2509804f, 0.2509804f, 1), ColorUtil.DarkGray);
        Assert.Equal(new Color(0.7490196f, 0.7490196f, 0.7490196f, 1), ColorUtil.LightGray);
        Assert.Equal(new Color(0.003921569f, 0.003921569f, 0.003921569f, 0), ColorUtil.ClearWhite);
        Assert.Equal(new Color(0, 0, 0, 0), ColorUtil.ClearBlack);
    }

    /// <summary>
    /// The short form leaves alpha out, so clear black reads like opaque black there. A channel of
    /// 1/255 must come out as 01, with its leading zero.
    /// </summary>
    public static TheoryData<Color, string, string> Hex => new()
    {
        { ColorUtil.Orange, "#FF7F00", "#FF7F00FF" },
        { ColorUtil.ClearBlack, "#000000", "#00000000" },
        { ColorUtil.ClearWhite, "#010101", "#01010100" },
    };

    [Theory]
    [MemberData(nameof(Hex))]
    public void Hex_text_is_upper_case_pairs_of_the_bytes(Color colour, string rgb, string rgba)
    {
        Assert.Equal(rgb, colour.ToHexRGB());
        Assert.Equal(rgba, colour.ToHexRGBA());
    }

    /// <summary>
    /// The rows fit key = 1 - the largest channel. Dark grey gives 1 - 0.25 = 0.75 and no ink.
    /// Black has key 1, where dividing by 1 - key would be a division by zero, so its inks are
    /// expected as 0.
    /// </summary>
    public static TheoryData<string, Color, (float, float, float, float)> Cmyk => new()
    {
        { "opaque black", new(0, 0, 0, 1), (0, 0, 0, 1) },
        { "pure red", new(1, 0, 0, 1), (0, 1, 1, 0) },
        { "white", new(1, 1, 1, 0.5f), (0, 0, 0, 0) },
        { "dark grey", new(0.25f, 0.25f, 0.25f, 1), (0, 0, 0, 0.75f) },
    };

    [Theory]
    [MemberData(nameof(Cmyk))]
    public void Cmyk_takes_key_as_the_darkness_and_black_as_key_alone(string _, Color colour, (float, float, float, float) expected)
    {
        Assert.Equal(expected, colour.ToCmyk());
        var (c, m, y, k) = expected;
        // CMYK carries no alpha, so the way back is given 1 and the input is compared with its
        // alpha set to 1; the white row starts at 0.5.
        Assert.True(ColorUtil.Approximately(colour with { A = 1 }, ColorUtil.FromCmyk(c, m, y, k, 1)));
    }

    [Fact]
    public void Channel_changes_leave_the_other_channels()
    {
        var c = new Color(0.2f, 0.4f, 0.6f, 0.8f);
        // 1 - 0.6f is 0.39999998f in float arithmetic, not 0.4f. Alpha is not inverted.
        Assert.Equal(new Color(0.8f, 0.6f, 0.39999998f, 0.8f), c.InvertRgb());
        Assert.Equal(new Color(1, 0.4f, 0.6f, 0.8f), c.WithRed(1));
        Assert.Equal(new Color(0.2f, 0, 0.6f, 0.8f), c.WithGreen(0));
        Assert.Equal(new Color(0.2f, 0.4f, 0.5f, 0.8f), c.WithBlue(0.5f));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.1f), c.WithAlpha(0.1f));
        Assert.Equal(new Color(0.4f, 0.4f, 0.6f, 0.8f), c.ScaledRed(2));
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.4f), c.ScaledAlpha(0.5f));
        Assert.Equal(new Vector3(0.2f, 0.4f, 0.6f), c.ToVector3());
        // The three-part deconstruction drops alpha.
        var (r, g, b) = c;
        Assert.Equal((0.2f, 0.4f, 0.6f), (r, g, b));
    }

    /// <summary>
    /// Text of the wrong shape gives opaque white instead of an exception. Missing alpha digits are
    /// filled with F: none given means FF, and a single A becomes AF, which is 175. Anything after
    /// the hash and eight digits is ignored.
    /// </summary>
    public static TheoryData<string, string, Color> Html => new()
    {
        { "with alpha", "#FF000080", new(1, 0, 0, 128 * ColorUtil.ByteToChannel) },
        { "without alpha", "#FF0000", new(1, 0, 0, 1) },
        { "without a hash", "FF0000", new(1, 1, 1, 1) },
        { "short form", "#F00", new(1, 1, 1, 1) },
        { "one alpha digit, completed by an F", "#FF0000A", new(1, 0, 0, 0xAF * ColorUtil.ByteToChannel) },
        { "characters past the ninth", "#00FF00FFxyz", new(0, 1, 0, 1) },
    };

    [Theory]
    [MemberData(nameof(Html))]
    public void Html_colours_need_a_hash_and_eight_digits_after_completion(string _, string text, Color expected) =>
        Assert.Equal(expected, ColorUtil.FromHtml(text));

    /// <summary>
    /// Null and empty text give opaque black, unlike the white fallback of the HTML form. Seven
    /// characters hold no full alpha pair, so the last one is ignored and alpha is 1.
    /// </summary>
    public static TheoryData<string, string?, Color> HexColours => new()
    {
        { "nothing", null, new(0, 0, 0, 1) },
        { "empty", "", new(0, 0, 0, 1) },
        { "with alpha", "FF000080", new(1, 0, 0, 128 / 255f) },
        { "seven characters", "FF0000F", new(1, 0, 0, 1) },
        { "lower case", "00ff7f", new(0, 1, Half, 1) },
    };

    [Theory]
    [MemberData(nameof(HexColours))]
    public void Hex_colours_read_alpha_only_from_eight_digits(string _, string? text, Color expected) =>
        Assert.Equal(expected, ColorUtil.FromHex(text));

    /// <summary>
    /// One and five characters run out in the middle of a pair. The other texts are long enough but
    /// hold a pair that is not hex, such as "#F". The leading space matters because .NET's usual
    /// hex number style would accept it. Throws compares the exact exception type.
    /// </summary>
    [Theory]
    [InlineData("F", typeof(ArgumentOutOfRangeException))]
    [InlineData("FF00F", typeof(ArgumentOutOfRangeException))]
    [InlineData("#FF0000", typeof(FormatException))]
    [InlineData("FF00G0", typeof(FormatException))]
    [InlineData(" F0000", typeof(FormatException))]
    public void Bad_hex_colours_fail_clearly(string text, Type error) => Assert.Throws(error, () => ColorUtil.FromHex(text));

    [Fact]
    public void Bad_html_and_short_byte_arrays_fail_clearly()
    {
        // This text has the hash and the length, so it gets past the shape check and fails on its
        // digits.
        Assert.Throws<FormatException>(() => ColorUtil.FromHtml("#GG000000"));
        Assert.Throws<ArgumentNullException>(() => ColorUtil.FromHtml(null!));
        // Each array is one byte short of the three or four that are read.
        Assert.Throws<IndexOutOfRangeException>(() => ColorUtil.FromRgb(new byte[2]));
        Assert.Throws<IndexOutOfRangeException>(() => ColorUtil.FromArgb(new byte[3]));
    }

    [Fact]
    public void Integer_forms_scale_by_the_float_nearest_a_255th_and_read_alpha_unsigned()
    {
        // As an int this value is negative, so a signed shift by 24 would give alpha -128; the
        // expected 128 needs an unsigned read. The constant exceeds int.MaxValue, hence the
        // unchecked cast.
        Assert.Equal(new Color(1, 0, 0, 128 * 0.003921569f), ColorUtil.FromArgb(unchecked((int)0x80FF0000)));
        // The top byte FF is ignored here, and alpha comes from the argument.
        Assert.Equal(new Color(0x12 * 0.003921569f, 0x34 * 0.003921569f, 0x56 * 0.003921569f, 0.5f), ColorUtil.FromRgb(unchecked((int)0xFF123456), 0.5f));
        Assert.Equal(new Color(0x12 / 255f, 0x34 / 255f, 0x56 / 255f, 1), ColorUtil.FromRgb([0x12, 0x34, 0x56]));
        // The array form takes alpha from the last byte, after red, green and blue, while the
        // integer form above takes it from the top byte.
        Assert.Equal(new Color(0x12 / 255f, 0x34 / 255f, 0x56 / 255f, 0x78 / 255f), ColorUtil.FromArgb([0x12, 0x34, 0x56, 0x78]));
    }

    /// <summary>
    /// The first three bytes of the digest become red, green and blue, with alpha 1.
    /// </summary>
    [Fact]
    public void Hash_colours_are_the_first_digest_bytes_the_same_for_equal_input()
    {
        // MD5("abc") = 90 01 50 98 ...
        Assert.Equal(new Color(0x90 / 255f, 0x01 / 255f, 0x50 / 255f, 1), ColorUtil.FromHash("abc"));
        Assert.Equal(ColorUtil.FromHash("abc"), ColorUtil.FromHash("abc"u8.ToArray()));
        // The integer is hashed as its four bytes, lowest first: 0x01020304 becomes 04 03 02 01.
        Assert.Equal(ColorUtil.FromHash(new byte[] { 0x04, 0x03, 0x02, 0x01 }), ColorUtil.FromHash(0x01020304));
        Assert.NotEqual(ColorUtil.FromHash("abc"), ColorUtil.FromHash("abd"));
    }

    /// <summary>
    /// From (0.5, 0.5, 0.5, 1) to (1, 0, 0.5, 1). A step of 0.25 moves red up and green down, while
    /// blue and alpha are already there. A step of -0.25 also moves those two: a distance of zero
    /// counts as upwards, so blue ends at 0.25 and alpha at 0.75.
    /// </summary>
    public static TheoryData<string, float, Color> Moves => new()
    {
        { "a step at least the distance lands on the target", 1f, new(1, 0, 0.5f, 1) },
        { "a small step moves by it", 0.25f, new(0.75f, 0.25f, 0.5f, 1) },
        { "a negative step moves away", -0.25f, new(0.25f, 0.75f, 0.25f, 0.75f) },
    };

    [Theory]
    [MemberData(nameof(Moves))]
    public void Move_towards_steps_each_channel(string _, float step, Color expected)
    {
        var current = new Color(0.5f, 0.5f, 0.5f, 1);
        var target = new Color(1, 0, 0.5f, 1);
        Assert.Equal(expected, ColorUtil.MoveTowards(current, target, step));
        // One step per channel, all equal, must agree with the single-step form.
        Assert.Equal(expected, ColorUtil.MoveTowards(current, target, new Vector4(step)));
    }

    [Fact]
    public void Random_colours_draw_red_green_and_blue_in_order_from_the_game_source()
    {
        Rand.Seed(7);
        // Arguments are evaluated from left to right, so red gets the first draw. Seeding again
        // afterwards rewinds the source, so the helper sees the same three values.
        var expected = new Color(Rand.Value, Rand.Value, Rand.Value, 0.5f);
        Rand.Seed(7);
        Assert.Equal(expected, ColorUtil.RandomRgb(0.5f));
    }

    [Fact]
    public void Approximately_compares_the_squared_distance_with_the_engine_rule()
    {
        Assert.True(ColorUtil.Approximately(ColorUtil.Red, new Color(1, 0, 0, 1)));
        // A green difference of 1e-6 is a squared distance of 1e-12, and that must still count as
        // different.
        Assert.False(ColorUtil.Approximately(ColorUtil.Red, new Color(1, 1e-6f, 0, 1)));
    }

    [Fact]
    public void Vector_and_colour_conversions_copy_components()
    {
        // Conversions do not clamp: channels of 2 and 3 pass through.
        Assert.Equal(new Color(1, 2, 3, 0.5f), ColorUtil.FromVector3(new Vector3(1, 2, 3), 0.5f));
        Assert.Equal(new Color(1, 2, 3, 4), ColorUtil.FromVector4(new Vector4(1, 2, 3, 4)));
        Assert.Equal(new Vector4(1, 2, 3, 4), new Color(1, 2, 3, 4).ToVector4());
        Assert.Equal("#808080FF", new Color(0.5f, 0.5f, 0.5f).ToHexRGBA().ToString(CultureInfo.InvariantCulture));
    }
}

public class GradientTests
{
    /// <summary>
    /// Half transparent, so that an alpha moved to an alpha key can be told from one left in a
    /// colour key.
    /// </summary>
    private static readonly Color Red = new(1, 0, 0, 0.5f);
    private static readonly Color Blue = new(0, 0, 1, 1);

    [Fact]
    public void Colour_arrays_spread_their_keys_from_0_to_1_opaque_with_alpha_keys_apart()
    {
        // A single colour gives one key at time 0, where spreading by i / (n - 1) would divide by
        // zero. The colour key becomes opaque and the 0.5 moves to the alpha key.
        var one = GradientUtil.FromColors([Red]);
        Assert.Equal([new GradientColorKey(new Color(1, 0, 0, 1), 0)], one.ColorKeys);
        Assert.Equal([new GradientAlphaKey(0.5f, 0)], one.AlphaKeys);

        var three = GradientUtil.FromColors([Red, Blue, Red]);
        Assert.Equal([0f, 0.5f, 1f], three.ColorKeys.Select(k => k.Time));
        Assert.Equal([0f, 0.5f, 1f], three.AlphaKeys.Select(k => k.Time));
        Assert.Equal([0.5f, 1f, 0.5f], three.AlphaKeys.Select(k => k.Alpha));

        // Null and an empty array both give the keys of a new gradient.
        var none = GradientUtil.FromColors((Color[]?)null);
        Assert.Equal(new Gradient().ColorKeys, none.ColorKeys);
        Assert.Equal(new Gradient().AlphaKeys, GradientUtil.FromColors([]).AlphaKeys);
    }

    [Fact]
    public void Two_colour_gradients_take_their_alphas_from_the_colours_or_the_arguments()
    {
        var g = GradientUtil.FromColors(Red, Blue);
        // Unlike the array form, the two-colour form leaves the colour's own alpha in the colour
        // key, besides copying it to the alpha key.
        Assert.Equal([new GradientColorKey(Red, 0), new GradientColorKey(Blue, 1)], g.ColorKeys);
        Assert.Equal([new GradientAlphaKey(0.5f, 0), new GradientAlphaKey(1, 1)], g.AlphaKeys);
        Assert.Equal([0.25f, 0.25f], GradientUtil.FromColors(Red, Blue, 0.25f).AlphaKeys.Select(k => k.Alpha));
        Assert.Equal([0.1f, 0.9f], GradientUtil.FromColors(Red, 0.1f, Blue, 0.9f).AlphaKeys.Select(k => k.Alpha));
        Assert.Equal([new GradientAlphaKey(0.5f, 0)], GradientUtil.FromColor(Red).AlphaKeys);
        Assert.Equal([new GradientAlphaKey(0.3f, 0)], GradientUtil.FromColor(Red, 0.3f).AlphaKeys);
    }

    [Fact]
    public void Tint_multiplies_every_key_and_white_leaves_them()
    {
        var g = GradientUtil.FromColors(Red, Blue);
        // The key arrays are copies, so this snapshot is not changed by the tint.
        var before = (g.ColorKeys, g.AlphaKeys);
        Assert.Same(g, g.Tint(Color.White));
        Assert.Equal(before.ColorKeys, g.ColorKeys);
        Assert.Equal(before.AlphaKeys, g.AlphaKeys);

        g.Tint(new Color(1, 1, 1, 0.5f));
        // The tint's alpha reaches both kinds of key: 0.5 * 0.5 = 0.25 and 1 * 0.5 = 0.5.
        Assert.Equal([0.25f, 0.5f], g.AlphaKeys.Select(k => k.Alpha));
        Assert.Equal([0.25f, 0.5f], g.ColorKeys.Select(k => k.Color.A));
        Assert.Equal([0f, 1f], g.AlphaKeys.Select(k => k.Time));
    }

    [Fact]
    public void Set_alpha_and_clone_keep_what_they_do_not_replace()
    {
        var g = GradientUtil.FromColors(Red, Blue);
        g.Mode = GradientMode.Fixed;
        var copy = g.Clone();
        Assert.NotSame(g, copy);
        Assert.Equal(g.ColorKeys, copy.ColorKeys);
        // Cloning carries over the keys but not the mode: the source is Fixed and the copy has
        // Blend.
        Assert.Equal(GradientMode.Blend, copy.Mode);

        // Changes the gradient itself and replaces its two alpha keys by one at time 0. The clone
        // keeps its two, so the key lists are not shared.
        Assert.Same(g, g.SetAlpha(0.7f));
        Assert.Equal([new GradientAlphaKey(0.7f, 0)], g.AlphaKeys);
        Assert.Equal(copy.ColorKeys, g.ColorKeys);
        Assert.Equal(2, copy.AlphaKeys.Length);
    }

    [Fact]
    public void Key_lists_read_from_a_gradient_are_copies()
    {
        var g = GradientUtil.FromColors(Red, Blue);
        var keys = g.ColorKeys;
        // Writes to the array that was read, which must not reach the gradient.
        keys[0] = new GradientColorKey(Color.Green, 0);
        Assert.Equal(Red, g.ColorKeys[0].Color);
    }
}
