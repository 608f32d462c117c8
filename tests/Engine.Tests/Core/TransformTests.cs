/*
 * Tests that a transform's cached world placement is renewed when something above it changes, and
 * left alone when nothing does. Chain builds three nested transforms with known local values, and
 * Composed multiplies their local matrices afresh as the reference. The main theory reads the
 * child first so that there is a cached value to go stale, then applies one change and compares.
 */
using System.Numerics;
using Vellowick.Engine;

namespace Vellowick.Engine.Tests.Core;

/// <summary>World placements are kept between reads; every kind of change above a transform must reach it.</summary>
public class TransformTests : EngineTest
{
    /// <summary>
    /// Apply receives the grandparent, the parent and the child, in that order.
    /// </summary>
    public sealed record Change(string Name, Action<Transform, Transform, Transform> Apply)
    {
        public override string ToString() => Name;
    }

    public static TheoryData<Change> Changes() =>
    [
        new("moving the grandparent", (g, _, _) => g.LocalPosition += new Vector3(3, 0, -1)),
        new("turning the parent", (_, p, _) => p.LocalRotation = Rotations.Euler(0, 90, 0)),
        new("scaling the grandparent", (g, _, _) => g.LocalScale = new Vector3(2, 1, 0.5f)),
        new("setting the parent's world position", (_, p, _) => p.Position = new Vector3(-4, 2, 7)),
        new("moving the child itself", (_, _, c) => c.LocalPosition = new Vector3(0, 5, 0)),
        new("giving the child a new parent, keeping its local placement", (g, _, c) => c.SetParent(g, keepWorld: false)),
        new("taking the parent out of the hierarchy", (_, p, _) => p.SetParent(null, keepWorld: false)),
    ];

    [Theory]
    [MemberData(nameof(Changes))]
    public void A_child_sees_every_change_above_it_after_its_placement_was_read(Change change)
    {
        var (grandparent, parent, child) = Chain();
        // Without this read nothing would be cached yet, and the test would pass even if changes
        // never reached the child.
        _ = child.LocalToWorld;
        var version = child.WorldVersion;

        change.Apply(grandparent, parent, child);

        Assert.Equal(Composed(child), child.LocalToWorld);
        // The origin carried through the matrix is the child's world position, so Position must
        // agree with LocalToWorld.
        Assert.Equal(Vector3.Transform(Vector3.Zero, Composed(child)), child.Position);
        Assert.True(child.WorldVersion > version, "the version did not grow");
    }

    [Fact]
    public void Setting_a_placement_to_the_value_it_has_changes_nothing()
    {
        var (_, parent, child) = Chain();
        _ = child.LocalToWorld;
        var version = child.WorldVersion;

        // Assigning the same value must not count as a change, neither on the parent nor on the
        // child itself, so the version stays put.
        parent.LocalPosition = parent.LocalPosition;
        parent.LocalRotation = parent.LocalRotation;
        child.LocalScale = child.LocalScale;

        Assert.Equal(version, child.WorldVersion);
    }

    [Fact]
    public void A_copy_starts_from_its_own_parent()
    {
        var template = SceneObject.CreateTemplate("t");
        var inner = template.CreateChild("inner");
        inner.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Makes the template's inner object cache (1, 0, 0). A copy that took this value over
        // would miss the holder's offset and not reach 1 + 10 = 11 on x.
        _ = inner.Transform.LocalToWorld;
        var holder = new SceneObject("holder");
        holder.Transform.LocalPosition = new Vector3(10, 0, 0);

        var copy = Objects.Instantiate(template, holder.Transform);

        Assert.Equal(new Vector3(11, 0, 0), copy.Transform.Find("inner")!.Position);
    }

    private static (Transform, Transform, Transform) Chain()
    {
        var grandparent = new SceneObject("g");
        grandparent.Transform.LocalPosition = new Vector3(1, 2, 3);
        var parent = grandparent.CreateChild("p");
        parent.Transform.LocalPosition = new Vector3(0, 1, 0);
        // A turned parent and a scaled child make the matrices differ by more than an offset, so a
        // wrong order of multiplication would show.
        parent.Transform.LocalRotation = Rotations.Euler(0, 30, 0);
        var child = parent.CreateChild("c");
        child.Transform.LocalPosition = new Vector3(2, 0, 0);
        child.Transform.LocalScale = new Vector3(1, 3, 1);
        return (grandparent.Transform, parent.Transform, child.Transform);
    }

    /// <summary>The placement computed afresh from the local ones, without anything kept.</summary>
    private static Matrix4x4 Composed(Transform t)
    {
        // System.Numerics transforms row vectors, so the local matrix stands on the left and each
        // ancestor's is multiplied on from the right, the nearest first.
        var m = t.LocalMatrix;
        for (var p = t.Parent; p is not null; p = p.Parent)
            m *= p.LocalMatrix;
        return m;
    }
}
