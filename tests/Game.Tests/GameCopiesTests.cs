/*
 * Checks the extension methods that step through an enumeration's values, and the game's colour
 * constructors. The stepping rows pair a delegate with the value it must return and share one
 * theory; positions, and enumerations with one value or none, have a test of their own. The colour
 * test compares the game's results with the library's or with literal colours, and hands the
 * library alpha 1 where the game's method takes none.
 */
using System.Numerics;
using Vellowick.Engine;
using GameColors = Havrel.ColorUtil;
using LibraryColors = Quorrin.Havrel.ColorUtil;

namespace Vellowick.Game.Tests;

/// <summary>The game's own enumeration stepping and colour constructors.</summary>
public class GameCopiesTests
{
    public enum Tab
    {
        General,
        Video,
        Audio,
    }

    private enum Single
    {
        Only,
    }

    private enum Empty
    {
    }

    /// <summary>
    /// Wrapping keeps the remainder positive: four back from 0 is -4, which wraps to 2, Audio. An
    /// undeclared value starts from -1, so next gives 0 and previous gives -2, which wraps to 1,
    /// Video. The last row adds in long: 2 + 2147483647 = 2147483649 divides by 3, so General is
    /// expected.
    /// </summary>
    public static TheoryData<string, Func<Tab>, Tab> Steps => new()
    {
        { "next of the last wraps to the first", () => Tab.Audio.Next(), Tab.General },
        { "previous of the first wraps to the last", () => Tab.General.Previous(), Tab.Audio },
        { "next of the last without wrapping stays", () => Tab.Audio.Next(false), Tab.Audio },
        { "previous of the first without wrapping stays", () => Tab.General.Previous(false), Tab.General },
        { "five on wraps to 5 mod 3", () => Tab.General.Offset(5), Tab.Audio },
        { "five on without wrapping clamps to the last", () => Tab.General.Offset(5, false), Tab.Audio },
        { "four back wraps to -4 mod 3", () => Tab.General.Offset(-4), Tab.Audio },
        { "four back without wrapping clamps to the first", () => Tab.General.Offset(-4, false), Tab.General },
        { "next of an undeclared value is the first", () => ((Tab)7).Next(), Tab.General },
        { "previous of an undeclared value wraps to n - 2", () => ((Tab)7).Previous(), Tab.Video },
        { "a huge step does not overflow", () => Tab.Audio.Offset(int.MaxValue), (Tab)(((long)2 + int.MaxValue) % 3) },
    };

    [Theory]
    [MemberData(nameof(Steps))]
    public void Enumerations_step_through_their_declared_values(string _, Func<Tab> step, Tab expected) => Assert.Equal(expected, step());

    [Fact]
    public void Positions_follow_the_declaration_and_undeclared_values_stand_at_minus_one()
    {
        Assert.Equal([0, 1, 2], Enum.GetValues<Tab>().Select(t => t.Index()));
        Assert.Equal(-1, ((Tab)7).Index());
        // The undeclared 3 stands at -1; one back is -2, and with a single value that wraps to 0,
        // Only.
        Assert.Equal(Single.Only, ((Single)3).Previous());
        Assert.Equal(-1, default(Empty).Index());
        // Without values there is no position to land on, so stepping throws where Index merely
        // answers -1.
        Assert.Throws<InvalidOperationException>(() => default(Empty).Next());
    }

    [Fact]
    public void The_game_colour_constructors_give_the_library_colours_with_alpha_1()
    {
        Assert.Equal(LibraryColors.FromRgb(0x123456, 1), GameColors.FromRgb(0x123456));
        // The literal lies above int.MaxValue, so this constant cast compiles only inside
        // unchecked.
        Assert.Equal(LibraryColors.FromArgb(unchecked((int)0x80FF0000)), GameColors.FromArgb(unchecked((int)0x80FF0000)));
        Assert.Equal(LibraryColors.FromCmyk(0.1f, 0.2f, 0.3f, 0.4f, 1), GameColors.FromCmyk(0.1f, 0.2f, 0.3f, 0.4f));
        Assert.Equal(LibraryColors.FromHex("FF000080"), GameColors.FromHex("FF000080"));
        Assert.Equal(LibraryColors.FromHash("abc"), GameColors.FromHash("abc"));
        Assert.Equal(new Color(1, 2, 3, 1), GameColors.FromVector3(new Vector3(1, 2, 3)));
        Assert.Equal(new Color(0.5f, 0, 0, 1), GameColors.Red(0.5f));
        Assert.Equal(new Color(0, 0.5f, 0, 1), GameColors.Green(0.5f));
        Assert.Equal(new Color(0, 0, 0.5f, 1), GameColors.Blue(0.5f));
        Assert.Equal(new Color(0.5f, 0.5f, 0.5f, 1), GameColors.Grey(0.5f));
        // The 0.1 left to go is shorter than the step of 0.5, so the result stops at the target
        // instead of passing it.
        Assert.Equal(new Color(1, 0, 0, 1), GameColors.MoveTowards(new Color(0.9f, 0, 0, 1), new Color(1, 0, 0, 1), 0.5f));
    }
}
