namespace Quorrin.Havrel;

/// <summary>
/// Bit-flag helpers for enumerations used as flag sets. <see cref="HasFlag{T}"/> tests for any shared bit; it is
/// a plain static method because as an extension <c>value.HasFlag(flag)</c> would bind to the framework's own
/// all-bits test.
/// </summary>
public static class EnumExt
{
    /// <summary>Whether value and flag share at least one set bit (read as signed 64-bit numbers).</summary>
    /// <exception cref="OverflowException">A value that does not fit a signed 64-bit number.</exception>
    public static bool HasFlag<T>(T value, T flag) where T : struct, Enum =>
        (Convert.ToInt64(value, null) & Convert.ToInt64(flag, null)) != 0;

    /// <summary>Whether every bit set in <paramref name="flags"/> is set in value; true for no flags.</summary>
    /// <exception cref="OverflowException">A value that does not fit a signed 64-bit number.</exception>
    public static bool HasAllFlags<T>(this T value, T flags) where T : struct, Enum
    {
        var f = Convert.ToInt64(flags, null);
        return (Convert.ToInt64(value, null) & f) == f;
    }

    /// <summary>
    /// Whether for at least one of the flags, in order, every bit is set in <paramref name="variable"/> (read as
    /// signed 32-bit numbers); a flag of value 0 counts as set. The first match ends the search.
    /// </summary>
    /// <exception cref="ArgumentNullException">No flags.</exception>
    /// <exception cref="ArgumentException">A flag that is not a named value of the variable's enumeration (a flag of
    /// another enumeration, or a combination without a name of its own), met before any match.</exception>
    /// <exception cref="OverflowException">A value that does not fit a signed 32-bit number.</exception>
    public static bool HasAnyFlag(this Enum variable, params Enum[] flags)
    {
        ArgumentNullException.ThrowIfNull(variable);
        if (flags is null || flags.Length == 0)
            throw new ArgumentNullException(nameof(flags));
        var type = variable.GetType();
        var m = Convert.ToInt32(variable, null);
        foreach (var flag in flags)
        {
            if (flag is null || flag.GetType() != type || !Enum.IsDefined(type, flag))
                throw new ArgumentException($"Enumeration type mismatch.  The flag is of type '{flag?.GetType()}', was expecting '{type}'.", nameof(flags));
            var f = Convert.ToInt32(flag, null);
            if ((m & f) == f)
                return true;
        }
        return false;
    }

    /// <summary>
    /// The value with the bits of <paramref name="flagToChange"/> set (on) or cleared (off), read as unsigned
    /// 64-bit numbers; a combination without a name of its own is a valid result.
    /// </summary>
    /// <exception cref="ArgumentNullException">No flag.</exception>
    /// <exception cref="OverflowException">A negative value.</exception>
    public static T Set<T>(this Enum value, T flagToChange, bool onOff) where T : Enum
    {
        ArgumentNullException.ThrowIfNull(value);
        if (flagToChange is null)
            throw new ArgumentNullException(nameof(flagToChange));
        var a = Convert.ToUInt64(value, null);
        var b = Convert.ToUInt64(flagToChange, null);
        var c = onOff ? a | b : a & ~b;
        return (T)Enum.ToObject(value.GetType(), c);
    }

    public static T SetFlag<T>(this Enum value, T flagToAppend) where T : Enum => value.Set(flagToAppend, true);

    public static T ClearFlag<T>(this Enum value, T flagToRemove) where T : Enum => value.Set(flagToRemove, false);

    /// <summary>Sets the flag's bits unless all of them are already set, then clears them.</summary>
    public static T ToggleFlag<T>(this Enum value, T flagToToggle) where T : Enum
    {
        ArgumentNullException.ThrowIfNull(value);
        if (flagToToggle is null)
            throw new ArgumentNullException(nameof(flagToToggle));
        var b = Convert.ToUInt64(flagToToggle, null);
        var allSet = (Convert.ToUInt64(value, null) & b) == b;
        return value.Set(flagToToggle, !allSet);
    }
}

/// <summary>The values and names of an enumeration, in ascending order of value (unsigned), duplicates included.</summary>
public static class EnumUtil
{
    public static IEnumerable<T> GetValues<T>() where T : struct, Enum => Enum.GetValues<T>();

    /// <summary>The names in the order of <see cref="GetValues{T}"/>: one per entry, so a value with two names gives both.</summary>
    public static IEnumerable<string> GetNames<T>() where T : struct, Enum => Enum.GetNames<T>();
}
