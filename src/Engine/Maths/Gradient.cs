namespace Vellowick.Engine;

/// <summary>A colour of a gradient at a time 0..1 (its alpha is not used; alpha keys give the alpha).</summary>
public readonly record struct GradientColorKey(Color Color, float Time);

/// <summary>An alpha of a gradient at a time 0..1.</summary>
public readonly record struct GradientAlphaKey(float Alpha, float Time);

public enum GradientMode
{
    /// <summary>Colours blend between keys.</summary>
    Blend,

    /// <summary>Each key's colour holds until the next key.</summary>
    Fixed,
}

/// <summary>
/// A colour gradient: colour keys and alpha keys along times 0..1. Reading a key list gives a copy, so changed keys
/// count only once the list is stored back. A new gradient runs from opaque white to opaque white.
/// </summary>
public sealed class Gradient
{
    private GradientColorKey[] _colorKeys = [new(Color.White, 0f), new(Color.White, 1f)];
    private GradientAlphaKey[] _alphaKeys = [new(1f, 0f), new(1f, 1f)];

    public GradientMode Mode { get; set; } = GradientMode.Blend;

    public GradientColorKey[] ColorKeys
    {
        get => (GradientColorKey[])_colorKeys.Clone();
        set => _colorKeys = Copy(value, nameof(ColorKeys));
    }

    public GradientAlphaKey[] AlphaKeys
    {
        get => (GradientAlphaKey[])_alphaKeys.Clone();
        set => _alphaKeys = Copy(value, nameof(AlphaKeys));
    }

    /// <summary>Replaces both key lists in one step.</summary>
    public void SetKeys(GradientColorKey[] colorKeys, GradientAlphaKey[] alphaKeys)
    {
        var colours = Copy(colorKeys, nameof(colorKeys));
        var alphas = Copy(alphaKeys, nameof(alphaKeys));
        _colorKeys = colours;
        _alphaKeys = alphas;
    }

    private static T[] Copy<T>(T[] keys, string name)
    {
        ArgumentNullException.ThrowIfNull(keys, name);
        return (T[])keys.Clone();
    }
}
