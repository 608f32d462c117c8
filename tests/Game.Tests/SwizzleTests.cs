/*
 * Checks the swizzle methods, which build a vector from the components their names spell, in the
 * game's copy and in the library's. Most checks go through reflection: Call looks up the source
 * type of a method, Input supplies a vector numbered 1, 2, 3, 4, and Components flattens the
 * result to floats for comparison. Tables cover sample names and method counts, and a loop
 * compares the two copies member by member. The last two tests call the methods directly, for
 * worked values and for exact bits.
 */
using System.Numerics;
using System.Reflection;
using Vellowick.Engine;

namespace Vellowick.Game.Tests;

// The game calls its own swizzle copy in the global namespace; the library keeps a second one.
public class SwizzleTests
{
    /// <summary>
    /// Restricts lookups to the static methods a class declares itself, so the counts contain no
    /// inherited object methods.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly;

    private static readonly string[] ClassNames =
        ["Vector2Swizzles", "Vector3Swizzles", "Vector4Swizzles", "Vector2IntSwizzles", "Vector3IntSwizzles"];

    /// <summary>
    /// A known type leads to the right assembly, and throwOnError makes a misspelt class name fail
    /// here instead of returning null.
    /// </summary>
    private static Type GameClass(string name) => typeof(global::Vector3Swizzles).Assembly.GetType(name, throwOnError: true)!;

    private static Type LibraryClass(string name) =>
        typeof(Quorrin.Havrel.Vector3Swizzles).Assembly.GetType("Quorrin.Havrel." + name, throwOnError: true)!;

    /// <summary>
    /// Each component holds its position and none is zero, so a 0 in a result can only come from a
    /// zero in the member's name.
    /// </summary>
    private static object Input(Type source) => source.Name switch
    {
        nameof(Vector2) => new Vector2(1, 2),
        nameof(Vector3) => new Vector3(1, 2, 3),
        nameof(Vector4) => new Vector4(1, 2, 3, 4),
        nameof(Vector2Int) => new Vector2Int(1, 2),
        nameof(Vector3Int) => new Vector3Int(1, 2, 3),
        _ => throw new ArgumentException(source.Name),
    };

    /// <summary>
    /// Integer components widen to float, which is exact for values this small, so one comparison
    /// serves all five types.
    /// </summary>
    private static float[] Components(object v) => v switch
    {
        Vector2 a => [a.X, a.Y],
        Vector3 a => [a.X, a.Y, a.Z],
        Vector4 a => [a.X, a.Y, a.Z, a.W],
        Vector2Int a => [a.X, a.Y],
        Vector3Int a => [a.X, a.Y, a.Z],
        _ => throw new ArgumentException(v.GetType().Name),
    };

    /// <summary>
    /// Extension methods are static, so the target is null and the source vector is the first
    /// argument.
    /// </summary>
    private static object Call(MethodInfo m) => m.Invoke(null, [Input(m.GetParameters()[0].ParameterType)])!;

    /// <summary>
    /// Read a name as digits: y0x on (1, 2, 3) gives 2, 0, 1. A leading zero is written as the
    /// letter O because a C# identifier cannot start with a digit.
    /// </summary>
    [Theory]
    [InlineData("Vector2Swizzles", "yx", new float[] { 2, 1 })]
    [InlineData("Vector2Swizzles", "xyy", new float[] { 1, 2, 2 })]
    [InlineData("Vector2Swizzles", "yxxy", new float[] { 2, 1, 1, 2 })]
    [InlineData("Vector2Swizzles", "xx0", new float[] { 1, 1, 0 })]
    [InlineData("Vector2Swizzles", "y0y", new float[] { 2, 0, 2 })]
    [InlineData("Vector3Swizzles", "zy", new float[] { 3, 2 })]
    [InlineData("Vector3Swizzles", "yzx", new float[] { 2, 3, 1 })]
    [InlineData("Vector3Swizzles", "zzyx", new float[] { 3, 3, 2, 1 })]
    [InlineData("Vector3Swizzles", "x0z", new float[] { 1, 0, 3 })]
    [InlineData("Vector3Swizzles", "y0x", new float[] { 2, 0, 1 })]
    [InlineData("Vector3Swizzles", "Oyz", new float[] { 0, 2, 3 })]
    [InlineData("Vector3Swizzles", "Oy0", new float[] { 0, 2, 0 })]
    [InlineData("Vector4Swizzles", "zw", new float[] { 3, 4 })]
    [InlineData("Vector4Swizzles", "wwx", new float[] { 4, 4, 1 })]
    [InlineData("Vector4Swizzles", "wzyx", new float[] { 4, 3, 2, 1 })]
    [InlineData("Vector2IntSwizzles", "yx", new float[] { 2, 1 })]
    [InlineData("Vector2IntSwizzles", "yyx", new float[] { 2, 2, 1 })]
    [InlineData("Vector2IntSwizzles", "x0y", new float[] { 1, 0, 2 })]
    [InlineData("Vector2IntSwizzles", "yx0", new float[] { 2, 1, 0 })]
    [InlineData("Vector3IntSwizzles", "zx", new float[] { 3, 1 })]
    [InlineData("Vector3IntSwizzles", "zyx", new float[] { 3, 2, 1 })]
    public void Member_builds_the_vector_its_name_spells(string className, string member, float[] expected)
    {
        var result = Call(GameClass(className).GetMethod(member, Members)!);

        bool intSource = className.EndsWith("IntSwizzles", StringComparison.Ordinal);
        // The length of the name gives the dimension: yyx on an Int class must return Vector3Int,
        // and xyy on Vector2Swizzles a Vector3.
        Assert.Equal($"Vector{member.Length}{(intSource ? "Int" : "")}", result.GetType().Name);
        Assert.Equal(expected, Components(result));
    }

    /// <summary>
    /// As a cross-check, words of two, three and four letters over x, y, z, w number 16 + 64 + 256
    /// = 336. Over three letters they number 9 + 27 + 81 = 117, which leaves 8 of the 125 for words
    /// with a zero.
    /// </summary>
    [Theory]
    [InlineData("Vector2Swizzles", 36)]
    [InlineData("Vector3Swizzles", 125)]
    [InlineData("Vector4Swizzles", 336)]
    [InlineData("Vector2IntSwizzles", 20)]
    [InlineData("Vector3IntSwizzles", 36)]
    public void Member_counts(string className, int count) =>
        Assert.Equal(count, GameClass(className).GetMethods(Members).Length);

    [Fact]
    public void Library_copy_differs_only_by_eight_extra_zero_words()
    {
        foreach (string name in ClassNames)
        {
            // ToDictionary throws on a repeated key, so this also requires that no class overloads
            // a name.
            var game = GameClass(name).GetMethods(Members).ToDictionary(m => m.Name);
            var library = LibraryClass(name).GetMethods(Members).ToDictionary(m => m.Name);

            string[] extra = name == "Vector3Swizzles" ? ["Ox0", "Oz0", "x00", "y00", "z00", "O0x", "O0y", "O0z"] : [];
            // Both sides are sorted because reflection promises no order.
            Assert.Equal(extra.Order(), library.Keys.Except(game.Keys).Order());
            // The opposite direction is needed too: it shows that the library lacks nothing, which
            // makes the lookup by member below succeed.
            Assert.Empty(game.Keys.Except(library.Keys));

            foreach (var (member, method) in game)
            {
                Assert.Equal(Components(Call(library[member])), Components(Call(method)));
            }
        }
    }

    [Fact]
    public void Worked_examples()
    {
        // x0y moves the second component to z: (3, -2) becomes (3, 0, -2).
        Assert.Equal(new Vector3Int(3, 0, -2), new Vector2Int(3, -2).x0y());
        Assert.Equal(Vector3Int.Zero, Vector2Int.Zero.x0y());

        var p = new Vector3(1.5f, 2, -4);
        Assert.Equal(new Vector3(0, 2, 0), p.Oy0());
        Assert.Equal(new Vector3(1.5f, 0, -4), p.x0z());
        // Float equality treats -0 and 0 as equal, so the bits are compared. Only positive zero
        // has all bits clear, so the inserted zero must not take its sign from the source.
        Assert.Equal(0, BitConverter.SingleToInt32Bits(new Vector3(-0f, -0f, -0f).x0z().Y));
        Assert.Equal(0, BitConverter.SingleToInt32Bits(new Vector3(-0f, 2, -0f).Oy0().X));

        Assert.Equal(new Vector2(2, 1), new Vector3(1, 2, 3).yx());
        Assert.Equal(new Vector4(2, 2, 1, 1), new Vector2(1, 2).yyxx());
        Assert.Equal(new Vector2Int(3, 1), new Vector3Int(1, 2, 3).zx());
    }

    [Fact]
    public void Identity_members_copy_bit_for_bit()
    {
        // A NaN with extra low bits set, so a copy that replaced it with the standard NaN would be
        // noticed.
        float nan = BitConverter.Int32BitsToSingle(0x7FC0_1234);
        var v = new Vector4(-0f, nan, float.PositiveInfinity, float.NegativeInfinity);
        // Comparing integers keeps -0 apart from 0 and makes the low bits of the NaN count.
        static int[] Bits(float[] c) => [.. c.Select(BitConverter.SingleToInt32Bits)];

        Assert.Equal(Bits(Components(v)), Bits(Components(v.xyzw())));
        Assert.Equal(Bits([-0f, nan, float.NegativeInfinity]), Bits(Components(new Vector3(-0f, nan, float.NegativeInfinity).xyz())));
        Assert.Equal(Bits([nan, -0f]), Bits(Components(new Vector2(nan, -0f).xy())));
    }
}
