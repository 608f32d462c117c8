/*
 * Checks the helpers for two and three dimensional vectors, with weight on input that has no
 * direction: zero, near-zero and opposite vectors. Where a scalar or quaternion counterpart
 * exists, results are compared with MathX or Rotations, so the families must agree on damping and
 * on the sense of a turn. Damping passes its velocity by ref from frame to frame, as in the scalar
 * form.
 */
using System.Numerics;

namespace Vellowick.Engine.Tests.Maths;

public class VectorsTests
{
    /// <summary>
    /// A length of 1e-5 still counts as zero, while 2e-5 in the next test is normalised, so the
    /// cut-off lies between them.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, 0f)]
    [InlineData(1e-6f, 0f, -1e-6f)]
    [InlineData(1e-5f, 0f, 0f)]
    public void NormalizeSafe_of_near_zero_is_zero(float x, float y, float z)
    {
        Assert.Equal(Vector3.Zero, Vectors.NormalizeSafe(new Vector3(x, y, z)));
        Assert.Equal(Vector2.Zero, Vectors.NormalizeSafe(new Vector2(x, z)));
    }

    [Fact]
    public void NormalizeSafe_of_a_small_but_real_vector_is_unit()
    {
        Assert.Equal(1f, Vectors.NormalizeSafe(new Vector3(2e-5f, 0f, 0f)).Length(), 1e-6f);
        Assert.Equal(new Vector2(0.6f, 0.8f), Vectors.NormalizeSafe(new Vector2(3f, 4f)));
    }

    [Theory]
    // about +y, +z towards +x is positive (clockwise seen from above)
    [InlineData(0f, 0f, 1f, 1f, 0f, 0f, 90f)]
    [InlineData(1f, 0f, 0f, 0f, 0f, 1f, -90f)]
    [InlineData(0f, 0f, 1f, -1f, 0f, -1f, -135f)]
    [InlineData(0f, 0f, 1f, 0f, 0f, 1f, 0f)]
    public void SignedAngle_about_up_follows_the_world_turn(float fx, float fy, float fz, float tx, float ty, float tz, float expected)
    {
        var from = new Vector3(fx, fy, fz);
        var to = new Vector3(tx, ty, tz);
        Assert.Equal(expected, Vectors.SignedAngle(from, to, Vector3.UnitY), 1e-3f);
        // Looking from the other side of the plane reverses the sense of the turn, so negating the
        // axis must negate the angle.
        Assert.Equal(-expected, Vectors.SignedAngle(from, to, -Vector3.UnitY), 1e-3f);
        // and agrees with the rotation of that many degrees about +y
        var turned = Rotations.Rotate(Rotations.AngleAxis(expected, Vector3.UnitY), from);
        // The target is normalised because one row uses (−1, 0, −1), of length √2, while the
        // turned vector has length 1.
        Assert.True(Vector3.Distance(Vector3.Normalize(to), turned) < 1e-4f);
    }

    /// <summary>
    /// Here +x towards +y is positive. The last row differs in length alone and must give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, 0f, 1f, 90f)]
    [InlineData(0f, 1f, 1f, 0f, -90f)]
    [InlineData(1f, 0f, -1f, -1f, -135f)]
    [InlineData(1f, 0f, 2f, 0f, 0f)]
    public void SignedAngle_in_2d_is_counter_clockwise_positive(float fx, float fy, float tx, float ty, float expected) =>
        Assert.Equal(expected, Vectors.SignedAngle(new Vector2(fx, fy), new Vector2(tx, ty)), 1e-3f);

    [Fact]
    public void Angle_of_a_zero_vector_is_zero()
    {
        // A zero vector has no direction, and dividing by its length would give NaN, so 0 is
        // expected.
        Assert.Equal(0f, Vectors.Angle(Vector3.Zero, Vector3.UnitX));
        Assert.Equal(180f, Vectors.Angle(Vector3.UnitX, -Vector3.UnitX), 1e-3f);
    }

    [Fact]
    public void MoveTowards_lands_exactly_and_steps_by_at_most_the_distance()
    {
        // The distance is 5, so a step of 5 must give the target exactly and a step of 1 goes a
        // fifth of the way.
        var target = new Vector3(3f, 0f, 4f);
        Assert.Equal(target, Vectors.MoveTowards(Vector3.Zero, target, 5f));
        Assert.Equal(new Vector3(0.6f, 0f, 0.8f), Vectors.MoveTowards(Vector3.Zero, target, 1f));
        // Distance and step are both zero here, where scaling the offset by step / distance would
        // be 0 / 0.
        Assert.Equal(target, Vectors.MoveTowards(target, target, 0f));
    }

    [Fact]
    public void SmoothDamp_of_vectors_matches_the_scalar_form_along_an_axis()
    {
        var velocity = Vector3.Zero;
        var scalarVelocity = 0f;
        Vector3 current = Vector3.Zero;
        var scalar = 0f;
        var target = new Vector3(0f, 0f, 2f);
        for (var frame = 0; frame < 20; frame++)
        {
            // The speed limit matters here: 4 × 0.25 lets the target count as at most 1 away, and
            // it starts 2 away. The limit must act on the vector's length as it does on the
            // scalar.
            current = Vectors.SmoothDamp(current, target, ref velocity, 0.25f, 4f, 1f / 64f);
            scalar = MathX.SmoothDamp(scalar, 2f, ref scalarVelocity, 0.25f, 4f, 1f / 64f);
            Assert.Equal(scalar, current.Z, 1e-5f);
            Assert.Equal(scalarVelocity, velocity.Z, 1e-4f);
        }
    }

    [Fact]
    public void SmoothDamp_of_vectors_converges_without_overshoot()
    {
        var velocity = Vector2.Zero;
        var current = new Vector2(-1f, 2f);
        var target = new Vector2(3f, -1f);
        var start = current;
        for (var frame = 0; frame < 64 * 5; frame++)
        {
            current = Vectors.SmoothDamp(current, target, ref velocity, 0.3f, 1f / 64f);
            // The dot product turns negative once the remaining offset points against the original
            // direction, which is an overshoot along the path.
            Assert.True(Vector2.Dot(target - start, target - current) >= 0f, $"overshot at frame {frame}");
        }
        Assert.True(Vector2.Distance(target, current) < 1e-3f);
    }

    [Fact]
    public void ProjectOnPlane_Reflect_ClampMagnitude()
    {
        // The normal has length 5, so the projection must divide by its squared length: 10 / 25 ×
        // 5 = 2 is taken off y. A zero normal in the next line leaves the vector as it is.
        Assert.Equal(new Vector3(1f, 0f, 3f), Vectors.ProjectOnPlane(new Vector3(1f, 2f, 3f), new Vector3(0f, 5f, 0f)));
        Assert.Equal(new Vector3(1f, 2f, 3f), Vectors.ProjectOnPlane(new Vector3(1f, 2f, 3f), Vector3.Zero));
        Assert.Equal(new Vector3(1f, 1f, 0f), Vectors.Reflect(new Vector3(1f, -1f, 0f), Vector3.UnitY));
        // Length 10 is scaled by 5 / 10. A vector already short enough is returned unchanged.
        Assert.Equal(new Vector2(3f, 4f), Vectors.ClampMagnitude(new Vector2(6f, 8f), 5f));
        Assert.Equal(new Vector2(1f, 1f), Vectors.ClampMagnitude(new Vector2(1f, 1f), 5f));
    }

    [Fact]
    public void Slerp_turns_the_direction_and_blends_the_length()
    {
        // Direction and length blend separately: half of the 90° turn, and a length of (1 + 3) / 2
        // = 2.
        var half = Vectors.Slerp(Vector3.UnitZ, new Vector3(3f, 0f, 0f), 0.5f);
        Assert.Equal(2f, half.Length(), 1e-5f);
        Assert.Equal(45f, Vectors.Angle(Vector3.UnitZ, half), 1e-3f);

        // Opposite vectors leave the plane of the turn open, so the test asks for unit length and
        // no z. A straight blend would pass through zero.
        var opposite = Vectors.Slerp(Vector3.UnitZ, -Vector3.UnitZ, 0.5f);
        Assert.Equal(1f, opposite.Length(), 1e-5f);
        Assert.Equal(0f, opposite.Z, 1e-5f);
    }

    [Fact]
    public void Cells_lie_on_the_ground_plane()
    {
        // The cell's second coordinate becomes world z, with y at 0.
        Assert.Equal(new Vector3(2f, 0f, 5f), Vectors.CellToWorld(new Vector2Int(2, 5)));
        // Height is dropped and the rest goes to the nearest cell: 4.6 gives 5, where cutting off
        // the fraction would give 4.
        Assert.Equal(new Vector2Int(2, 5), Vectors.WorldToCell(new Vector3(2.4f, 7f, 4.6f)));
    }
}
