/*
 * Checks the helpers for scene objects, transforms, layout rectangles, meshes and textures against
 * a headless host. Each test builds its own small hierarchy, calls the helper and reads the engine
 * state back. Host.Step matters to the order: ordinary destruction takes effect only when a frame
 * runs, so liveness is checked after a step, unless the immediate variant was used. Failed parent
 * searches are also checked through the captured log.
 */
using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.UI;

namespace Quorrin.Havrel.Tests;

/// <summary>
/// An empty component that the tests can add and search for without any behaviour of its own.
/// </summary>
public class Marker : Component;

/// <summary>
/// Exists to show that stripping compares exact types: asking to keep Marker does not keep this
/// subclass.
/// </summary>
public class DerivedMarker : Marker;

public class SceneObjectHelperTests : HostedTest
{
    /// <summary>
    /// Builds a three-level line, A over B over C, with one child at each level, so results of
    /// upward and downward walks have a known order.
    /// </summary>
    private static (Transform A, Transform B, Transform C) Chain()
    {
        var a = new SceneObject("A");
        var b = a.CreateChild("B");
        var c = b.CreateChild("C");
        return (a.Transform, b.Transform, c.Transform);
    }

    [Fact]
    public void Paths_and_child_lists()
    {
        var (a, b, c) = Chain();
        Assert.Equal("A/B/C", c.ObjectPath());
        Assert.Equal("A", a.ObjectPath());
        // The list starts with C in it to show that children are appended and old entries survive.
        // Only direct children are added, so C does not appear a second time.
        var list = new List<Transform> { c };
        Assert.Same(list, a.GetChildList(list));
        Assert.Equal([c, b], list);
        Assert.Equal([b], a.GetChildList());
    }

    [Fact]
    public void Placement_is_set_copied_swapped_and_cleared()
    {
        var parent = new SceneObject("parent").Transform;
        // Moving the parent off the origin makes world and local positions differ. Set writes the
        // world position, so t1 must read (1, 2, 3) and not (11, 2, 3).
        parent.Position = new Vector3(10, 0, 0);
        var t1 = parent.SceneObject.CreateChild("t1").Transform;
        var t2 = new SceneObject("t2").Transform;
        var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.5f);
        t1.Set(new Vector3(1, 2, 3), turn, new Vector3(2, 2, 2));
        t2.Set(new Vector3(-1, 0, 0), Quaternion.Identity, Vector3.One);
        Assert.True(Math3D.Approximately(new Vector3(1, 2, 3), t1.Position));

        // The swap exchanges world positions and rotations although the two transforms have
        // different parents, and local scales move across as they are.
        t1.SwapValues(t2);
        Assert.True(Math3D.Approximately(new Vector3(-1, 0, 0), t1.Position));
        Assert.True(Math3D.Approximately(new Vector3(1, 2, 3), t2.Position));
        Assert.True(t2.Rotation.SameOrientation(turn));
        Assert.True(t1.Rotation.SameOrientation(Quaternion.Identity));
        Assert.Equal((Vector3.One, new Vector3(2, 2, 2)), (t1.LocalScale, t2.LocalScale));

        t2.Copy(t1);
        Assert.True(Math3D.Approximately(t1.Position, t2.Position));
        // Clear works on local values, unlike Set: t1 goes back to its parent's place, not to the
        // world origin.
        t1.Clear();
        Assert.Equal((Vector3.Zero, Quaternion.Identity, Vector3.One), (t1.LocalPosition, t1.LocalRotation, t1.LocalScale));
    }

    [Fact]
    public void Children_are_switched_and_destroyed_as_a_group()
    {
        var root = new SceneObject("root");
        var kids = new[] { root.CreateChild("a"), root.CreateChild("b") };
        // The children's own flags are what count. With the root switched off they are inactive in
        // effect, yet HasActiveChildren still says true.
        root.SetActive(false);
        Assert.True(root.Transform.HasActiveChildren());
        root.Transform.SetChildrenActive(false);
        Assert.False(root.Transform.HasActiveChildren());
        Assert.All(kids, k => Assert.False(k.ActiveSelf));

        root.Transform.DestroyChildren();
        // DestroyChildren is deferred: the children stay alive until the next step. Code that
        // needs them gone at once must use the immediate variant, checked below without a step.
        Assert.All(kids, k => Assert.True(k.IsAlive()));
        Host.Step();
        Assert.All(kids, k => Assert.False(k.IsAlive()));

        var more = new[] { root.CreateChild("c"), root.CreateChild("d") };
        root.Transform.DestroyChildrenImmediate();
        Assert.All(more, k => Assert.False(k.IsAlive()));

        var last = root.CreateChild("e");
        root.Transform.SafeDestroyChildren();
        Host.Step();
        Assert.False(last.IsAlive());
        Assert.Equal(0, root.Transform.ChildCount);
    }

    [Fact]
    public void Parent_searches_walk_up_and_log_when_nothing_is_found()
    {
        var (a, b, c) = Chain();
        var onB = b.SceneObject.AddComponent<Marker>();
        var onA = a.SceneObject.AddComponent<Marker>();
        var onC = c.SceneObject.AddComponent<Marker>();
        // The flag says whether to skip the starting object: false finds C's own marker, true
        // begins at B.
        Assert.Same(onC, c.FindClosestComponentInParents<Marker>(false));
        Assert.Same(onB, c.FindClosestComponentInParents<Marker>(true));
        // The plural search stops at the nearest object that has a match, while
        // GetAllComponentsInParents goes on to the root and returns the nearest first.
        Assert.Equal([onB], c.FindClosestComponentsInParents<Marker>(true)!);
        Assert.Equal([onC, onB, onA], c.GetAllComponentsInParents<Marker>(false)!);
        Assert.Equal([b, a], c.GetAllParentTransforms()!);

        Assert.Null(a.FindClosestComponentInParents<Marker>(true));
        // The log text is pinned word for word, including the LayoutRect prefix used for a plain
        // component search and the plural "s" in the transform case.
        Assert.Contains($"LayoutRect.GetClosestParentComponent<{typeof(Marker).FullName}>: Could not find parent {typeof(Marker).FullName}", Logs.Messages(LogLevel.Error));
        Assert.Null(a.GetAllParentTransforms());
        Assert.Contains($"LayoutRect.GetClosestParentComponent<{typeof(Transform).FullName}>: Could not find parent {typeof(Transform).FullName}s", Logs.Messages(LogLevel.Error));
        // A failed plural search returns null, not an empty list, so callers have to check before
        // looping.
        Assert.Null(a.FindClosestComponentsInParents<Canvas>(false));
    }

    [Fact]
    public void Layout_rectangles_fill_their_parent_one_unit_over_and_find_their_canvas()
    {
        var canvasRect = LayoutRect.Create("canvas");
        var canvas = canvasRect.SceneObject.AddComponent<Canvas>();
        var child = LayoutRect.Create("child", canvasRect);
        // Sets values far from the expected ones first, so FillInParent has to overwrite them.
        // With anchors at opposite corners, a size delta of one leaves the rectangle one unit
        // larger than its parent on each axis.
        child.Place(5, 5, 10, 10);
        child.FillInParent();
        Assert.Equal((Vector2.Zero, Vector2.One, new Vector2(0.5f, 0.5f), Vector2.Zero, Vector2.One),
            (child.AnchorMin, child.AnchorMax, child.Pivot, child.AnchoredPosition, child.SizeDelta));
        Assert.Same(canvas, child.GetClosestParentCanvas(true));
        Assert.Same(canvas, canvasRect.GetClosestParentCanvas(false));
        // Skipping the own object leaves the canvas rectangle with no parent to search, so the
        // result is null even though it carries a canvas itself.
        Assert.Null(canvasRect.GetClosestParentCanvas(true));
    }

    [Fact]
    public void Stripping_keeps_the_transform_the_layout_rectangle_and_the_kinds_asked_for_exactly()
    {
        var go = new SceneObject("go");
        var renderer = go.AddComponent<MeshRenderer>();
        var marker = go.AddComponent<Marker>();
        var derived = go.AddComponent<DerivedMarker>();
        // Called on the object, it keeps only the listed types besides the transform. The derived
        // marker goes, because an exact type match is required.
        go.StripComponents(typeof(Marker));
        Host.Step();
        Assert.False(renderer.IsAlive());
        Assert.False(derived.IsAlive());
        Assert.True(marker.IsAlive());
        Assert.True(go.Transform.IsAlive());

        var other = new SceneObject("other");
        var own = other.AddComponent<Marker>();
        var rect = other.AddComponent<LayoutRect>();
        var gone = other.AddComponent<MeshRenderer>();
        // Called on a component with no types listed, it spares that component and the layout
        // rectangle, and removes the renderer.
        own.StripComponents();
        Host.Step();
        Assert.True(own.IsAlive() && rect.IsAlive());
        Assert.False(gone.IsAlive());
    }

    [Fact]
    public void Children_and_copies_are_made_under_a_parent()
    {
        var parent = new SceneObject("parent");
        parent.Transform.Position = new Vector3(5, 0, 0);
        var host = parent.AddComponent<Marker>();
        var child = host.AddChildSceneObject("child");
        Assert.Same(parent.Transform, child.Transform.Parent);
        // The new child stays at the world origin and is not placed on its parent, so under a
        // parent at x = 5 its local x is -5.
        Assert.Equal(new Vector3(-5, 0, 0), child.Transform.LocalPosition);
        var withMarker = host.AddChildSceneObject<Marker>("marked");
        Assert.Equal("marked", withMarker!.SceneObject.Name);

        var source = new SceneObject("source");
        source.Transform.LocalPosition = new Vector3(1, 0, 0);
        source.AddComponent<MeshRenderer>();
        var second = source.AddComponent<Marker>();
        var copy = second.DuplicateSceneObject<Marker>(parent.Transform, false)!;
        Assert.NotSame(second, copy);
        Assert.Same(parent.Transform, copy.Transform.Parent);
        // Duplicating through a component carries the local position over: 1 under the old root
        // stays 1 under the new parent. The object overload below keeps the world position
        // instead, and 1 − 5 gives -4 with the same arguments.
        Assert.Equal(new Vector3(1, 0, 0), copy.Transform.LocalPosition);
        // The type argument must fit the component the call is made on. Having a MeshRenderer on
        // the same object does not help.
        Assert.Throws<InvalidCastException>(() => second.DuplicateSceneObject<MeshRenderer>(parent.Transform, false));

        var worldCopy = source.DuplicateSceneObject(parent.Transform, false)!;
        Assert.Equal(new Vector3(-4, 0, 0), worldCopy.Transform.LocalPosition);
        Objects.DestroyImmediate(source);
        // The references still exist after destruction, so the helpers must detect a dead source
        // themselves and return null.
        Assert.Null(source.DuplicateSceneObject(parent.Transform, false));
        Assert.Null(second.DuplicateSceneObject(parent.Transform, false));
    }

    [Fact]
    public void Layers_are_set_through_the_whole_hierarchy_by_number_or_name()
    {
        var (a, b, c) = Chain();
        // An inactive object in the middle must not stop the walk, so C below it has to change as
        // well.
        b.SceneObject.SetActive(false);
        a.SceneObject.SetLayerRecursively("UI");
        Assert.All([a, b, c], t => Assert.Equal(5, t.SceneObject.Layer));
        Layers.Define(8, "Tiles");
        a.SceneObject.SetLayerRecursively("Tiles");
        Assert.Equal(8, c.SceneObject.Layer);
        // An unknown name is not ignored: it resolves to -1, which is written to each object and
        // replaces the 8 set before.
        a.SceneObject.SetLayerRecursively("Nowhere");
        Assert.Equal(-1, c.SceneObject.Layer);
    }

    [Fact]
    public void Get_or_add_finds_a_live_component_or_adds_one()
    {
        var go = new SceneObject("go");
        var first = go.GetOrAddComponent<Marker>();
        Assert.Same(first, go.GetOrAddComponent<Marker>());
        // A destroyed component must not be handed out again, so the next call has to add a new
        // one.
        Objects.DestroyImmediate(first);
        Assert.NotSame(first, go.GetOrAddComponent<Marker>());
    }

    [Fact]
    public void Engine_null_covers_nothing_and_destroyed_objects()
    {
        var go = new SceneObject("go");
        Assert.True(EngineUtil.IsEngineNull((object?)null));
        Assert.False(EngineUtil.IsEngineNull((object)"text"));
        Assert.False(EngineUtil.IsEngineNull(go));
        EngineUtil.SafeDestroy(go);
        EngineUtil.SafeDestroy(null);
        Host.Step();
        // The variable still holds a reference, so an ordinary null test on an object would say it
        // is there. The casts choose the overload taking object, which must recognise a destroyed
        // engine object behind that type.
        Assert.True(EngineUtil.IsEngineNull((object)go));
        Assert.True(EngineUtil.IsEngineNull(go));

        SceneObject? target = go;
        var fresh = new SceneObject("fresh");
        // The target is destroyed, so the fallback is written into it through the ref parameter.
        // The second call finds it alive and returns it, leaving its own fallback unused.
        Assert.Same(fresh, EngineUtil.NullCoalesce(ref target, fresh));
        Assert.Same(fresh, EngineUtil.NullCoalesce(ref target, new SceneObject("other")));
        Mesh? mesh = null;
        // The fallback has to be of the target's type; a scene object can't fill a mesh variable,
        // and the failure is an exception, not a null.
        Assert.Throws<InvalidCastException>(() => EngineUtil.NullCoalesce(ref mesh, fresh));
    }

    [Fact]
    public void Orientations_compare_up_to_sign()
    {
        var q = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
        // A quaternion and its negation describe the same rotation, so a comparison by component
        // would wrongly tell them apart.
        Assert.True(q.SameOrientation(Quaternion.Negate(q)));
        // One degree is a strict limit: its dot product with the identity is cos 0.5°, about
        // 0.99996, so a loose tolerance there would treat the two as equal.
        var oneDegree = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.017453292f);
        Assert.False(Quaternion.Identity.SameOrientation(oneDegree));
        Assert.True(Quaternion.Identity.DifferentOrientation(oneDegree));
        Assert.False(q.DifferentOrientation(q));
    }

    [Fact]
    public void Tangents_follow_the_u_direction_and_skip_what_cannot_give_one()
    {
        var quad = new Mesh("quad")
        {
            Vertices = [new(0, 0, 0), new(1, 0, 0), new(0, 1, 0), new(1, 1, 0)],
            Triangles = [0, 2, 1, 1, 2, 3],
            Normals = [-Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ, -Vector3.UnitZ],
            Uv = [new(0, 0), new(1, 0), new(0, 1), new(1, 1)],
        };
        quad.CalculateTangents();
        // Facing −z, normal × u points down while v points up: left-handed, w = −1.
        Assert.All(quad.Tangents!, t => Assert.Equal(new Vector4(1, 0, 0, -1), t));
        Assert.Equal(-Vector3.UnitZ, quad.Normals![0]);
        // Turning the normals round flips only the handedness: +z × +x gives +y, the way v grows,
        // so w becomes +1 while the tangent stays along +x.
        quad.Normals = [Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ, Vector3.UnitZ];
        quad.CalculateTangents();
        Assert.All(quad.Tangents!, t => Assert.Equal(new Vector4(1, 0, 0, 1), t));

        // With all coordinates equal, u has no direction on the surface. The result must be a zero
        // tangent with w = 1, not NaN from dividing by a zero area.
        quad.Uv = [new(0, 0), new(0, 0), new(0, 0), new(0, 0)];
        quad.CalculateTangents();
        Assert.All(quad.Tangents!, t => Assert.Equal(new Vector4(0, 0, 0, 1), t));

        var bare = new Mesh("bare") { Vertices = quad.Vertices, Triangles = quad.Triangles };
        // Without normals and texture coordinates nothing is computed, and Tangents stays null
        // instead of becoming an array of zeros.
        bare.CalculateTangents();
        Assert.Null(bare.Tangents);
    }

    [Fact]
    public void Preparing_a_shared_mesh_reuses_the_holders_own_mesh_and_leaves_primitives_alone()
    {
        var renderer = new SceneObject("r").AddComponent<MeshRenderer>();
        var made = renderer.PrepareNewShared("built")!;
        Assert.True(made.IsDynamic);
        Assert.Equal("built", made.Name);
        // Gives the mesh content so that the second call has something to clear. That call returns
        // the same mesh renamed and emptied, so vertices set before it are lost.
        made.Vertices = [Vector3.One];
        Assert.Same(made, renderer.PrepareNewShared("again"));
        Assert.Equal(("again", 0, 0), (made.Name, made.SubMeshCount, made.Vertices.Length));

        var cube = Mesh.Primitive(PrimitiveShape.Cube);
        renderer.Mesh = cube;
        // A primitive is not reused: the renderer gets another mesh, and the cube keeps its name,
        // since clearing it would affect others that use it.
        Assert.NotSame(cube, renderer.PrepareNewShared("own"));
        Assert.Equal("Cube", cube.Name);
        Assert.Null(((MeshRenderer?)null).PrepareNewShared("x"));
    }

    [Fact]
    public void Textures_become_whole_centred_sprites_and_the_uv_transform_follows_the_device()
    {
        var texture = new Texture("tiles", 256, 128);
        var sprite = texture.ToSprite();
        Assert.Equal((new Rect(0, 0, 256, 128), new Vector2(0.5f, 0.5f), 100f), (sprite.Rect, sprite.Pivot, sprite.PixelsPerUnit));
        Assert.Equal(2f, texture.AspectRatio());
        var before = GraphicsDevice.UvStartsAtTop;
        try
        {
            // The flag is global to the device, so it is set both ways here and put back in the
            // finally block.
            GraphicsDevice.UvStartsAtTop = false;
            Assert.Equal(new Vector4(1, 1, 0, 0), RenderUtils.UvScaleTransform);
            GraphicsDevice.UvStartsAtTop = true;
            // The first two numbers scale and the last two shift. With the origin at the top, v
            // becomes 1 − v, so 0.25 turns into 0.75, while u is unchanged.
            Assert.Equal(new Vector4(1, -1, 0, 1), RenderUtils.UvScaleTransform);
        }
        finally
        {
            GraphicsDevice.UvStartsAtTop = before;
        }
    }
}
