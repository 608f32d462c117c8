using System.Globalization;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>Values from text or from untyped objects.</summary>
public static class ParsingUtil
{
    /// <summary>
    /// Nothing is false; a boolean is itself; a 32-bit integer is true when not 0; a text is true unless it is empty
    /// or says "false" (any case, blanks around it allowed); an engine object is true while alive; anything else true.
    /// </summary>
    public static bool ParseAsBool(object? value) => value switch
    {
        null => false,
        bool b => b,
        int i => i != 0,
        uint u => u != 0,
        string s => s.Length > 0 && !s.Trim().Equals(bool.FalseString, StringComparison.OrdinalIgnoreCase),
        EngineObject o => o.IsAlive(),
        _ => true,
    };

    /// <summary>
    /// Reads a text as a value of the type: a text as itself, a boolean as "True" or "False" (any case, blanks
    /// allowed), the 32- and 64-bit integers, single and double in the invariant culture, an enumeration by member name
    /// (any case) or number. Anything else, or a text that does not read, logs "Failed to parse {0} as type {1}" and
    /// answers false with no result.
    /// </summary>
    public static bool TryParseValue(Type valueType, string? value, out object? result)
    {
        ArgumentNullException.ThrowIfNull(valueType);
        if (valueType == typeof(string))
        {
            result = value;
            return true;
        }
        result = value is null ? null : Parse(valueType, value);
        if (result is not null)
            return true;
        Log.Error($"Failed to parse {value} as type {valueType.Name}");
        return false;
    }

    private static object? Parse(Type type, string value)
    {
        var inv = CultureInfo.InvariantCulture;
        if (type == typeof(bool))
            return bool.TryParse(value, out var b) ? b : null;
        if (type == typeof(int))
            return int.TryParse(value, NumberStyles.Integer, inv, out var i) ? i : null;
        if (type == typeof(uint))
            return uint.TryParse(value, NumberStyles.Integer, inv, out var u) ? u : null;
        if (type == typeof(long))
            return long.TryParse(value, NumberStyles.Integer, inv, out var l) ? l : null;
        if (type == typeof(ulong))
            return ulong.TryParse(value, NumberStyles.Integer, inv, out var ul) ? ul : null;
        if (type == typeof(float))
            return float.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, inv, out var f) ? f : null;
        if (type == typeof(double))
            return double.TryParse(value, NumberStyles.Float | NumberStyles.AllowThousands, inv, out var d) ? d : null;
        if (type.IsEnum)
            return Enum.TryParse(type, value, ignoreCase: true, out var e) ? e : null;
        return null;
    }
}

/// <summary>Text of untyped values.</summary>
public static class FormatUtil
{
    /// <summary>
    /// "(null)" for nothing; the plain text of a value that cannot take a format; a number in the current culture's
    /// number format, a date in its date format, and any other formattable value with no culture given.
    /// </summary>
    public static string ToString(object? obj, string? format)
    {
        if (obj is null)
            return "(null)";
        if (obj is not IFormattable formattable)
            return obj.ToString() ?? "";
        IFormatProvider? provider = obj.IsNumber() || obj is DateTime ? CultureInfo.CurrentCulture : null;
        return formattable.ToString(format, provider);
    }
}

/// <summary>Tests on untyped values.</summary>
public static class ObjectExt
{
    /// <summary>Whether the value is one of the integer types of 8 to 64 bits, single, double or decimal (not a boolean, character or enumeration).</summary>
    public static bool IsNumber(this object? value) =>
        value is sbyte or byte or short or ushort or int or uint or long or ulong or float or double or decimal;
}
