using System.Numerics;

namespace Kestrove.InputSystem;

// Holds its value directly until the input mapping lands; the button and 1D states come with the input work.

/// <summary>The state of a pair of axis actions; an empty state reads as the zero vector.</summary>
public readonly struct InputAxis2DState
{
    private readonly Vector2 _value;
    private readonly Vector2 _raw;
    private readonly bool _enabled;

    public InputAxis2DState(Vector2 value)
        : this(value, value)
    {
    }

    public InputAxis2DState(Vector2 value, Vector2 raw)
    {
        _value = value;
        _raw = raw;
        _enabled = true;
    }

    public bool IsInputEnabled => _enabled;

    public Vector2 Value => _value;

    public Vector2 Raw => _raw;

    public static InputAxis2DState GetEmpty() => default;

    public override string ToString() => $"InputAxis2DState: Value={Value}, Raw={Raw}";
}
