/*
 * Gives keyboard keys a number each and turns those numbers into names to show a player. The order
 * of declaration is part of the logic: Name recognises letters, digits, keypad digits and function
 * keys as ranges and works out their text from the distance to the range's first key. The
 * remaining keys get a spaced name of their own or fall back to the enum identifier.
 */
namespace Vellowick.Engine.Input;

/// <summary>A keyboard key, by its position on a US layout.</summary>
public enum Key
{
    /// <summary>
    /// Zero, so a Key that was never set is None; All leaves it out, yet Name accepts it.
    /// </summary>
    None = 0,

    /// <summary>
    /// Keep the run unbroken and alphabetical: Name adds the offset from A to 'A', so C, offset 2,
    /// gives "C".
    /// </summary>
    A, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,

    /// <summary>The digit keys of the main row.</summary>
    Alpha0, Alpha1, Alpha2, Alpha3, Alpha4, Alpha5, Alpha6, Alpha7, Alpha8, Alpha9,

    Keypad0, Keypad1, Keypad2, Keypad3, Keypad4, Keypad5, Keypad6, Keypad7, Keypad8, Keypad9,
    KeypadPeriod, KeypadDivide, KeypadMultiply, KeypadMinus, KeypadPlus, KeypadEnter, KeypadEquals,

    /// <summary>
    /// Counted from 1, unlike the digits: F10 is 9 past F1, and Name adds 1 to get "F10".
    /// </summary>
    F1, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,

    UpArrow, DownArrow, LeftArrow, RightArrow,

    /// <summary>
    /// These have no case in Name, so the identifier itself is what the player reads.
    /// </summary>
    Space, Enter, Escape, Tab, Backspace,
    Insert, Delete, Home, End, PageUp, PageDown,

    LeftShift, RightShift, LeftControl, RightControl, LeftAlt, RightAlt,

    /// <summary>The Windows key, or Command on a Mac.</summary>
    LeftSuper,

    /// <summary>The Windows key, or Command on a Mac.</summary>
    RightSuper,

    CapsLock, NumLock,

    Comma, Period, Minus, Equals, Slash, Backslash, Semicolon, Apostrophe, LeftBracket, RightBracket, BackQuote,
}

/// <summary>
/// A new key of two words needs its own case in Name, or it shows run together. Values outside the
/// enum throw.
/// </summary>
public static class KeyNames
{
    /// <summary>Every key but <see cref="Key.None"/>, in declaration order.</summary>
    public static IReadOnlyList<Key> All { get; } = Enum.GetValues<Key>().Where(k => k != Key.None).ToArray();

    /// <summary>The name a player reads for the key: "W", "Up Arrow", "Keypad 5".</summary>
    public static string Name(Key key) => key switch
    {
        >= Key.A and <= Key.Z => ((char)('A' + (key - Key.A))).ToString(),
        >= Key.Alpha0 and <= Key.Alpha9 => ((char)('0' + (key - Key.Alpha0))).ToString(),
        >= Key.Keypad0 and <= Key.Keypad9 => "Keypad " + (char)('0' + (key - Key.Keypad0)),
        >= Key.F1 and <= Key.F12 => "F" + (key - Key.F1 + 1).ToString(System.Globalization.CultureInfo.InvariantCulture),
        Key.KeypadPeriod => "Keypad Period",
        Key.KeypadDivide => "Keypad Divide",
        Key.KeypadMultiply => "Keypad Multiply",
        Key.KeypadMinus => "Keypad Minus",
        Key.KeypadPlus => "Keypad Plus",
        Key.KeypadEnter => "Keypad Enter",
        Key.KeypadEquals => "Keypad Equals",
        Key.UpArrow => "Up Arrow",
        Key.DownArrow => "Down Arrow",
        Key.LeftArrow => "Left Arrow",
        Key.RightArrow => "Right Arrow",
        Key.PageUp => "Page Up",
        Key.PageDown => "Page Down",
        Key.LeftShift => "Left Shift",
        Key.RightShift => "Right Shift",
        Key.LeftControl => "Left Control",
        Key.RightControl => "Right Control",
        Key.LeftAlt => "Left Alt",
        Key.RightAlt => "Right Alt",
        Key.LeftSuper => "Left Super",
        Key.RightSuper => "Right Super",
        Key.CapsLock => "Caps Lock",
        Key.NumLock => "Num Lock",
        Key.LeftBracket => "Left Bracket",
        Key.RightBracket => "Right Bracket",
        Key.BackQuote => "Back Quote",
        Key.None => "None",
        _ when Enum.IsDefined(key) => key.ToString(),
        _ => throw new ArgumentOutOfRangeException(nameof(key), key, "Not a key."),
    };
}
