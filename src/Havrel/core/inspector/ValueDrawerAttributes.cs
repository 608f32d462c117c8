/*
 * Markers that choose how a field's or property's value is drawn: by a named method, as text, as a
 * slider or as a list. They mostly hold settings, which come from a constructor or, where a
 * property has a setter, from named arguments. Bounds are stored as given, with no check that the
 * minimum is below the maximum. DisplayAsStringAttribute also does work of its own, turning a
 * value into its display text.
 */
namespace Quorrin.DrusselEdit;

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class CustomDrawerAttribute(string methodName) : ValueDrawerAttribute
{
    /// <summary>
    /// Has no setter, so the name must come through the constructor; being a string, it does not
    /// follow a rename unless written with nameof.
    /// </summary>
    public string MethodName { get; } = methodName;
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class DisplayAsStringAttribute : ValueDrawerAttribute
{
    /// <summary>
    /// Null means no format: Format then uses the value's own ToString and falls back to "(null)".
    /// With a format, even a null value goes to FormatUtil.
    /// </summary>
    public string? CustomFormat { get; set; }

    public DisplayAsStringAttribute()
    {
    }

    public DisplayAsStringAttribute(string? customFormat)
    {
        CustomFormat = customFormat;
    }

    /// <summary>The text the inspector shows for <paramref name="value"/>: formatted with the custom format when there is one.</summary>
    public string Format(object? value) =>
        CustomFormat is not null ? Quorrin.Havrel.FormatUtil.ToString(value, CustomFormat) : value?.ToString() ?? "(null)";
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class IntSliderAttribute : ValueDrawerAttribute
{
    public int Min { get; set; }
    public int Max { get; set; }

    /// <summary>
    /// Both bounds stay 0 unless named: [IntSlider(Max = 5)] runs from 0 to 5.
    /// </summary>
    public IntSliderAttribute()
    {
    }

    public IntSliderAttribute(int min, int max)
    {
        Min = min;
        Max = max;
    }
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class SliderAttribute : ValueDrawerAttribute
{
    public float Min { get; set; }
    /// <summary>
    /// Together with Min's default of 0 this gives a range of 0 to 1.
    /// </summary>
    public float Max { get; set; } = 1f;

    public SliderAttribute()
    {
    }

    public SliderAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class MinMaxIntSliderAttribute : ValueDrawerAttribute
{
    public bool ShowInput { get; set; } = true;
    public int Min { get; set; }
    public int Max { get; set; } = 100;
    public float InputWidth { get; set; }

    public MinMaxIntSliderAttribute()
    {
    }

    /// <summary>
    /// Replaces the default bounds of 0 and 100. Named arguments are applied after the constructor,
    /// so [MinMaxIntSlider(1, 6, Max = 8)] ends with 1 and 8, and Range follows.
    /// </summary>
    public MinMaxIntSliderAttribute(int min, int max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A new range of the current bounds on every read.</summary>
    public Quorrin.Havrel.IntRange Range => new(Min, Max);
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class MinMaxSliderAttribute : ValueDrawerAttribute
{
    public bool ShowInput { get; set; } = true;
    public float Min { get; set; }
    public float Max { get; set; } = 1f;
    /// <summary>
    /// Only this float version has the setting; MinMaxIntSliderAttribute has no counterpart.
    /// </summary>
    public int Decimals { get; set; } = 2;
    public float InputWidth { get; set; }

    public MinMaxSliderAttribute()
    {
    }

    public MinMaxSliderAttribute(float min, float max)
    {
        Min = min;
        Max = max;
    }

    /// <summary>A new range of the current bounds on every read.</summary>
    public Quorrin.Havrel.FloatRange Range => new(Min, Max);
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class DrusselListAttribute : ValueDrawerAttribute
{
    /// <summary>Placeholder for the list's display name.</summary>
    public const string DisplayNameKey = "{DisplayName}";

    /// <summary>Placeholder for an element's index.</summary>
    public const string IndexKey = "{Index}";

    /// <summary>
    /// Starts as the placeholder itself, so whoever shows the title has to replace it with the
    /// list's name.
    /// </summary>
    public string Title { get; set; } = DisplayNameKey;
    /// <summary>
    /// Starts as "Element {Index}", which reads "Element 3" once index 3 is filled in.
    /// </summary>
    public string ElementLabel { get; set; } = "Element " + IndexKey;
    public bool HideElementLabel { get; set; }
}
