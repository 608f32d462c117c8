/*
 * Checks the frame plan that DrawPlan.Gather builds from the cameras, renderers and lights in the
 * world: passes with their batches and instances, and the state of the shadow map. Each test
 * places objects through AddCamera, AddBox and AddSun, runs Host.Step, then gathers and reads
 * Passes or Shadow. One Gather stands for one frame, so the number of calls matters: a caster left
 * unchanged long enough passes from Moving to Settled, and a change sends it back. Several shadow
 * tests therefore gather SettleFrames + 1 times first, then compare the redraw count before and
 * after a change.
 */
using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.Tests.Core;

namespace Vellowick.Engine.Tests.Rendering;

/// <summary>What the draw plan hands the backend: what each camera sees, batched, and when the shadow map must be drawn again.</summary>
public class DrawPlanTests : EngineTest
{
    private readonly DrawPlan _plan;

    /// <summary>
    /// The test runner makes a new instance for each case, so each starts with a plan that has no
    /// settled casters and no redraws counted by another case.
    /// </summary>
    public DrawPlanTests() => _plan = new DrawPlan(Host.World, 1024);

    /// <summary>
    /// The camera stays at the origin and looks along +z. An orthographic size of 5 is half the
    /// height of the view, so it spans y from -5 to 5 and, at 16:9, x from -8.89 to 8.89, with z
    /// from 0.5 to 50. Setting the aspect here keeps those edges independent of the screen, and a
    /// mask of -1 has the bit of every layer set.
    /// </summary>
    private static Camera AddCamera(bool orthographic = true, float depth = 0f, int mask = -1)
    {
        var o = new SceneObject("camera");
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = orthographic;
        camera.OrthographicSize = 5f;
        camera.FieldOfView = 60f;
        camera.Aspect = 16f / 9f;
        camera.NearClip = 0.5f;
        camera.FarClip = 50f;
        camera.Depth = depth;
        camera.CullingMask = mask;
        return camera;
    }

    private static MeshRenderer AddBox(Vector3 at, PrimitiveShape shape = PrimitiveShape.Cube, ShaderKind shader = ShaderKind.Lit, int layer = 0)
    {
        var o = Primitives.Create(shape, $"{shape} at {at}", Color.White, shader: shader);
        o.Transform.Position = at;
        o.Layer = layer;
        return o.GetComponent<MeshRenderer>()!;
    }

    /// <summary>
    /// The light falls at a slant, so the axes of light space don't line up with those of the
    /// world. Tests that compare a point with the bounds of the shadow map must take it through
    /// LightView first.
    /// </summary>
    private static Light AddSun()
    {
        var o = new SceneObject("sun");
        o.Transform.Rotation = Rotations.Euler(50f, -60f, 0f);
        return o.AddComponent<Light>();
    }

    /// <summary>
    /// Gathers once itself, so calling it adds a frame to the settling of casters. An opaque batch
    /// can hold many instances and is summed by Count, while each see-through mesh has a batch of
    /// its own, so there the batches are counted.
    /// </summary>
    private int Drawn()
    {
        _plan.Gather();
        var pass = Assert.Single(_plan.Passes);
        return pass.Opaque.Sum(b => b.Count) + pass.Transparent.Count;
    }

    public sealed record Placement(string Name, Vector3 At, bool Orthographic, int Layer, bool Seen)
    {
        /// <summary>
        /// The runner shows a case by this text, so a failure names the placement instead of
        /// listing the fields of the record.
        /// </summary>
        public override string ToString() => Name;
    }

    /// <summary>
    /// A cube reaches 0.5 from its centre and the view ends at x = 8.89. At 9.3 the inner side is
    /// at 8.8, so it is drawn; at 9.5 it is at 9.0, so it is not. Likewise y = 6 puts the lowest
    /// face at 5.5, above the top edge at 5, and z = 52 puts the front face at 51.5, past the far
    /// clip at 50.
    /// </summary>
    public static TheoryData<Placement> Placements() =>
    [
        new("in the middle of the view", new Vector3(0, 0, 10), true, 0, true),
        new("half over the right edge", new Vector3(9.3f, 0, 10), true, 0, true),
        new("just past the right edge", new Vector3(9.5f, 0, 10), true, 0, false),
        new("above the top edge", new Vector3(0, 6f, 10), true, 0, false),
        new("behind the camera", new Vector3(0, 0, -2), true, 0, false),
        new("beyond the far clip", new Vector3(0, 0, 52), true, 0, false),
        new("on a layer the camera does not draw", new Vector3(0, 0, 10), true, 3, false),
        new("inside a perspective view", new Vector3(5, 0, 10), false, 0, true),
        new("outside a perspective view's side", new Vector3(20, 0, 10), false, 0, false),
    ];

    [Theory]
    [MemberData(nameof(Placements))]
    public void A_camera_draws_what_its_view_holds_and_nothing_else(Placement placement)
    {
        // The mask has all bits but bit 3, so only the placement on layer 3 is dropped for its
        // layer; the others are decided by position.
        AddCamera(placement.Orthographic, mask: ~(1 << 3));
        AddBox(placement.At, layer: placement.Layer);
        Host.Step();

        Assert.Equal(placement.Seen ? 1 : 0, Drawn());
    }

    [Fact]
    public void Renderers_that_share_a_mesh_and_a_shader_are_one_batch_nearest_first()
    {
        AddCamera();
        // The cubes are added at depths 14, 8 and 11, so neither the order of creation nor its
        // reverse would give the expected 8, 11, 14.
        AddBox(new Vector3(-2, 0, 14));
        AddBox(new Vector3(0, 0, 8));
        AddBox(new Vector3(2, 0, 11));
        AddBox(new Vector3(0, 2, 10), PrimitiveShape.Sphere);
        AddBox(new Vector3(1, 2, 10), PrimitiveShape.Sphere);
        AddBox(new Vector3(0, -2, 10), shader: ShaderKind.Unlit);
        Host.Step();

        _plan.Gather();
        var pass = Assert.Single(_plan.Passes);
        var batches = pass.Opaque.Select(b => (b.Mesh.Shape, b.Shader, b.Count)).ToList();
        Assert.Equal([(PrimitiveShape.Cube, ShaderKind.Lit, 3), (PrimitiveShape.Sphere, ShaderKind.Lit, 2), (PrimitiveShape.Cube, ShaderKind.Unlit, 1)], batches);
        var cubes = pass.Opaque[0];
        // A batch is a range, Start and Count, into the instances shared by the whole pass. M43 is
        // the z translation of the model matrix, which equals the depth here because the camera
        // sits at the origin and looks along +z.
        var depths = Enumerable.Range(cubes.Start, cubes.Count).Select(i => pass.Instances[i].Model.M43).ToList();
        Assert.Equal([8f, 11f, 14f], depths);
    }

    [Fact]
    public void See_through_meshes_come_after_the_opaque_ones_farthest_first()
    {
        AddCamera();
        // The nearer one is added first: blending needs the farther surface drawn before the one
        // in front of it, so the plan has to turn this order round.
        AddBox(new Vector3(0, 0, 9), shader: ShaderKind.Transparent);
        AddBox(new Vector3(0, 0, 20), shader: ShaderKind.Transparent);
        AddBox(new Vector3(0, 0, 12));
        Host.Step();

        _plan.Gather();
        var pass = Assert.Single(_plan.Passes);
        Assert.Equal([20f, 9f], pass.Transparent.Select(b => pass.Instances[b.Start].Model.M43));
        Assert.Equal(1, Assert.Single(pass.Opaque).Count);
    }

    [Fact]
    public void Cameras_come_by_depth_and_equal_depths_in_find_order()
    {
        // The camera that must come last is made first, so only sorting by Depth passes. The two
        // at depth 0 must keep their order, which an unstable sort could swap.
        var late = AddCamera(depth: 5f);
        var first = AddCamera(depth: -1f);
        var second = AddCamera(depth: 0f);
        var third = AddCamera(depth: 0f);
        Host.Step();

        _plan.Gather();
        Assert.Equal([first, second, third, late], _plan.Passes.Select(p => p.Camera));
    }

    public sealed record ShadowChange(string Name, Action<MeshRenderer, Light> Apply, bool Redraw)
    {
        public override string ToString() => Name;
    }

    /// <summary>
    /// Each case changes one thing after everything has settled. Only what alters the depths seen
    /// from the sun asks for a redraw: the sun's direction counts, its colour does not.
    /// </summary>
    public static TheoryData<ShadowChange> ShadowChanges() =>
    [
        new("nothing", (_, _) => { }, false),
        new("the caster moves", (c, _) => c.Transform.Position += new Vector3(0, 0.5f, 0), true),
        new("the caster turns on the spot", (c, _) => c.Transform.Rotation = Rotations.Euler(0, 30, 0), true),
        new("the sun turns", (_, sun) => sun.Transform.Rotation = Rotations.Euler(60f, -40f, 0f), true),
        new("a second caster appears", (c, _) => AddBox(c.Transform.Position + new Vector3(1, 0, 0)), true),
        new("the caster goes away", (c, _) => Objects.DestroyImmediate(c.SceneObject), true),
        new("the caster stops casting", (c, _) => c.CastShadows = false, true),
        new("the sun's colour changes", (_, sun) => sun.Color = new Color(1f, 0.5f, 0.5f), false),
    ];

    [Theory]
    [MemberData(nameof(ShadowChanges))]
    public void Settled_casters_are_drawn_into_the_shadow_map_again_only_when_something_about_them_changed(ShadowChange change)
    {
        AddCamera();
        var sun = AddSun();
        // The plane casts nothing but is in view to receive shadows, so the map stays enabled even
        // in the case where the only caster is destroyed.
        AddBox(new Vector3(0, -1, 10), PrimitiveShape.Plane).CastShadows = false;
        var caster = AddBox(new Vector3(0, 0, 10));
        Host.Step();
        // Runs SettleFrames + 1 gathers, since the first one only meets the casters and the
        // unchanged frames are counted after it.
        for (var i = 0; i <= DrawPlan.SettleFrames; i++)
            _plan.Gather();
        var before = _plan.Shadow.SettledRedraws;
        Assert.Empty(_plan.Shadow.Moving);

        change.Apply(caster, sun);
        Host.Step();
        // Gathers long enough for whatever the change set moving to settle again, so Moving must
        // be empty at the end in each case. The check on redraws asks whether there were more, not
        // how many.
        for (var i = 0; i <= DrawPlan.SettleFrames; i++)
        {
            _plan.Gather();
            _plan.Gather();
        }

        Assert.True(_plan.Shadow.Enabled);
        Assert.Equal(change.Redraw, _plan.Shadow.SettledRedraws > before);
        Assert.Empty(_plan.Shadow.Moving);
    }

    [Fact]
    public void A_caster_that_keeps_moving_is_drawn_over_the_settled_map_each_frame_it_turns_far_enough()
    {
        AddCamera();
        AddSun();
        AddBox(new Vector3(0, -1, 10), PrimitiveShape.Plane).CastShadows = false;
        AddBox(new Vector3(2, 0, 10));
        var spinner = AddBox(new Vector3(0, 0, 10));
        Host.Step();
        for (var i = 0; i <= DrawPlan.SettleFrames; i++)
            _plan.Gather();
        var settledRedraws = _plan.Shadow.SettledRedraws;

        // Runs three times the settling span, so a caster wrongly taken as still would have time
        // to settle and drop out of Moving. Starting at i + 1 makes the very first frame a real
        // turn, and the box at x = 2 stays settled throughout, which keeps the moving count at 1.
        for (var i = 0; i < 3 * DrawPlan.SettleFrames; i++)
        {
            spinner.Transform.Rotation = Rotations.Euler(0, (i + 1) * 10f, 0);
            _plan.Gather();
            var moving = Assert.Single(_plan.Shadow.Moving);
            Assert.Equal(1, moving.Count);
            Assert.True(_plan.Shadow.MovingChanged, $"frame {i}");
        }

        // Only its leaving the settled casters asked for the settled map again.
        Assert.Equal(settledRedraws + 1, _plan.Shadow.SettledRedraws);
    }

    /// <summary>
    /// Redraws includes the first draw. At 0.3 texels a frame, one frame gives 0.3 and two give
    /// 0.6, over the half, so 12 frames add 6 draws: 7 in all. At 0.12, four frames reach 0.48 and
    /// the fifth 0.60, so draws fall on frames 5 and 10: 3 in all.
    /// </summary>
    public sealed record Creep(string Name, float TexelsAFrame, int Frames, int Redraws)
    {
        public override string ToString() => Name;
    }

    // The first frame draws it; after that, each frame it has gone more than half a texel since it was drawn.
    public static TheoryData<Creep> Creeps() =>
    [
        new("a texel a frame is drawn every frame", 1f, 12, 13),
        new("three quarters of a texel a frame is drawn every frame", 0.75f, 12, 13),
        new("three tenths of a texel a frame is drawn every second frame", 0.3f, 12, 7),
        new("an eighth of a texel a frame is drawn every fifth frame", 0.12f, 12, 3),
        new("standing still, not yet settled, is drawn once", 0f, 6, 1),
    ];

    [Theory]
    [MemberData(nameof(Creeps))]
    public void A_moving_caster_is_drawn_into_the_map_again_only_once_it_has_gone_half_a_texel(Creep creep)
    {
        AddCamera();
        AddSun();
        AddBox(new Vector3(0, -1, 10), PrimitiveShape.Plane).CastShadows = false;
        var mover = AddBox(new Vector3(0, 0, 10));
        Host.Step();
        _plan.Gather();
        // The step is measured in texels of the map as first fitted, so the cases hold whatever
        // size that fit gives a texel.
        var texel = _plan.Shadow.TexelWorldSize;
        var redraws = _plan.Shadow.MovingChanged ? 1 : 0;
        for (var i = 0; i < creep.Frames; i++)
        {
            // The position is worked out from the start each time, not added to, so rounding
            // doesn't pile up over the frames.
            mover.Transform.Position = new Vector3((i + 1) * creep.TexelsAFrame * texel, 0, 10);
            _plan.Gather();
            Assert.Single(_plan.Shadow.Moving);
            redraws += _plan.Shadow.MovingChanged ? 1 : 0;
        }

        Assert.Equal(creep.Redraws, redraws);
    }

    [Fact]
    public void A_caster_that_starts_moving_or_a_settled_map_drawn_again_draws_the_moving_casters_again()
    {
        AddCamera();
        AddSun();
        AddBox(new Vector3(0, -1, 10), PrimitiveShape.Plane).CastShadows = false;
        var mover = AddBox(new Vector3(0, 0, 10));
        var settled = AddBox(new Vector3(2, 0, 10));
        Host.Step();
        for (var i = 0; i <= DrawPlan.SettleFrames; i++)
        {
            // Steps of a thousandth keep the mover from settling while the other box, left alone,
            // does settle. The first pass adds 0 and leaves it where it was placed.
            mover.Transform.Position = new Vector3(0, 0, 10 + i * 0.001f);
            _plan.Gather();
        }
        // Another tiny step, too short to be worth drawing: the mover is still listed as moving,
        // but MovingChanged stays false.
        mover.Transform.Position = new Vector3(0, 0, 10.0091f);
        _plan.Gather();
        Assert.False(_plan.Shadow.MovingChanged);

        // Another caster leaves the settled ones: it moves, and the settled map is drawn without it.
        settled.Transform.Position = new Vector3(2, 0, 10.0001f);
        // The mover has not moved since the last gather, so MovingChanged can only come from the
        // other box. Its shift of 0.0001 is far below half a texel, yet any change of place takes
        // it out of the settled casters.
        _plan.Gather();
        Assert.True(_plan.Shadow.SettledChanged);
        Assert.True(_plan.Shadow.MovingChanged);
        Assert.Equal(2, _plan.Shadow.Moving.Sum(b => b.Count));
    }

    [Fact]
    public void A_camera_that_turns_to_more_of_the_world_gathers_it_without_allocating()
    {
        var camera = AddCamera();
        AddSun();
        for (var x = 0; x < 20; x++)
        {
            for (var y = 0; y < 20; y++)
                AddBox(new Vector3(x * 2f - 20f, y * 2f - 20f, 10));
        }
        Host.Step();
        for (var i = 0; i < 3; i++)
            _plan.Gather();
        // The view holds x from -8 to 8 and y from -4 to 4 in steps of 2, which is 9 × 5 = 45 of
        // the 400 boxes.
        Assert.True(Drawn() < 100, "the camera starts on a corner of the boxes");

        camera.OrthographicSize = 30f;
        var before = GC.GetAllocatedBytesForCurrentThread();
        // Only this call is measured. It is the first to see all 400 boxes, so the room for them
        // must already be there; Drawn uses LINQ, which allocates, and so has to wait until the
        // count is taken.
        _plan.Gather();
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(400, Drawn());
        Assert.Equal(0, allocated);
    }

    [Fact]
    public void The_moving_casters_box_holds_what_moves_and_leaves_the_settled_ones_out()
    {
        AddCamera();
        AddSun();
        var still = AddBox(new Vector3(-5, 0, 10));
        var mover = AddBox(new Vector3(5, 0, 10));
        Host.Step();
        for (var i = 0; i <= DrawPlan.SettleFrames; i++)
            _plan.Gather();
        // An empty box is kept with its low corner above its high one, so no point can lie inside
        // it.
        Assert.True(_plan.Shadow.MovingLow.X > _plan.Shadow.MovingHigh.X, "nothing moves: an empty box");

        mover.Transform.Position = new Vector3(5, 1, 10);
        _plan.Gather();

        var shadow = _plan.Shadow;
        // Looks at the centre of the box in the x and y of light space only, the plane of the map;
        // depth plays no part.
        bool Inside(Vector3 at)
        {
            var p = Vector3.Transform(at, shadow.LightView);
            return p.X >= shadow.MovingLow.X && p.X <= shadow.MovingHigh.X && p.Y >= shadow.MovingLow.Y && p.Y <= shadow.MovingHigh.Y;
        }
        Assert.True(Inside(mover.Transform.Position));
        Assert.False(Inside(still.Transform.Position));
    }

    [Fact]
    public void The_shadow_map_covers_what_is_seen_and_the_casters_over_it_not_the_rest_of_the_world()
    {
        AddCamera();
        var sun = AddSun();
        AddBox(new Vector3(0, 0, 10));
        AddBox(new Vector3(60, 0, 10));
        // Out of the camera's view, but between the seen box and the sun.
        var sunward = new Vector3(0, 0, 10) - sun.Direction * 20f;
        AddBox(sunward);
        Host.Step();

        _plan.Gather();
        var shadow = _plan.Shadow;
        bool Covered(Vector3 at)
        {
            var p = Vector3.Transform(at, shadow.LightView);
            return p.X >= shadow.Left && p.X <= shadow.Right && p.Y >= shadow.Bottom && p.Y <= shadow.Top
                && p.Z >= shadow.Near && p.Z <= shadow.Far;
        }
        Assert.True(Covered(new Vector3(0, 0, 10)), "the seen box");
        Assert.True(Covered(sunward), "the caster over it");
        Assert.False(Covered(new Vector3(60, 0, 10)), "the box far away");
        // Both lists are summed because a caster may be in either after a single gather. The box
        // at x = 60 must be in neither.
        Assert.Equal(2, shadow.Settled.Sum(b => b.Count) + shadow.Moving.Sum(b => b.Count));
    }

    [Fact]
    public void A_camera_drifting_a_little_keeps_the_shadow_map_and_one_that_moves_on_fits_it_again()
    {
        var camera = AddCamera();
        AddSun();
        for (var x = 0; x < 40; x++)
            AddBox(new Vector3(x * 2f, 0, 10));
        Host.Step();
        for (var i = 0; i <= DrawPlan.SettleFrames; i++)
            _plan.Gather();
        var redraws = _plan.Shadow.SettledRedraws;

        // The right edge of the view goes from 8.89 to 8.99 and the next box starts at 9.5, so the
        // same five boxes are seen and the fit can stand.
        camera.Transform.Position += new Vector3(0.1f, 0, 0);
        _plan.Gather();
        Assert.Equal(redraws, _plan.Shadow.SettledRedraws);

        // The row runs on to x = 78, so the camera still has boxes in view here, but none that the
        // old fit was made for. The map is fitted once, hence exactly one redraw.
        camera.Transform.Position += new Vector3(40f, 0, 0);
        _plan.Gather();
        Assert.Equal(redraws + 1, _plan.Shadow.SettledRedraws);
    }

    [Fact]
    public void Nothing_seen_that_casts_or_receives_means_no_shadow_map()
    {
        AddCamera();
        AddSun();
        AddBox(new Vector3(60, 0, 10));
        Host.Step();

        _plan.Gather();

        Assert.False(_plan.Shadow.Enabled);
    }
}
