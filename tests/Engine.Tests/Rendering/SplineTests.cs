/*
 * Checks Spline, which maps t from 0 to 1 onto a path by length, and SplineContainer, which
 * carries the result into the world through its transform. Evaluate gives position, tangent and up
 * together, while EvaluatePosition and EvaluateTangent give one of them. Positions are compared
 * through Near, with a tolerance, because the path is sampled in floats.
 */
using System.Numerics;
using Vellowick.Engine.Tests.Core;

namespace Vellowick.Engine.Tests.Rendering;

public class SplineTests : EngineTest
{
    private static void Near(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) < tolerance, $"expected {expected}, got {actual}");

    [Fact]
    public void Equal_steps_of_t_cover_equal_lengths_of_the_path()
    {
        // Two segments of very different length: t = 0.5 lies in the long one, halfway along the whole path.
        var spline = new Spline([Vector3.Zero, new Vector3(1, 0, 0), new Vector3(11, 0, 0)]);
        // The segments are 1 and 10 long. Halfway by length is x = 5.5, whereas giving each
        // segment an equal share of t would put t = 0.5 on the middle knot at x = 1.
        Assert.Equal(11f, spline.Length, 2);
        Near(new Vector3(5.5f, 0, 0), spline.EvaluatePosition(0.5f), 0.02f);
        Near(Vector3.Zero, spline.EvaluatePosition(0f));
        Near(new Vector3(11, 0, 0), spline.EvaluatePosition(1f));
        Near(Vector3.UnitX, spline.EvaluateTangent(0.3f));
    }

    [Fact]
    public void The_path_runs_through_its_knots_with_up_at_right_angles_to_the_tangent()
    {
        var spline = new Spline();
        spline.Add(new SplineKnot(Vector3.Zero, Vector3.UnitY));
        spline.Add(new SplineKnot(new Vector3(4, 0, 4), Vector3.UnitY));
        // This up is neither of unit length nor square to the path, so the spline has to
        // straighten and normalise it for the checks below to hold.
        spline.Add(new SplineKnot(new Vector3(8, 0, 0), new Vector3(0, 1, 1)));
        // The path is at least 11.3 long, so 200 steps are about 0.06 apart and the sample nearest
        // the knot is about 0.03 away, inside the 0.05 allowed.
        var distances = Enumerable.Range(0, 201).Select(i => Vector3.Distance(spline.EvaluatePosition(i / 200f), new Vector3(4, 0, 4)));
        Assert.True(distances.Min() < 0.05f);

        // 0.125 is exact in binary, so the sum lands on 1 and the end of the path is tested too.
        for (var t = 0f; t <= 1f; t += 0.125f)
        {
            spline.Evaluate(t, out _, out var tangent, out var up);
            Assert.Equal(1f, tangent.Length(), 3);
            Assert.Equal(1f, up.Length(), 3);
            Assert.Equal(0f, Vector3.Dot(tangent, up), 3);
        }
        // Near the top of the arc the path runs along +x.
        spline.Evaluate(0.5f, out _, out var top, out _);
        Assert.True(top.X > 0.95f);
    }

    /// <summary>
    /// NaN needs its own care, since it fails every comparison and can slip through a plain clamp;
    /// it has to count as 0.
    /// </summary>
    [Theory]
    [InlineData(-1f, 0f)]
    [InlineData(2f, 10f)]
    [InlineData(float.NaN, 0f)]
    public void T_is_clamped(float t, float x) =>
        Near(new Vector3(x, 0, 0), new Spline([Vector3.Zero, new Vector3(10, 0, 0)]).EvaluatePosition(t));

    [Fact]
    public void Degenerate_paths_still_answer()
    {
        new Spline().Evaluate(0.5f, out var p0, out var t0, out var u0);
        Assert.Equal((Vector3.Zero, Vector3.UnitZ, Vector3.UnitY), (p0, t0, u0));
        var one = new Spline([new Vector3(1, 2, 3)]);
        Near(new Vector3(1, 2, 3), one.EvaluatePosition(0.7f));
        // Two knots in one place make a path of length zero, where dividing by the length or
        // normalising the tangent would give NaN. That would spread to all components, so looking
        // at X is enough.
        var still = new Spline([Vector3.One, Vector3.One]);
        still.Evaluate(0.5f, out var p, out var t, out var u);
        Near(Vector3.One, p);
        Assert.False(float.IsNaN(t.X) || float.IsNaN(u.X));
    }

    [Fact]
    public void A_container_places_the_path_in_the_world()
    {
        var o = new SceneObject("path");
        o.Transform.Position = new Vector3(0, 5, 0);
        o.Transform.Rotation = Rotations.Euler(0, 90, 0); // local +x becomes world −z
        var c = o.AddComponent<SplineContainer>();
        c.Spline = new Spline([Vector3.Zero, new Vector3(10, 0, 0)]);
        c.Evaluate(0.5f, out var position, out var tangent, out var up);
        // The middle of the path is (5, 0, 0) locally; the turn makes it (0, 0, -5) and the
        // object's position lifts it by 5.
        Near(new Vector3(0, 5, -5), position);
        Near(-Vector3.UnitZ, tangent);
        Near(Vector3.UnitY, up);
    }
}
