namespace Quorrin.DrusselEdit;

/// <summary>Markers that change how a member is decorated in the inspector, or whether it shows at all.</summary>
public abstract class DecoratorDrawerAttribute : Attribute
{
}

/// <summary>Markers that choose how a member's value is drawn.</summary>
public abstract class ValueDrawerAttribute : Attribute
{
}

/// <summary>Markers that check a member's value in the inspector.</summary>
public class ValueValidatorAttribute : Attribute
{
}

public enum InfoMessageType
{
    Info = 0,
    Warning = 1,
    Error = 2,
}

public enum CreateButtonVisibility
{
    Never = 0,
    ExplicitAttribute = 1,
    NullValue = 2,
    Always = 3,
}
