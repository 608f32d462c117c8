/*
 * Fixes the engine's rotation convention and checks the quaternion helpers against it. Angles are
 * in degrees, Euler turns apply z, then x, then y, and a product applies its right operand first.
 * Known turns of the axes settle the signs, and the later tests then use Euler to build their
 * expected values, so a failure in the Euler tests should be looked at first. Two helpers compare
 * results, one by distance between vectors and one by angle between rotations.
 */
using System.Numerics;

namespace Vellowick.Engine.Tests.Maths;

public class RotationsTests
{
    private const float Tol = 1e-5f;

    private static void AssertVector(Vector3 expected, Vector3 actual, float tolerance = Tol)
    {
        // A NaN in the result makes the comparison false, so it fails here instead of slipping
        // through.
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");
    }

    private static void AssertSameRotation(Quaternion expected, Quaternion actual, float degrees = 1e-2f)
    {
        // Compared by angle and not by component, because q and −q are the same rotation.
        var angle = Rotations.Angle(expected, actual);
        Assert.True(angle < degrees, $"expected {expected}, got {actual} ({angle}° apart)");
    }

    /// <summary>
    /// Single-axis rows settle the sign of each turn. The combined rows settle the order, since a
    /// different order of the three turns would send the axes elsewhere.
    /// </summary>
    public static TheoryData<Vector3, Vector3, Vector3> EulerTurns => new()
    {
        // A positive turn about +y takes +z towards +x (clockwise seen from above).
        { new(0, 90, 0), Vector3.UnitZ, Vector3.UnitX },
        { new(0, 90, 0), Vector3.UnitX, -Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitY, Vector3.UnitZ },
        { new(90, 0, 0), Vector3.UnitZ, -Vector3.UnitY },
        { new(0, 0, 90), Vector3.UnitX, Vector3.UnitY },
        // z first, then x, then y: +x → (z 90) +y → (x 90) +z → (y 90) +x.
        { new(90, 90, 90), Vector3.UnitX, Vector3.UnitX },
        // +y → (z 90) −x → (x 90) −x → (y 90) +z.
        { new(90, 90, 90), Vector3.UnitY, Vector3.UnitZ },
    };

    [Theory]
    [MemberData(nameof(EulerTurns))]
    public void Euler_turns_in_the_world_convention(Vector3 degrees, Vector3 v, Vector3 expected) =>
        AssertVector(expected, Rotations.Rotate(Rotations.Euler(degrees), v));

    [Theory]
    [InlineData(30f, 45f, 60f)]
    [InlineData(-20f, 200f, 10f)]
    public void Euler_applies_z_then_x_then_y(float x, float y, float z)
    {
        var v = new Vector3(0.3f, -0.5f, 0.8f);
        // The innermost call acts first, so this reads from the inside out: z, x, y. The vector
        // lies on no axis, so no turn leaves it unchanged.
        var stepwise = Rotations.Rotate(Rotations.AngleAxis(y, Vector3.UnitY),
            Rotations.Rotate(Rotations.AngleAxis(x, Vector3.UnitX),
                Rotations.Rotate(Rotations.AngleAxis(z, Vector3.UnitZ), v)));
        AssertVector(stepwise, Rotations.Rotate(Rotations.Euler(x, y, z), v));
    }

    /// <summary>
    /// The rows keep x within 90° of level, counting 275 as −85 and 300 as −60. Beyond that the
    /// same rotation has another set of angles and the numbers would not come back.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(10f, 20f, 30f)]
    [InlineData(45f, 300f, 5f)]
    [InlineData(300f, 100f, 200f)]
    [InlineData(80f, 0f, 359f)]
    [InlineData(275f, 181f, 90f)]
    public void ToEuler_round_trips_away_from_gimbal_lock(float x, float y, float z)
    {
        var euler = Rotations.ToEuler(Rotations.Euler(x, y, z));
        Assert.Equal(x, euler.X, 1e-2f);
        Assert.Equal(y, euler.Y, 1e-2f);
        Assert.Equal(z, euler.Z, 1e-2f);
    }

    /// <summary>
    /// A pitch of 180 is outside the range x is reported in, so it comes back as the equal rotation
    /// (0, 180, 180).
    /// </summary>
    [Theory]
    [InlineData(-90f, 0f, 0f, 270f, 0f, 0f)]
    [InlineData(0f, -45f, 0f, 0f, 315f, 0f)]
    [InlineData(180f, 0f, 0f, 0f, 180f, 180f)]
    public void ToEuler_gives_angles_in_0_to_360(float x, float y, float z, float ex, float ey, float ez)
    {
        var euler = Rotations.ToEuler(Rotations.Euler(x, y, z));
        AssertVector(new Vector3(ex, ey, ez), euler, 1e-2f);
    }

    [Theory]
    [InlineData(90f, 30f, 40f)]
    [InlineData(-90f, 30f, 40f)]
    public void ToEuler_at_gimbal_lock_still_gives_the_same_rotation(float x, float y, float z)
    {
        var q = Rotations.Euler(x, y, z);
        var euler = Rotations.ToEuler(q);
        // With x at ±90 the y and z turns share an axis, so z is set to 0 and y takes up both.
        // (90, 30, 40) is the same rotation as (90, −10, 0), and (−90, 30, 40) the same as (−90,
        // 70, 0).
        Assert.Equal(0f, euler.Z);
        // Angles cannot be compared here, so the test rebuilds the rotation, with a wider
        // tolerance near the pole.
        AssertSameRotation(q, Rotations.Euler(euler), 0.1f);
    }

    /// <summary>
    /// Forward need not be of unit length or at right angles to up, but none of these pairs is
    /// parallel. That case has its own test below.
    /// </summary>
    public static TheoryData<Vector3, Vector3> LookDirections => new()
    {
        { Vector3.UnitZ, Vector3.UnitY },
        { Vector3.UnitX, Vector3.UnitY },
        { -Vector3.UnitZ, Vector3.UnitY },
        { new(1, 1, 1), Vector3.UnitY },
        { new(0, -1, 1), Vector3.UnitY },
        { new(-0.2f, 0.1f, -5f), Vector3.UnitX },
    };

    [Theory]
    [MemberData(nameof(LookDirections))]
    public void LookRotation_points_forward_and_keeps_up_above(Vector3 forward, Vector3 up)
    {
        var q = Rotations.LookRotation(forward, up);
        var f = Vector3.Normalize(forward);
        AssertVector(f, Rotations.Forward(q));
        // The rotation's up lies in the plane of forward and up, on up's side.
        var rotatedUp = Rotations.Up(q);
        Assert.Equal(0f, Vector3.Dot(rotatedUp, f), 1e-5f);
        // Right being perpendicular to up, together with the line above, puts the rotated up in
        // the wanted plane. The sign check after it rules out the upside-down solution.
        Assert.Equal(0f, Vector3.Dot(Rotations.Right(q), up), 1e-5f);
        Assert.True(Vector3.Dot(rotatedUp, up) > 0f);
        Assert.Equal(1f, q.Length(), 1e-5f);
    }

    [Fact]
    public void LookRotation_along_plus_x_is_a_quarter_turn_about_y() =>
        AssertSameRotation(Rotations.Euler(0, 90, 0), Rotations.LookRotation(Vector3.UnitX, Vector3.UnitY));

    /// <summary>
    /// A length of 1e-7 counts as zero, since normalising so short a vector would turn rounding
    /// noise into a direction.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-7f, 0f, 0f)]
    public void LookRotation_of_a_zero_vector_is_identity(float x, float y, float z) =>
        Assert.Equal(Quaternion.Identity, Rotations.LookRotation(new Vector3(x, y, z)));

    [Theory]
    [InlineData(0f, 1f, 0f)]
    [InlineData(0f, -3f, 0f)]
    public void LookRotation_parallel_to_up_is_still_a_valid_rotation(float x, float y, float z)
    {
        var forward = new Vector3(x, y, z);
        var q = Rotations.LookRotation(forward, Vector3.UnitY);
        // The sum is NaN if any component is, so one check covers the four.
        Assert.False(float.IsNaN(q.X + q.Y + q.Z + q.W));
        Assert.Equal(1f, q.Length(), 1e-5f);
        // The roll about forward is left open, as up gives no hint when it is parallel.
        AssertVector(Vector3.Normalize(forward), Rotations.Forward(q));
    }

    [Fact]
    public void LookRotation_with_zero_up_still_points_forward()
    {
        var q = Rotations.LookRotation(new Vector3(1, 0, 1), Vector3.Zero);
        AssertVector(Vector3.Normalize(new Vector3(1, 0, 1)), Rotations.Forward(q));
    }

    /// <summary>
    /// The second row is a half turn, where the cross product is zero and an axis at right angles
    /// must be found some other way.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, -1f)]
    [InlineData(0f, 2f, 0f, 0f, -1f, 0f)]
    [InlineData(1f, 2f, 3f, -3f, 0.5f, 2f)]
    public void FromToRotation_maps_one_direction_onto_the_other(float ax, float ay, float az, float bx, float by, float bz)
    {
        var a = new Vector3(ax, ay, az);
        var b = new Vector3(bx, by, bz);
        var q = Rotations.FromToRotation(a, b);
        // Both sides are normalised because the rotation matches directions, not lengths.
        AssertVector(Vector3.Normalize(b), Vector3.Normalize(Rotations.Rotate(q, a)));
    }

    [Fact]
    public void Slerp_halfway_and_clamped()
    {
        var from = Quaternion.Identity;
        var to = Rotations.Euler(0, 90, 0);
        AssertSameRotation(Rotations.Euler(0, 45, 0), Rotations.Slerp(from, to, 0.5f));
        // t = 2 is held at 1 and gives the end, while the unclamped form goes on to twice the 90°
        // turn.
        AssertSameRotation(to, Rotations.Slerp(from, to, 2f));
        AssertSameRotation(Rotations.Euler(0, 180, 0), Rotations.SlerpUnclamped(from, to, 2f));
    }

    [Fact]
    public void Slerp_takes_the_shorter_arc()
    {
        // From 350 to 10 the short arc is 20° through 0. The long arc would put the midpoint at
        // 180.
        var halfway = Rotations.Slerp(Rotations.Euler(0, 350, 0), Rotations.Euler(0, 10, 0), 0.5f);
        AssertSameRotation(Quaternion.Identity, halfway);
    }

    [Theory]
    [InlineData(10f, 10f)]
    [InlineData(90f, 90f)]
    [InlineData(200f, 90f)]
    [InlineData(-10f, 0f)]
    public void RotateTowards_turns_by_at_most_the_step(float maxDegrees, float expectedY)
    {
        var result = Rotations.RotateTowards(Quaternion.Identity, Rotations.Euler(0, 90, 0), maxDegrees);
        // A negative step turns away from the target, so −10 gives a turn of −10 about y.
        var expected = maxDegrees < 0 ? Rotations.Euler(0, maxDegrees, 0) : Rotations.Euler(0, expectedY, 0);
        AssertSameRotation(expected, result);
    }

    [Fact]
    public void RotateTowards_lands_exactly()
    {
        var to = Rotations.Euler(10, 20, 30);
        // The start is 2° away, within the step of 5, so the target itself must be returned,
        // without rounding from an interpolation.
        Assert.Equal(to, Rotations.RotateTowards(Rotations.Euler(12, 20, 30), to, 5f));
    }

    /// <summary>
    /// A turn of 270 is 90 the other way. For 0.05° the cosine of the half angle is about 1 −
    /// 9.5e-8, barely above a float step from 1, so a single-precision arccosine of it would miss
    /// the tolerance.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(30f, 30f)]
    [InlineData(180f, 180f)]
    [InlineData(270f, 90f)]
    [InlineData(0.05f, 0.05f)]
    public void Angle_between_rotations(float y, float expected) =>
        Assert.Equal(expected, Rotations.Angle(Quaternion.Identity, Rotations.Euler(0, y, 0)), 1e-3f);

    [Fact]
    public void Composition_rotates_by_the_right_operand_first()
    {
        var q = Rotations.Euler(0, 90, 0) * Rotations.Euler(90, 0, 0);
        // +y → (x 90) +z → (y 90) +x
        AssertVector(Vector3.UnitX, Rotations.Rotate(q, Vector3.UnitY));
        // The inverse undoes both turns at once and must bring +x back to +y.
        AssertVector(Vector3.UnitY, Rotations.Rotate(Rotations.Inverse(q), Vector3.UnitX));
    }
}
