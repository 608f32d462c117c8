namespace Vellowick.Engine.Input;

/// <summary>
/// What a set of buttons shows from one poll to the next, so that no press is lost to a long frame. Between two
/// polls a device reports presses (<see cref="Press"/>) and states it sampled (<see cref="Observe"/>);
/// <see cref="Latch"/> at the poll turns them into one frame's states:
/// <list type="bullet">
/// <item>a button held, or pressed at any time since the last poll, shows down, even if it was let go again;</item>
/// <item>a button that showed down, was let go and pressed again since, shows up for this poll and down at the
/// next, so the second press is a press of its own rather than part of the first.</item>
/// </list>
/// </summary>
public sealed class PressLatches
{
    private readonly bool[] _held;
    private readonly bool[] _pressed;
    private readonly bool[] _shown;
    private readonly bool[] _carried;

    public PressLatches(int count)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(count);
        _held = new bool[count];
        _pressed = new bool[count];
        _shown = new bool[count];
        _carried = new bool[count];
    }

    public int Count => _held.Length;

    /// <summary>A press the device reported as an event: it counts even when its release came before this call.</summary>
    public void Press(int index)
    {
        _held[index] = true;
        _pressed[index] = true;
    }

    /// <summary>A state the device sampled: going down counts as a press.</summary>
    public void Observe(int index, bool down)
    {
        if (down && !_held[index])
            _pressed[index] = true;
        _held[index] = down;
    }

    /// <summary>Whether any press came in since the last poll (the first one decides where a pointer pressed).</summary>
    public bool AnyPressedSinceLatch()
    {
        for (var i = 0; i < _pressed.Length; i++)
        {
            if (_pressed[i])
                return true;
        }
        return false;
    }

    /// <summary>The poll: fixes what each button shows until the next one.</summary>
    public void Latch()
    {
        for (var i = 0; i < _held.Length; i++)
        {
            if (_carried[i])
            {
                _shown[i] = true;
                _carried[i] = false;
            }
            else if (_pressed[i] && _shown[i])
            {
                _shown[i] = false;
                _carried[i] = true;
            }
            else
            {
                _shown[i] = _held[i] || _pressed[i];
            }
            _pressed[i] = false;
        }
    }

    /// <summary>What the button shows since the last poll.</summary>
    public bool IsDown(int index) => (uint)index < (uint)_shown.Length && _shown[index];

    /// <summary>Forgets the button entirely (its device went away).</summary>
    public void Reset(int index)
    {
        _held[index] = false;
        _pressed[index] = false;
        _shown[index] = false;
        _carried[index] = false;
    }
}
