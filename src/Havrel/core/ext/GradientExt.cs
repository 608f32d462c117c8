using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>New gradients from colours.</summary>
public static class GradientUtil
{
    public static Gradient FromColor(Color color) => FromColor(color, color.A);

    public static Gradient FromColor(Color color, float alpha) => Make([new(color, 0f)], [new(alpha, 0f)]);

    public static Gradient FromColors(Color c1, Color c2) => FromColors(c1, c1.A, c2, c2.A);

    public static Gradient FromColors(Color c1, Color c2, float alpha) => FromColors(c1, alpha, c2, alpha);

    public static Gradient FromColors(Color color1, float alpha1, Color color2, float alpha2) =>
        Make([new(color1, 0f), new(color2, 1f)], [new(alpha1, 0f), new(alpha2, 1f)]);

    /// <summary>
    /// Keys spread evenly from time 0 to 1 (one colour sits at 0): each colour key opaque, each alpha key the
    /// colour's alpha. No colours give a gradient with the default keys.
    /// </summary>
    public static Gradient FromColors(Color[]? colors)
    {
        if (colors.IsNullOrEmpty())
            return new Gradient();
        var n = colors.Length;
        var colorKeys = new GradientColorKey[n];
        var alphaKeys = new GradientAlphaKey[n];
        for (var i = 0; i < n; i++)
        {
            var time = n == 1 ? 0f : i / (float)(n - 1);
            colorKeys[i] = new GradientColorKey(colors[i] with { A = 1f }, time);
            alphaKeys[i] = new GradientAlphaKey(colors[i].A, time);
        }
        return Make(colorKeys, alphaKeys);
    }

    private static Gradient Make(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        var gradient = new Gradient();
        gradient.SetKeys(colorKeys, alphaKeys);
        return gradient;
    }
}

/// <summary>Changes to gradients; the key lists are read, changed and stored back.</summary>
public static class GradientExt
{
    /// <summary>One alpha key (alpha, 0) in place of all; the colour keys stay.</summary>
    public static Gradient SetAlpha(this Gradient gradient, float alpha)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        gradient.AlphaKeys = [new GradientAlphaKey(alpha, 0f)];
        return gradient;
    }

    /// <summary>Every colour key multiplied by the tint (all four channels), every alpha key by its alpha.</summary>
    public static Gradient Tint(this Gradient gradient, Color tint)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        var colorKeys = gradient.ColorKeys;
        var alphaKeys = gradient.AlphaKeys;
        for (var i = 0; i < colorKeys.Length; i++)
            colorKeys[i] = colorKeys[i] with { Color = colorKeys[i].Color * tint };
        for (var i = 0; i < alphaKeys.Length; i++)
            alphaKeys[i] = alphaKeys[i] with { Alpha = alphaKeys[i].Alpha * tint.A };
        gradient.SetKeys(colorKeys, alphaKeys);
        return gradient;
    }

    /// <summary>A new gradient with copies of the keys; its blend mode is the default one.</summary>
    public static Gradient Clone(this Gradient gradient)
    {
        ArgumentNullException.ThrowIfNull(gradient);
        var copy = new Gradient();
        copy.SetKeys(gradient.ColorKeys, gradient.AlphaKeys);
        return copy;
    }
}
