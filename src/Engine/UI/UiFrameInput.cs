using System.Numerics;

namespace Vellowick.Engine.UI;

/// <summary>
/// One frame of input for the event system, filled by whoever owns the devices (the game maps its input actions
/// into it; tests script it). Buttons are "went down this frame"; the pointer is in screen pixels, origin top-left.
/// </summary>
public readonly record struct UiFrameInput
{
    /// <summary>Held navigation: x right, y up, each −1…1 (a stick, arrow keys, a pad's cross).</summary>
    public Vector2 Navigate { get; init; }

    public bool Submit { get; init; }

    public bool Cancel { get; init; }

    public Vector2 PointerPosition { get; init; }

    /// <summary>The pointer moved this frame.</summary>
    public bool PointerMoved { get; init; }

    /// <summary>The primary pointer button went down this frame.</summary>
    public bool PointerPressed { get; init; }

    /// <summary>The primary pointer button went up this frame.</summary>
    public bool PointerReleased { get; init; }

    /// <summary>Wheel steps this frame; positive scrolls towards the top.</summary>
    public float ScrollDelta { get; init; }
}

/// <summary>A graphic under the pointer, with the root canvas it draws on.</summary>
public readonly record struct UiRaycastHit(SceneObject Object, UiGraphic Graphic, Canvas Canvas);
