/*
 * Tests the enum helpers for flags, values and names against small enums chosen for their edge
 * cases. The flag tests contrast sharing any bit with holding all bits, and show what a flag of
 * zero gives under each rule. Others cover changing flags, values that do not fit the integer
 * width used to read them, and the order in which values and names are listed.
 */
namespace Quorrin.Havrel.Tests;

public class EnumTests
{
    [Flags]
    public enum Bits
    {
        None = 0,
        A = 1,
        B = 2,
        C = 4,
    }

    /// <summary>
    /// Declared out of order, with a negative value and two names for 1. As an unsigned byte, -1 is
    /// 255 and so sorts last.
    /// </summary>
    public enum Unordered : sbyte
    {
        Minus = -1,
        Two = 2,
        One = 1,
        Uno = 1,
    }

    /// <summary>
    /// The top bit lies above long.MaxValue, so a checked read as a signed 64-bit number overflows.
    /// </summary>
    public enum Big : ulong
    {
        Top = 1UL << 63,
    }

    [Fact]
    public void Has_flag_looks_for_any_shared_bit_where_the_framework_wants_all()
    {
        Assert.True(EnumExt.HasFlag(Bits.A | Bits.B, Bits.B | Bits.C));
        Assert.False(EnumExt.HasFlag(Bits.A, Bits.B | Bits.C));
        // Zero shares no bit with anything, so the answer is false, whereas the all-bits test
        // further down answers true for it.
        Assert.False(EnumExt.HasFlag(Bits.A, Bits.None));
        // The call a caller writes on the value is the framework's all-bits test; the library keeps off that name.
        Assert.False((Bits.A | Bits.B).HasFlag(Bits.B | Bits.C));
        // Makes sure the method is not marked as an extension, so callers have to name the class
        // to get the any-bit rule.
        Assert.Null(typeof(EnumExt).GetMethod(nameof(EnumExt.HasFlag))!.GetCustomAttributes(typeof(System.Runtime.CompilerServices.ExtensionAttribute), false).SingleOrDefault());
    }

    [Theory]
    [InlineData(Bits.A | Bits.B, Bits.B | Bits.C, false)]
    [InlineData(Bits.A | Bits.B | Bits.C, Bits.B | Bits.C, true)]
    [InlineData(Bits.A, Bits.None, true)]
    public void Has_all_flags_wants_every_bit(Bits value, Bits flags, bool expected) => Assert.Equal(expected, value.HasAllFlags(flags));

    [Fact]
    public void Has_any_flag_finds_the_first_flag_wholly_set()
    {
        Assert.True((Bits.A | Bits.B).HasAnyFlag(Bits.C, Bits.B));
        Assert.False(Bits.A.HasAnyFlag(Bits.B, Bits.C));
        Assert.True(Bits.A.HasAnyFlag(Bits.None));
        // A match ends the search before a flag that would fail.
        Assert.True(Bits.A.HasAnyFlag(Bits.A, Bits.A | Bits.B));
    }

    [Fact]
    public void Has_any_flag_refuses_unnamed_combinations_other_enumerations_and_no_flags()
    {
        // A and B together are 3, a value without a name, and it is refused with the type mismatch
        // message even though both types are the same.
        var e = Assert.Throws<ArgumentException>(() => Bits.A.HasAnyFlag(Bits.A | Bits.B));
        Assert.StartsWith($"Enumeration type mismatch.  The flag is of type '{typeof(Bits)}', was expecting '{typeof(Bits)}'.", e.Message);
        Assert.Throws<ArgumentException>(() => Bits.A.HasAnyFlag(Unordered.One));
        // Passing no flags is reported as a missing argument, although the params array is empty
        // rather than null.
        Assert.Equal("flags", Assert.Throws<ArgumentNullException>(() => Bits.A.HasAnyFlag()).ParamName);
    }

    /// <summary>
    /// Toggling looks at the whole mask. A|C holds only A of A|B, so both get set: 5 | 3 = 7. When
    /// both are set, both go: 7 &amp; ~3 = 4. The functions put the call inside the test instead of
    /// in the table's construction.
    /// </summary>
    public static TheoryData<string, Func<Bits>, Bits> Changes => new()
    {
        { "set flag adds the bits", () => Bits.C.SetFlag(Bits.A), Bits.A | Bits.C },
        { "clear flag removes them", () => (Bits.A | Bits.C).ClearFlag(Bits.C), Bits.A },
        { "toggle sets when not all are set", () => (Bits.A | Bits.C).ToggleFlag(Bits.A | Bits.B), Bits.A | Bits.B | Bits.C },
        { "toggle clears when all are set", () => (Bits.A | Bits.B | Bits.C).ToggleFlag(Bits.A | Bits.B), Bits.C },
        { "set off clears", () => (Bits.A | Bits.B).Set(Bits.B, false), Bits.A },
    };

    [Theory]
    [MemberData(nameof(Changes))]
    public void Flag_changes_give_the_combined_value(string _, Func<Bits> change, Bits expected) => Assert.Equal(expected, change());

    [Fact]
    public void Values_that_do_not_fit_the_width_read_overflow()
    {
        // -1 has no unsigned counterpart, so changing flags on it throws instead of wrapping.
        Assert.Throws<OverflowException>(() => Unordered.Minus.SetFlag(Unordered.One));
        Assert.Throws<OverflowException>(() => EnumExt.HasFlag(Big.Top, Big.Top));
        Assert.Equal("flagToChange", Assert.Throws<ArgumentNullException>(() => Bits.A.Set<Enum>(null!, true)).ParamName);
    }

    [Fact]
    public void Values_and_names_come_in_unsigned_order_with_duplicates()
    {
        Assert.Equal([Unordered.One, Unordered.One, Unordered.Two, Unordered.Minus], EnumUtil.GetValues<Unordered>());
        Assert.Equal(["One", "Uno", "Two", "Minus"], EnumUtil.GetNames<Unordered>());
    }
}
