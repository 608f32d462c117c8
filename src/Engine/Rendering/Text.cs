namespace Vellowick.Engine;

public enum TextAlign
{
    Left,
    Center,
    Right,
}

/// <summary>Text drawn in the world on its transform's x/y plane, readable from −z.</summary>
public sealed class TextLabel3D : Component
{
    public string Text { get; set; } = "";

    /// <summary>Height of a line in world units.</summary>
    public float FontSize { get; set; } = 0.5f;

    public Color Color { get; set; } = Color.White;
    public TextAlign Align { get; set; } = TextAlign.Center;
}

public enum ScreenAnchor
{
    TopLeft,
    Top,
    TopRight,
    Left,
    Center,
    Right,
    BottomLeft,
    Bottom,
    BottomRight,
}

/// <summary>Text drawn over the picture at a pixel offset from a screen anchor.</summary>
public sealed class ScreenText : Component
{
    public string Text { get; set; } = "";
    public float FontSize { get; set; } = 24f;
    public Color Color { get; set; } = Color.White;
    public ScreenAnchor Anchor { get; set; } = ScreenAnchor.TopLeft;
    public System.Numerics.Vector2 Offset { get; set; }
    public TextAlign Align { get; set; } = TextAlign.Left;
}
