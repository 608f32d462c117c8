namespace Quorrin.DrusselEdit;

/// <summary>Shows a member in the inspector that would otherwise stay hidden (statics, properties).</summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public class InspectAttribute : Attribute
{
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ShowInInspectorAttribute : InspectAttribute
{
}

[AttributeUsage(AttributeTargets.Class)]
public sealed class SearchableAttribute : Attribute
{
}

public sealed class CreateButtonAttribute(bool showButton) : Attribute
{
    public bool ShowButton { get; set; } = showButton;
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class InlineAttribute : Attribute
{
    public bool AllowSceneObjects { get; set; } = true;
}

// Each check keeps its bound boxed in the argument's own type, so an int field is checked against an int.

public sealed class ClampValueAttribute : ValueValidatorAttribute
{
    public object MinValue { get; }
    public object MaxValue { get; }

    public ClampValueAttribute(int min, int max)
    {
        MinValue = min;
        MaxValue = max;
    }

    public ClampValueAttribute(float min, float max)
    {
        MinValue = min;
        MaxValue = max;
    }
}

public sealed class MinValueAttribute : ValueValidatorAttribute
{
    public object MinValue { get; }

    public MinValueAttribute(int min) => MinValue = min;

    public MinValueAttribute(float min) => MinValue = min;
}

public sealed class MaxValueAttribute : ValueValidatorAttribute
{
    public object MaxValue { get; }

    public MaxValueAttribute(int max) => MaxValue = max;

    public MaxValueAttribute(float max) => MaxValue = max;
}
