using System.Reflection;
using System.Text.RegularExpressions;
using Vellowick.Engine;

namespace Quorrin.Havrel;

/// <summary>
/// Text helpers. <see cref="TrimStart"/> and <see cref="TrimEnd"/> take the comparison without a default: the
/// two-argument call <c>s.TrimStart("x")</c> is the framework's, which trims characters, not the text.
/// </summary>
public static class StringExt
{
    /// <summary>The text without one leading <paramref name="trim"/>, when it starts with it.</summary>
    public static string TrimStart(this string s, string trim, StringComparison compare)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(trim);
        return s.StartsWith(trim, compare) ? s[trim.Length..] : s;
    }

    /// <summary>The text without one trailing <paramref name="trim"/>, when it ends with it.</summary>
    public static string TrimEnd(this string s, string trim, StringComparison compare)
    {
        ArgumentNullException.ThrowIfNull(s);
        ArgumentNullException.ThrowIfNull(trim);
        return s.EndsWith(trim, compare) ? s[..^trim.Length] : s;
    }

    public static bool IsNullOrEmpty(this string? s) => string.IsNullOrEmpty(s);

    public static bool IsNullOrWhitespace(this string? s) => string.IsNullOrWhiteSpace(s);
}

/// <summary>Localization keys: upper case, words joined by '_'.</summary>
public static partial class LocalizeUtil
{
    private static readonly Func<char, bool> KeyCharacter = static c => char.IsDigit(c) || char.IsUpper(c) || c == '_';

    /// <summary>"TYPE_VALUE" of the enumeration's type and value names (Direction.Up gives DIRECTION_UP).</summary>
    public static string CreateEnumKey(Enum enumValue)
    {
        ArgumentNullException.ThrowIfNull(enumValue);
        return $"{enumValue.GetType().Name}_{enumValue}".ToUpperInvariant();
    }

    /// <summary>Whether at least one character is a decimal digit, an upper-case letter or '_'.</summary>
    public static bool IsValidKey(string? key) => key is not null && key.Any(KeyCharacter);

    /// <summary>The key trimmed, upper-cased and every run of white space made one '_'.</summary>
    public static string FormatKey(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return WhiteSpace().Replace(key.Trim().ToUpperInvariant(), "_");
    }

    [GeneratedRegex(@"\s+")]
    private static partial Regex WhiteSpace();
}

/// <summary>The render pipeline's default materials; an absent one is logged as "{id} is null".</summary>
public static class MaterialUtil
{
    public static Material? GetDefaultMaterial() => Valid(RenderPipeline.Current.DefaultMaterial, "DefaultMaterial");

    public static Material? GetDefaultLineMaterial() => Valid(RenderPipeline.Current.DefaultLineMaterial, "DefaultLineMaterial");

    public static Material? GetDefaultParticleMaterial() => Valid(RenderPipeline.Current.DefaultParticleMaterial, "DefaultParticleMaterial");

    public static Material? GetDefault2DMaterial() => Valid(RenderPipeline.Current.Default2DMaterial, "Default2DMaterial");

    public static Material? GetDefaultUiMaterial() => Valid(RenderPipeline.Current.DefaultUiMaterial, "DefaultUIMaterial");

    public static Material? GetDefaultUiOverdrawMaterial() => Valid(RenderPipeline.Current.DefaultUiOverdrawMaterial, "DefaultUIOverdrawMaterial");

    private static Material? Valid(Material? material, string materialId) => IsValid(material, materialId) ? material : null;

    internal static bool IsValid(Material? material, string materialId)
    {
        if (material.IsAlive())
            return true;
        Log.Error(materialId + " is null");
        return false;
    }
}

/// <summary>Attribute look-ups on members, inherited attributes included.</summary>
public static class MemberInfoExt
{
    public static bool HasAttribute<T>(this MemberInfo member) where T : Attribute
    {
        ArgumentNullException.ThrowIfNull(member);
        return member.IsDefined(typeof(T), inherit: true);
    }

    public static T? FirstAttribute<T>(this MemberInfo member) where T : Attribute
    {
        ArgumentNullException.ThrowIfNull(member);
        return member.GetCustomAttributes<T>(inherit: true).FirstOrDefault();
    }
}
