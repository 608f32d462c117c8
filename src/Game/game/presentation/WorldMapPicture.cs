using Vellowick.Engine;

/// <summary>
/// The world map's picture, drawn in the world below the map camera: one colour tints every part of it, white
/// showing it as made, its alpha fading it; at alpha 0 nothing of it is drawn.
/// </summary>
public sealed class WorldMapPicture : Component
{
    private readonly List<(MeshRenderer Renderer, Color Colour, ShaderKind Shader)> _parts = [];
    private Color _color = Color.White;
    private bool _collected;

    public Color Color
    {
        get => _color;
        set
        {
            _color = value;
            Apply();
        }
    }

    protected override void OnCreated() => Collect();

    private void Collect()
    {
        if (_collected)
            return;
        _collected = true;
        foreach (var r in GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            var material = r.Material;
            _parts.Add((r, material.Color, material.Shader));
        }
    }

    private void Apply()
    {
        Collect();
        foreach (var (renderer, colour, shader) in _parts)
        {
            if (!renderer.IsAlive())
                continue;
            renderer.Enabled = _color.A > 0f;
            var material = renderer.Material;
            material.Color = colour * _color;
            material.Shader = _color.A < 1f ? ShaderKind.Transparent : shader;
        }
    }
}
