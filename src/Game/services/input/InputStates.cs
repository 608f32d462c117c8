using System.Globalization;
using System.Numerics;
using Vellowick.Engine.Input;

namespace Kestrove.InputSystem;

/// <summary>One button action of a player, read live. Without a player every read is false.</summary>
public readonly struct InputButtonState
{
    private readonly Player? _player;
    private readonly string? _actionName;

    public InputButtonState(Player? player, string actionName)
    {
        if (player is not null)
            ArgumentNullException.ThrowIfNull(actionName);
        _player = player;
        _actionName = actionName;
    }

    public static InputButtonState GetEmpty() => default;

    public bool IsInputEnabled => _player is not null;

    /// <summary>The action went down this frame.</summary>
    public bool Down => _player is not null && _player.GetButtonDown(_actionName!);

    /// <summary>The action went up this frame.</summary>
    public bool Up => _player is not null && _player.GetButtonUp(_actionName!);

    public bool Hold => _player is not null && _player.GetButton(_actionName!);

    public bool Any => Down || Up || Hold;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "InputButtonState: Down={0}, Up={1}, Hold={2}", Down, Up, Hold);
}

/// <summary>One axis action of a player, read live. Without a player it reads 0.</summary>
public readonly struct InputAxisState
{
    private readonly Player? _player;
    private readonly string? _actionName;

    public InputAxisState(Player? player, string actionName)
    {
        if (player is not null)
            ArgumentNullException.ThrowIfNull(actionName);
        _player = player;
        _actionName = actionName;
    }

    public static InputAxisState GetEmpty() => default;

    public bool IsInputEnabled => _player is not null;

    /// <summary>The smoothed value.</summary>
    public float Value => _player?.GetAxis(_actionName!) ?? 0f;

    public float Raw => _player?.GetAxisRaw(_actionName!) ?? 0f;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "InputAxisState: Value={0}, Raw={1}", Value, Raw);
}

/// <summary>A pair of axis actions of a player as one vector, read live. Without a player it reads zero.</summary>
public readonly struct InputAxis2DState
{
    private readonly Player? _player;
    private readonly string? _actionNameX;
    private readonly string? _actionNameY;

    public InputAxis2DState(Player? player, string actionNameX, string actionNameY)
    {
        if (player is not null)
        {
            ArgumentNullException.ThrowIfNull(actionNameX);
            ArgumentNullException.ThrowIfNull(actionNameY);
        }
        _player = player;
        _actionNameX = actionNameX;
        _actionNameY = actionNameY;
    }

    public static InputAxis2DState GetEmpty() => default;

    public bool IsInputEnabled => _player is not null;

    /// <summary>The smoothed vector.</summary>
    public Vector2 Value => _player?.GetAxis2D(_actionNameX!, _actionNameY!) ?? Vector2.Zero;

    public Vector2 Raw => _player?.GetAxis2DRaw(_actionNameX!, _actionNameY!) ?? Vector2.Zero;

    public override string ToString() => string.Format(CultureInfo.InvariantCulture, "InputAxis2DState: Value={0}, Raw={1}", Value, Raw);
}
