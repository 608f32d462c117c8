/*
 * Markers that attach buttons, groups, conditions, labels, messages and titles to members for the
 * inspector. They only carry data: constructors store their arguments unchecked, and nothing here
 * evaluates an expression or draws. All but DefineGroupAttribute derive from
 * DecoratorDrawerAttribute, so a reader can ask for that base and then tell them apart by type.
 * Groups work in two halves, a definition on the class and a GroupAttribute on the member, tied by
 * an equal Key.
 */
namespace Quorrin.DrusselEdit;

/// <summary>Offers a method as a button in the editor; the game itself never presses it.</summary>
[AttributeUsage(AttributeTargets.Method, AllowMultiple = true)]
public sealed class ButtonAttribute : DecoratorDrawerAttribute
{
    /// <summary>
    /// Empty rather than null when no text is given. As a public field it can also be set by name,
    /// as in [Button(Text = "Run")].
    /// </summary>
    public string Text = string.Empty;

    public ButtonAttribute()
    {
    }

    public ButtonAttribute(string text)
    {
        Text = text;
    }
}

/// <summary>Declares a group up front on a class, so members can join it by key.</summary>
[AttributeUsage(AttributeTargets.Class, AllowMultiple = true)]
public sealed class DefineGroupAttribute : Attribute
{
    /// <summary>
    /// What members name to join the group; the constructor without a key uses the title for it.
    /// </summary>
    public string Key;
    public string Title;
    public int SortOrder;
    public bool CanCollapse;

    /// <summary>
    /// As the title is also the key, changing it here means changing the members that name the
    /// group too.
    /// </summary>
    public DefineGroupAttribute(string title, int sortOrder, bool canCollapse)
        : this(title, title, sortOrder, canCollapse)
    {
    }

    /// <summary>
    /// Title comes before key; both are strings, so a swapped pair still compiles but no longer
    /// matches the members' keys.
    /// </summary>
    public DefineGroupAttribute(string title, string key, int sortOrder, bool canCollapse)
    {
        Key = key;
        Title = title;
        SortOrder = sortOrder;
        CanCollapse = canCollapse;
    }
}

/// <summary>
/// Puts a member in a group. The key alone only names the group, while the longer constructors also
/// bring a title, an order and collapsing, and HasOverride tells the two cases apart. A member can
/// carry one of these.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class GroupAttribute : DecoratorDrawerAttribute
{
    public string Key { get; }
    public string Title { get; }
    public int SortOrder { get; }
    public bool CanCollapse { get; }

    /// <summary>True when this marker sets the group's title and layout rather than just naming it.</summary>
    public bool HasOverride { get; }

    /// <summary>
    /// Title, order and collapsing get filler values here; HasOverride is false so that a reader
    /// does not take them for chosen settings.
    /// </summary>
    public GroupAttribute(string key)
    {
        Key = key;
        Title = key;
        SortOrder = 0;
        CanCollapse = true;
        HasOverride = false;
    }

    /// <summary>
    /// ("Stats", 2, true) gives "Stats" as both key and title, with HasOverride true.
    /// </summary>
    public GroupAttribute(string title, int sortOrder, bool canCollapse)
        : this(title, title, sortOrder, canCollapse)
    {
    }

    public GroupAttribute(string title, string key, int sortOrder, bool canCollapse)
    {
        Key = key;
        Title = title;
        SortOrder = sortOrder;
        CanCollapse = canCollapse;
        // Set whatever the values are: ("A", "A", 0, true) counts as an override, while ("A")
        // stores the same four values and does not.
        HasOverride = true;
    }
}

/// <summary>
/// The expression is a plain string, so renaming a member it mentions does not fail the build;
/// nameof keeps the two together.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ShowIfAttribute(string expression) : DecoratorDrawerAttribute
{
    /// <summary>The member or condition that decides.</summary>
    public string Expression { get; } = expression;
}

/// <summary>
/// Holds the same data as ShowIfAttribute; only the type tells a reader that the sense is reversed.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class HideIfAttribute(string expression) : DecoratorDrawerAttribute
{
    public string Expression { get; } = expression;
}

/// <summary>
/// The four condition markers each declare their own Expression and share no base that has it, so a
/// reader must handle each type.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class EnableIfAttribute(string expression) : DecoratorDrawerAttribute
{
    public string Expression { get; } = expression;
}

[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class DisableIfAttribute(string expression) : DecoratorDrawerAttribute
{
    public string Expression { get; } = expression;
}

/// <summary>
/// Carries no data: its presence on the member is the whole message.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class HideInEditModeAttribute : DecoratorDrawerAttribute
{
}

[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class HideInPlayModeAttribute : DecoratorDrawerAttribute
{
}

/// <summary>
/// Methods are not among the targets, so placing it on one is a compile error.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class HideLabelAttribute : DecoratorDrawerAttribute
{
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class IndentAttribute : DecoratorDrawerAttribute
{
    public int Indent { get; }
    public string? Condition { get; }
    /// <summary>
    /// Null, empty and blank text alike mean no condition; test this before using Condition.
    /// </summary>
    public bool HasCondition => !string.IsNullOrWhiteSpace(Condition);

    public IndentAttribute(int indent, string? condition)
    {
        Indent = indent;
        Condition = condition;
    }

    /// <summary>
    /// Uses an indent of 1. A number alone fits neither constructor, so an unconditional indent of
    /// 2 is written [Indent(2, null)].
    /// </summary>
    public IndentAttribute(string? condition)
        : this(1, condition)
    {
    }
}

/// <summary>
/// One member may carry several boxes, each with its own type and condition. Reflection promises no
/// order among them.
/// </summary>
[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field, AllowMultiple = true)]
public sealed class InfoBoxAttribute : DecoratorDrawerAttribute
{
    public string Text { get; set; }
    public InfoMessageType InfoMessageType { get; set; }
    public string? Expression { get; set; }
    public bool HasExpression => !string.IsNullOrWhiteSpace(Expression);

    public InfoBoxAttribute(string text, InfoMessageType type)
    {
        Text = text;
        InfoMessageType = type;
    }

    /// <summary>
    /// A null or blank expression leaves HasExpression false, just as the shorter constructor does.
    /// </summary>
    public InfoBoxAttribute(string text, InfoMessageType type, string? expression)
        : this(text, type)
    {
        Expression = expression;
    }
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class LabelTextAttribute(string text) : DecoratorDrawerAttribute
{
    public string Text { get; } = text;
}

/// <summary>
/// Concerns the inspector only: unlike the readonly keyword, it does not stop code from assigning
/// the member.
/// </summary>
[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class ReadOnlyAttribute : DecoratorDrawerAttribute
{
}

[AttributeUsage(AttributeTargets.Property | AttributeTargets.Field)]
public sealed class RequiredAttribute : DecoratorDrawerAttribute
{
    /// <summary>
    /// Empty, not null, when the marker is used without a message.
    /// </summary>
    public string ErrorMessage { get; set; } = string.Empty;

    public RequiredAttribute()
    {
    }

    public RequiredAttribute(string message)
    {
        ErrorMessage = message;
    }
}

[AttributeUsage(AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class TitleAttribute(string title) : DecoratorDrawerAttribute
{
    public string Title { get; set; } = title;
    /// <summary>
    /// On unless turned off by name, as in [Title("Stats", SeparatorLine = false)].
    /// </summary>
    public bool SeparatorLine { get; set; } = true;
}

/// <summary>
/// The one decorator here that may also sit on a class.
/// </summary>
[AttributeUsage(AttributeTargets.Class | AttributeTargets.Property | AttributeTargets.Field)]
public sealed class TooltipAttribute(string tooltip) : DecoratorDrawerAttribute
{
    public string Tooltip { get; } = tooltip;
}
