/*
 * Checks the inspector attributes without an engine host: it builds them directly and reads back
 * their properties, then uses reflection to see where they may be placed and what they derive
 * from. The constructor tests compare several properties at once as tuples, so a swapped or
 * wrongly defaulted argument shows up. The two theories at the end work on types alone and create
 * no instance of the attribute under test. No state is shared between the tests, so they can run
 * in any order.
 */
using System.Reflection;
using Quorrin.DrusselEdit;

namespace Quorrin.Havrel.Tests;

public class InspectorAttributeTests
{
    [Fact]
    public void Group_from_key_alone_names_a_collapsible_group_without_override()
    {
        // With a single argument the key doubles as the title, and HasOverride stays false
        // although CanCollapse and SortOrder hold values. Those values are therefore defaults and
        // not something the caller asked for.
        var g = new GroupAttribute("Audio");
        Assert.Equal(("Audio", "Audio", 0, true, false), (g.Key, g.Title, g.SortOrder, g.CanCollapse, g.HasOverride));

        // Giving order and collapse explicitly turns HasOverride on, which tells a stated setting
        // from a default one.
        var o = new GroupAttribute("Audio", 2, false);
        Assert.Equal(("Audio", "Audio", 2, false, true), (o.Key, o.Title, o.SortOrder, o.CanCollapse, o.HasOverride));

        // In the four-argument form the title comes first and the key second. The two differ here
        // only by word and case, so exchanged parameters would fail.
        var k = new GroupAttribute("Sound", "audio", 1, true);
        Assert.Equal(("audio", "Sound", true), (k.Key, k.Title, k.HasOverride));
    }

    [Fact]
    public void Define_group_from_title_uses_it_as_key()
    {
        var d = new DefineGroupAttribute("Audio", 3, true);
        Assert.Equal(("Audio", "Audio", 3, true), (d.Key, d.Title, d.SortOrder, d.CanCollapse));
    }

    /// <summary>
    /// Blank text counts as no condition: null, the empty string and a space with a tab must each
    /// give false. The indent is one level in every row, whether or not a condition is present.
    /// </summary>
    [Theory]
    [InlineData("_flag", true)]
    [InlineData(" \t", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Indent_from_condition_alone_is_one_level(string? condition, bool hasCondition)
    {
        var a = new IndentAttribute(condition);
        Assert.Equal(1, a.Indent);
        Assert.Equal(hasCondition, a.HasCondition);
    }

    [Fact]
    public void Info_box_has_an_expression_only_when_given_one()
    {
        Assert.False(new InfoBoxAttribute("t", InfoMessageType.Warning).HasExpression);
        // Two spaces are passed as an expression and must count as none, the same rule that the
        // indent condition follows.
        Assert.False(new InfoBoxAttribute("t", InfoMessageType.Warning, "  ").HasExpression);
        Assert.True(new InfoBoxAttribute("t", InfoMessageType.Error, "_x").HasExpression);
    }

    [Fact]
    public void Value_checks_keep_the_argument_type()
    {
        // IsType matches the exact runtime type, so an int argument widened to float on the way in
        // would fail. The casts further down depend on this too, because a boxed value can be
        // unboxed only as its own type.
        var i = new ClampValueAttribute(0, 10);
        Assert.IsType<int>(i.MinValue);
        Assert.IsType<int>(i.MaxValue);
        Assert.Equal((0, 10), ((int)i.MinValue, (int)i.MaxValue));

        var f = new ClampValueAttribute(0.5f, 1.5f);
        Assert.IsType<float>(f.MinValue);
        Assert.IsType<float>(f.MaxValue);

        Assert.IsType<int>(new MinValueAttribute(1).MinValue);
        Assert.IsType<float>(new MaxValueAttribute(1f).MaxValue);
    }

    [Fact]
    public void Display_as_string_formats_values()
    {
        // Null gives the text "(null)" with or without a format string. A format applies only to
        // values that accept one: 1.5 with "0.00" becomes "1.50", while the string "x" passes
        // through unchanged.
        var plain = new DisplayAsStringAttribute();
        Assert.Equal("(null)", plain.Format(null));
        Assert.Equal("1.5", plain.Format(1.5));

        var custom = new DisplayAsStringAttribute("0.00");
        Assert.Equal("(null)", custom.Format(null));
        Assert.Equal("1.50", custom.Format(1.5));
        Assert.Equal("x", custom.Format("x"));
    }

    /// <summary>
    /// Pins what a user gets by writing an attribute with no or few arguments. Changing a default
    /// alters each such use without a compile error, so it should fail here first.
    /// </summary>
    [Fact]
    public void Defaults()
    {
        Assert.Equal(string.Empty, new ButtonAttribute().Text);
        Assert.Equal(string.Empty, new RequiredAttribute().ErrorMessage);
        Assert.True(new TitleAttribute("t").SeparatorLine);
        Assert.True(new InlineAttribute().AllowSceneObjects);

        var list = new DrusselListAttribute();
        Assert.Equal("{DisplayName}", list.Title);
        Assert.Equal("Element {Index}", list.ElementLabel);
        Assert.False(list.HideElementLabel);

        var slider = new SliderAttribute();
        Assert.Equal((0f, 1f), (slider.Min, slider.Max));
        var intSlider = new IntSliderAttribute();
        Assert.Equal((0, 0), (intSlider.Min, intSlider.Max));

        var mmi = new MinMaxIntSliderAttribute();
        Assert.Equal((true, 0, 100, 0f), (mmi.ShowInput, mmi.Min, mmi.Max, mmi.InputWidth));
        var mmf = new MinMaxSliderAttribute();
        Assert.Equal((true, 0f, 1f, 2, 0f), (mmf.ShowInput, mmf.Min, mmf.Max, mmf.Decimals, mmf.InputWidth));
    }

    /// <summary>
    /// These are constants because InlineData arguments must be known at compile time; a static
    /// readonly field would not compile there.
    /// </summary>
    private const AttributeTargets MemberData = AttributeTargets.Method | AttributeTargets.Property | AttributeTargets.Field;
    private const AttributeTargets Data = AttributeTargets.Property | AttributeTargets.Field;

    [Theory]
    [InlineData(typeof(ButtonAttribute), AttributeTargets.Method, true)]
    [InlineData(typeof(DefineGroupAttribute), AttributeTargets.Class, true)]
    [InlineData(typeof(SearchableAttribute), AttributeTargets.Class, false)]
    [InlineData(typeof(ShowIfAttribute), MemberData, false)]
    [InlineData(typeof(GroupAttribute), MemberData, false)]
    [InlineData(typeof(TitleAttribute), MemberData, false)]
    [InlineData(typeof(InfoBoxAttribute), MemberData, true)]
    [InlineData(typeof(TooltipAttribute), AttributeTargets.Class | Data, false)]
    [InlineData(typeof(ShowInInspectorAttribute), Data, false)]
    [InlineData(typeof(MinMaxSliderAttribute), Data, false)]
    [InlineData(typeof(DrusselListAttribute), Data, false)]
    [InlineData(typeof(ClampValueAttribute), AttributeTargets.All, false)]
    [InlineData(typeof(CreateButtonAttribute), AttributeTargets.All, false)]
    public void Placement(Type attribute, AttributeTargets targets, bool multiple)
    {
        // Looking through the base classes lets a usage declared on a shared base count for the
        // attribute derived from it. The fallback mirrors the language default: all targets, one
        // use per member.
        var usage = attribute.GetCustomAttribute<AttributeUsageAttribute>(inherit: true) ?? new AttributeUsageAttribute(AttributeTargets.All);
        Assert.Equal(targets, usage.ValidOn);
        Assert.Equal(multiple, usage.AllowMultiple);
    }

    /// <summary>
    /// BaseType is the direct parent only, so putting a new class between an attribute and its
    /// listed base breaks the row even though the inheritance still holds.
    /// </summary>
    [Theory]
    [InlineData(typeof(ButtonAttribute), typeof(DecoratorDrawerAttribute))]
    [InlineData(typeof(TooltipAttribute), typeof(DecoratorDrawerAttribute))]
    [InlineData(typeof(DrusselListAttribute), typeof(ValueDrawerAttribute))]
    [InlineData(typeof(MinValueAttribute), typeof(ValueValidatorAttribute))]
    [InlineData(typeof(ShowInInspectorAttribute), typeof(InspectAttribute))]
    [InlineData(typeof(InlineAttribute), typeof(Attribute))]
    public void Class_tree(Type attribute, Type baseType) => Assert.Equal(baseType, attribute.BaseType);
}
