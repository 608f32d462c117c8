using System.Numerics;

namespace Vellowick.Engine;

/// <summary>The few shaders the backend knows. Lit is shaded by the sun and ambient light; Unlit is flat.</summary>
public enum ShaderKind
{
    Lit,
    Unlit,
    Transparent,
}

/// <summary>A named property bag read by the backend's shaders ("_Color", "_EmissionColor", "_Tint", …).</summary>
public sealed class Material : EngineObject
{
    public const string ColorProperty = "_Color";
    public const string EmissionProperty = "_EmissionColor";

    private readonly Dictionary<string, Color> _colors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);

    public Material(string name, Color color, ShaderKind shader = ShaderKind.Lit)
    {
        Name = name;
        Shader = shader;
        _colors[ColorProperty] = color;
    }

    public Material(Material source)
    {
        Name = source.Name;
        Shader = source.Shader;
        RenderQueue = source.RenderQueue;
        foreach (var (k, v) in source._colors)
            _colors[k] = v;
        foreach (var (k, v) in source._floats)
            _floats[k] = v;
        foreach (var (k, v) in source._vectors)
            _vectors[k] = v;
        Version = 1;
    }

    public ShaderKind Shader { get; set; }

    /// <summary>
    /// The drawing-order queue a scene asks for (2000 opaque, 3000 and up transparent). Kept with the material;
    /// the desktop backend orders by shader kind and does not read it yet.
    /// </summary>
    public int RenderQueue { get; set; } = 2000;

    /// <summary>Grows on every change so backends can cache.</summary>
    public int Version { get; private set; }

    public Color Color
    {
        get => GetColor(ColorProperty);
        set => SetColor(ColorProperty, value);
    }

    public bool HasProperty(string name) => _colors.ContainsKey(name) || _floats.ContainsKey(name) || _vectors.ContainsKey(name);

    public Color GetColor(string name) => _colors.TryGetValue(name, out var c) ? c : Color.Black;

    public bool TryGetColor(string name, out Color color) => _colors.TryGetValue(name, out color);

    public void SetColor(string name, Color value)
    {
        _colors[name] = value;
        Version++;
    }

    public float GetFloat(string name) => _floats.TryGetValue(name, out var f) ? f : 0f;

    public void SetFloat(string name, float value)
    {
        _floats[name] = value;
        Version++;
    }

    public Vector4 GetVector(string name) => _vectors.TryGetValue(name, out var v) ? v : Vector4.Zero;

    public void SetVector(string name, Vector4 value)
    {
        _vectors[name] = value;
        Version++;
    }
}
