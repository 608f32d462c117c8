using System.Numerics;

namespace Vellowick.Engine.Input;

/// <summary>
/// Turns a drag in screen pixels into the values of the swipe axes.
/// </summary>
/// <remarks>
/// The unit is a pixel of a screen whose shorter side is <see cref="ReferenceSize"/> pixels, so a swipe
/// feels the same in any window. The direction input divides the swipe by 100 and moves once the length
/// passes 1, and turns the character for anything from 0.01: a drag longer than 100 units (about a tenth
/// of the shorter side) moves one cell, a shorter one only turns, and the swipe ends when the finger or
/// button lets go and the value falls back to zero.
/// </remarks>
public static class Swipe
{
    public const float ReferenceSize = 1080f;

    public static Vector2 FromPixels(Vector2 dragPixels, Vector2Int screenSize)
    {
        var shorter = Math.Min(screenSize.X, screenSize.Y);
        return shorter <= 0 ? dragPixels : dragPixels * (ReferenceSize / shorter);
    }
}
