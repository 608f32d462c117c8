/*
 * Checks the extension methods that build a vector out of another vector's components, where the
 * letters of the method name pick the components and 0, or a leading O, puts in a zero. The
 * table-driven tests work by reflection: class and member name find the method, Input makes a
 * source vector of the type its first parameter asks for, and Components flattens the result into
 * floats to compare. The other tests call the methods directly, for cases the plain inputs 1 to 4
 * cannot show, such as negative zero, NaN bits and extreme integers.
 */
using System.Numerics;
using System.Reflection;
using Vellowick.Engine;

namespace Quorrin.Havrel.Tests;

public class SwizzleTests
{
    // Components 1, 2, 3, 4 in order, so every copied value tells where it came from.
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
    /// Integer components are widened to float, which is exact for the small inputs used here but
    /// not for large values. The integer extremes further down are therefore compared as vectors.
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
    /// With throwOnError a misspelt class name fails with an exception that names it, instead of a
    /// null further on.
    /// </summary>
    private static Type ClassNamed(string name) => typeof(Vector3Swizzles).Assembly.GetType("Quorrin.Havrel." + name, throwOnError: true)!;

    /// <summary>
    /// An identifier cannot start with a digit, so a zero in first place is spelt with the letter
    /// O: Oyz on (1, 2, 3) gives (0, 2, 3).
    /// </summary>
    [Theory]
    [InlineData("Vector2Swizzles", "xy", new float[] { 1, 2 })]
    [InlineData("Vector2Swizzles", "yyx", new float[] { 2, 2, 1 })]
    [InlineData("Vector2Swizzles", "yxyx", new float[] { 2, 1, 2, 1 })]
    [InlineData("Vector2Swizzles", "yx0", new float[] { 2, 1, 0 })]
    [InlineData("Vector2Swizzles", "y0x", new float[] { 2, 0, 1 })]
    [InlineData("Vector3Swizzles", "zx", new float[] { 3, 1 })]
    [InlineData("Vector3Swizzles", "zyx", new float[] { 3, 2, 1 })]
    [InlineData("Vector3Swizzles", "zxyz", new float[] { 3, 1, 2, 3 })]
    [InlineData("Vector3Swizzles", "z0y", new float[] { 3, 0, 2 })]
    [InlineData("Vector3Swizzles", "Oyz", new float[] { 0, 2, 3 })]
    [InlineData("Vector3Swizzles", "Oz0", new float[] { 0, 3, 0 })]
    [InlineData("Vector3Swizzles", "y00", new float[] { 2, 0, 0 })]
    [InlineData("Vector3Swizzles", "O0x", new float[] { 0, 0, 1 })]
    [InlineData("Vector4Swizzles", "wz", new float[] { 4, 3 })]
    [InlineData("Vector4Swizzles", "wxy", new float[] { 4, 1, 2 })]
    [InlineData("Vector4Swizzles", "wzyx", new float[] { 4, 3, 2, 1 })]
    [InlineData("Vector2IntSwizzles", "yx", new float[] { 2, 1 })]
    [InlineData("Vector2IntSwizzles", "yxy", new float[] { 2, 1, 2 })]
    [InlineData("Vector2IntSwizzles", "yy0", new float[] { 2, 2, 0 })]
    [InlineData("Vector2IntSwizzles", "x0x", new float[] { 1, 0, 1 })]
    [InlineData("Vector3IntSwizzles", "zy", new float[] { 3, 2 })]
    [InlineData("Vector3IntSwizzles", "zxy", new float[] { 3, 1, 2 })]
    public void Member_builds_the_vector_its_name_spells(string className, string member, float[] expected)
    {
        // GetMethod by name alone throws if a class has two public static overloads of that name,
        // so each tested name must be unique within its class.
        var method = ClassNamed(className).GetMethod(member, BindingFlags.Public | BindingFlags.Static)!;
        var result = method.Invoke(null, [Input(method.GetParameters()[0].ParameterType)])!;

        // The length of the name gives the dimension and the class gives the element type: yy0 on
        // Vector2IntSwizzles must return a Vector3Int. Components turns both kinds into floats, so
        // without this check a Vector2 could pass for a Vector2Int.
        bool intSource = className.EndsWith("IntSwizzles", StringComparison.Ordinal);
        Assert.Equal($"Vector{member.Length}{(intSource ? "Int" : "")}", result.GetType().Name);
        Assert.Equal(expected, Components(result));
    }

    /// <summary>
    /// 336 is 16 + 64 + 256, the number of two-, three- and four-letter names over x, y, z and w;
    /// 36 for Vector3Int is 9 + 27, two and three letters over x, y and z. Adding or removing a
    /// public member means changing its count here.
    /// </summary>
    [Theory]
    [InlineData("Vector2Swizzles", 36)]
    [InlineData("Vector3Swizzles", 133)]
    [InlineData("Vector4Swizzles", 336)]
    [InlineData("Vector2IntSwizzles", 20)]
    [InlineData("Vector3IntSwizzles", 36)]
    public void Member_counts(string className, int count)
    {
        var methods = ClassNamed(className).GetMethods(BindingFlags.Public | BindingFlags.Static | BindingFlags.DeclaredOnly);
        Assert.Equal(count, methods.Length);
    }

    [Fact]
    public void Cell_maps_onto_the_ground_plane()
    {
        // The cell's y moves to z with its sign kept, and the new y is zero.
        Assert.Equal(new Vector3Int(3, 0, -2), new Vector2Int(3, -2).x0y());
        Assert.Equal(Vector3Int.Zero, Vector2Int.Zero.x0y());
    }

    [Fact]
    public void Worked_examples()
    {
        var p = new Vector3(1.5f, 2, -4);
        Assert.Equal(new Vector3(0, 2, 0), p.Oy0());
        Assert.Equal(new Vector3(1.5f, 0, -4), p.x0z());
        Assert.Equal(new Vector3(1, 0, 3), new Vector3(1, 2, 3).x0z());
        Assert.Equal(new Vector2(2, 1), new Vector3(1, 2, 3).yx());
        Assert.Equal(new Vector4(2, 2, 1, 1), new Vector2(1, 2).yyxx());
        Assert.Equal(new Vector2Int(3, 1), new Vector3Int(1, 2, 3).zx());
        // also callable as a plain function
        Assert.Equal(new Vector3Int(3, 0, -2), Vector2IntSwizzles.x0y(new Vector2Int(3, -2)));
    }

    [Fact]
    public void Filler_is_positive_zero_even_over_negative_zero()
    {
        var r = new Vector3(-0f, -0f, -0f).x0z();
        // Compared as bits because 0f equals -0f as a number. A filler made by multiplying a
        // component by zero would turn out as -0f here and fail.
        Assert.Equal(0, BitConverter.SingleToInt32Bits(r.Y));
        Assert.Equal(BitConverter.SingleToInt32Bits(-0f), BitConverter.SingleToInt32Bits(r.X));
        Assert.Equal(0, BitConverter.SingleToInt32Bits(new Vector3(-0f, -0f, -0f).O0z().X));
    }

    [Fact]
    public void Identity_members_copy_bit_for_bit()
    {
        // A NaN with low bits set. Float equality treats NaNs as different and Equals treats them
        // as the same, so only the raw bits show whether this very value was copied.
        float nan = BitConverter.Int32BitsToSingle(0x7FC0_1234);
        var v4 = new Vector4(-0f, nan, float.PositiveInfinity, float.NegativeInfinity);
        static int[] Bits(params float[] c) => [.. c.Select(BitConverter.SingleToInt32Bits)];

        Assert.Equal(Bits(-0f, nan), Bits(Components(new Vector2(-0f, nan).xy())));
        Assert.Equal(Bits(-0f, nan, float.PositiveInfinity), Bits(Components(new Vector3(-0f, nan, float.PositiveInfinity).xyz())));
        Assert.Equal(Bits(Components(v4)), Bits(Components(v4.xyzw())));
        // Compared as vectors, not through Components, since large integers would lose digits as
        // floats.
        Assert.Equal(new Vector2Int(int.MinValue, -7), new Vector2Int(int.MinValue, -7).xy());
        Assert.Equal(new Vector3Int(int.MaxValue, 0, -1), new Vector3Int(int.MaxValue, 0, -1).xyz());
    }
}
