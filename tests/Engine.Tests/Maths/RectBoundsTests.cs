/*
 * Checks the float rectangle and box types and the conversions between integer vectors. The two
 * shapes treat their edges differently: a Rect leaves out its maximum sides and does not overlap a
 * neighbour it touches, while Bounds include their faces and do intersect on contact. The tests
 * that resize a shape change one local value step by step, so each expectation builds on the step
 * before.
 */
using System.Numerics;

namespace Vellowick.Engine.Tests.Maths;

public class RectBoundsTests
{
    [Theory]
    [InlineData(0f, 0f, true)]
    [InlineData(1.9f, 0.9f, true)]
    [InlineData(2f, 0.5f, false)]   // the maximum side is outside
    [InlineData(0.5f, 1f, false)]
    [InlineData(-0.1f, 0.5f, false)]
    public void Rect_contains_its_minimum_sides_only(float x, float y, bool expected) =>
        Assert.Equal(expected, new Rect(0f, 0f, 2f, 1f).Contains(new Vector2(x, y)));

    [Theory]
    [InlineData(1f, 0.5f, 2f, 2f, true)]
    [InlineData(2f, 0f, 1f, 1f, false)]     // touching edges only
    [InlineData(-1f, -1f, 4f, 3f, true)]   // one holds the other
    public void Rect_overlaps(float x, float y, float w, float h, bool expected)
    {
        var a = new Rect(0f, 0f, 2f, 1f);
        var b = new Rect(x, y, w, h);
        // Asked both ways round, because overlap must not depend on which rectangle is the
        // receiver, even when one lies inside the other.
        Assert.Equal(expected, a.Overlaps(b));
        Assert.Equal(expected, b.Overlaps(a));
    }

    [Fact]
    public void Rect_sides_move_independently()
    {
        var r = Rect.MinMaxRect(1f, 2f, 5f, 6f);
        Assert.Equal(new Rect(1f, 2f, 4f, 4f), r);
        Assert.Equal(new Vector2(3f, 4f), r.Center);

        // Setting XMin keeps the opposite side in place, so the width drops from 4 to 3. Setting
        // Center below keeps the size and moves both sides.
        r.XMin = 2f;
        Assert.Equal(5f, r.XMax);
        Assert.Equal(3f, r.Width);

        r.Center = Vector2.Zero;
        Assert.Equal(new Rect(-1.5f, -2f, 3f, 4f), r);

        // The amounts apply to each side, so the size grows by twice as much: 3 by 4 becomes 4 by
        // 6 about the same centre.
        r.Inflate(0.5f, 1f);
        Assert.Equal(new Rect(-2f, -3f, 4f, 6f), r);

        // Just the sides that the point lies beyond move: XMax goes to 10 and YMin to −5.
        r.Encapsulate(new Vector2(10f, -5f));
        Assert.Equal(Rect.MinMaxRect(-2f, -5f, 10f, 3f), r);
    }

    [Fact]
    public void Bounds_encapsulate_contains_and_closest_point()
    {
        // The constructor takes a centre and a full size, so a size of 2 gives extents of 1.
        var b = new Bounds(Vector3.Zero, new Vector3(2f));
        Assert.Equal(new Vector3(-1f), b.Min);
        Assert.Equal(Vector3.One, b.Extents);

        b.Encapsulate(new Vector3(3f, 0f, 0f));
        Assert.Equal(new Vector3(-1f), b.Min);
        Assert.Equal(new Vector3(3f, 1f, 1f), b.Max);
        Assert.Equal(new Vector3(1f, 0f, 0f), b.Center);

        // A box of size 1 centred at z = 5 reaches 5.5, half its size beyond the centre.
        b.Encapsulate(new Bounds(new Vector3(0f, 0f, 5f), Vector3.One));
        Assert.Equal(new Vector3(3f, 1f, 5.5f), b.Max);

        Assert.True(b.Contains(new Vector3(3f, 1f, 5.5f)));
        Assert.False(b.Contains(new Vector3(3.01f, 0f, 0f)));
        // Each axis is clamped on its own: 9 to 3, 0.5 kept, −4 to −1. A point inside comes back
        // unchanged.
        Assert.Equal(new Vector3(3f, 0.5f, -1f), b.ClosestPoint(new Vector3(9f, 0.5f, -4f)));
        Assert.Equal(new Vector3(0.5f), b.ClosestPoint(new Vector3(0.5f)));
    }

    [Theory]
    [InlineData(2f, 0f, 0f, true)]   // faces touch
    [InlineData(2.01f, 0f, 0f, false)]
    [InlineData(1f, 1f, 1f, true)]
    public void Bounds_intersects(float x, float y, float z, bool expected)
    {
        // Half sizes of 1 and 1 make contact at a centre distance of exactly 2.
        var a = new Bounds(Vector3.Zero, new Vector3(2f));
        var b = new Bounds(new Vector3(x, y, z), new Vector3(2f));
        Assert.Equal(expected, a.Intersects(b));
        Assert.Equal(expected, b.Intersects(a));
    }

    [Fact]
    public void Integer_vectors_convert()
    {
        // Lifting to three dimensions is implicit and sets z to 0. The way back needs a cast
        // because it drops z.
        Vector3Int lifted = new Vector2Int(3, -4);
        Assert.Equal(new Vector3Int(3, -4, 0), lifted);
        Assert.Equal(new Vector2Int(3, -4), (Vector2Int)new Vector3Int(3, -4, 9));
        // Ceiling goes towards positive infinity, so −1.5 becomes −1 and a whole 3 stays 3.
        Assert.Equal(new Vector3Int(2, 3, -1), Vector3Int.CeilToInt(new Vector3(1.2f, 3f, -1.5f)));
    }
}
