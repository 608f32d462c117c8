/*
 * Runs small scene components in a headless host and checks how they place, turn, hide, light,
 * sound and bake objects. Typically a test builds a SceneObject, sets the component's fields in
 * the AddComponent callback, steps the host by frames of 1/64 s and reads the outcome from the
 * transform, the renderer, RenderSettings or the captured log. Rules exposed as static functions,
 * such as ScaleFor and DirectionFor, are called without a scene. Field and Baker prepare the
 * occlusion tests at the end: the first gives the distance field, the second attaches a baker that
 * reads it.
 */
using System.Numerics;
using Kestrove.Audio;
using Kestrove.Utilities;
using Vellowick.Engine;

namespace Vellowick.Game.Tests.Flow;

public class RenderingHelperTests : IDisposable
{
    /// <summary>
    /// Initialisers run in textual order, so the host exists before the sink does. xUnit builds a
    /// new instance of the class for each case, which gives each one its own host and log.
    /// </summary>
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    /// <summary>
    /// Called by xUnit after each case; the host goes first, while the sink is still there.
    /// </summary>
    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
        GC.SuppressFinalize(this);
    }

    /// <summary>
    /// The tag is what makes this camera findable as the main one; the components under test are
    /// never handed the returned reference. The orthographic size of 6 is the size at which
    /// ScaleFor gives 1 for a 16:9 view.
    /// </summary>
    private static Camera MainCamera(Vector3 position, Quaternion rotation)
    {
        var o = new SceneObject("Main Camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        camera.Orthographic = true;
        camera.OrthographicSize = 6f;
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        return camera;
    }

    /// <summary>
    /// The expected scale is size / 6, multiplied by aspect / (16/9) once the view is wider than
    /// 16:9. For 2.5 and 4 that is 1.40625 × 0.6667 = 0.9375, while 4:3 stays at 1. The row
    /// 1.7778888 lies a hair above 16:9: its plain quotient, 1.00006, would round to 1.0001 at four
    /// places, so it must still count as 16:9.
    /// </summary>
    [Theory]
    [InlineData(16f / 9f, 6f, 1f)]
    [InlineData(4f / 3f, 6f, 1f)]
    [InlineData(1f, 3f, 0.5f)]
    [InlineData(1.7778888f, 6f, 1f)]
    [InlineData(2f, 6f, 1.125f)]
    [InlineData(21f / 9f, 6f, 1.3125f)]
    [InlineData(2.5f, 4f, 0.9375f)]
    public void The_backdrop_fills_the_view_at_every_aspect(float aspect, float size, float scale) =>
        Assert.Equal(scale, CameraFacingPlane.ScaleFor(aspect, size), 4);

    [Fact]
    public void The_backdrop_stands_in_front_of_the_camera_from_the_start()
    {
        var rotation = Rotations.Euler(30f, 45f, 0f);
        MainCamera(new Vector3(1, 2, 3), rotation);
        // No frame is stepped before the asserts, so the plane has to take its place while it is
        // being added. That is why the offset is set in the callback; set afterwards, it would
        // come too late.
        var plane = new SceneObject("Backdrop").AddComponent<CameraFacingPlane>(p => p.offset = 5f);

        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        Assert.True(Vector3.Distance(new Vector3(1, 2, 3) + forward * 5f, plane.Transform.Position) < 1e-4f);
        Assert.True(Vector3.Distance(forward, plane.Transform.Forward) < 1e-4f);
    }

    /// <summary>
    /// With no camera in the scene a frame must leave the position alone, yet Scale still works
    /// when called directly: aspect 2 at size 6 gives 2 / (16/9) = 1.125 on all three axes.
    /// </summary>
    [Fact]
    public void Without_a_camera_the_backdrop_keeps_its_place_until_told()
    {
        var plane = new SceneObject("Backdrop").AddComponent<CameraFacingPlane>();
        plane.Transform.Position = new Vector3(7, 7, 7);
        _host.Step();

        Assert.Equal(new Vector3(7, 7, 7), plane.Transform.Position);
        plane.Scale(2f, 6f);
        Assert.Equal(new Vector3(1.125f), plane.Transform.LocalScale);
    }

    /// <summary>
    /// Without useY the vertical part is dropped and the rest brought to length 1: (3, -2, 4)
    /// becomes (3, 0, 4), then divided by 5 gives (0.6, 0, 0.8). A camera looking straight down
    /// leaves nothing to normalise, and the answer must be zero, not NaN. With useY the vector
    /// comes back as it went in, at its own length.
    /// </summary>
    [Theory]
    [InlineData(0f, -1f, 0f, false, 0f, 0f, 0f)]
    [InlineData(0f, -1f, 1f, false, 0f, 0f, 1f)]
    [InlineData(3f, -2f, 4f, false, 0.6f, 0f, 0.8f)]
    [InlineData(0f, -1f, 1f, true, 0f, -1f, 1f)]
    public void A_billboard_faces_the_way_the_camera_looks(float fx, float fy, float fz, bool useY, float x, float y, float z)
    {
        var d = OrthoBillboard.DirectionFor(new Vector3(fx, fy, fz), useY);
        Assert.True(Vector3.Distance(new Vector3(x, y, z), d) < 1e-5f, d.ToString());
    }

    /// <summary>
    /// The headless run counts as Desktop, so the target stays active just for the rows whose flags
    /// include it. Flags combine with |, and None hides the target everywhere.
    /// </summary>
    [Theory]
    [InlineData(PlatformSpecificHide.Platforms.Desktop, true)]
    [InlineData(PlatformSpecificHide.Platforms.Desktop | PlatformSpecificHide.Platforms.Mobile, true)]
    [InlineData(PlatformSpecificHide.Platforms.Mobile, false)]
    [InlineData(PlatformSpecificHide.Platforms.None, false)]
    [InlineData(PlatformSpecificHide.Platforms.Switch | PlatformSpecificHide.Platforms.Steamdeck, false)]
    public void A_platform_switch_shows_its_target_only_on_its_platforms(PlatformSpecificHide.Platforms shownOn, bool shown)
    {
        var target = new SceneObject("Target");
        // Both fields are set in the callback because the target's state is read straight after,
        // with no frame in between.
        new SceneObject("Switch").AddComponent<PlatformSpecificHide>(p =>
        {
            p._shownOnPlatforms = shownOn;
            p._targetObjectToHide = target;
        });

        Assert.Equal(shown, target.ActiveSelf);
        Assert.False(PlatformSpecificHide.IsShownOn(PlatformSpecificHide.Platforms.Desktop, PlatformSpecificHide.Platforms.Mobile));
    }

    /// <summary>
    /// One frame adds 30 / 64 = 0.46875. After 43 steps the phase has grown 42 times and stands at
    /// 19.69, so the mark is alive; the next step takes it to 20.16 and the mark must be gone in
    /// that same frame.
    /// </summary>
    [Fact]
    public void The_exclamation_mark_is_gone_in_the_frame_its_phase_reaches_twenty()
    {
        MainCamera(Vector3.Zero, Quaternion.Identity);
        var mark = new SceneObject("Mark").AddComponent<ExlamationMarkAnimator>();
        // 30 × 1/64 a frame: the phase reaches 20 in the 43rd frame after the first.
        _host.Step(43);
        Assert.True(mark.IsAlive());

        _host.Step();
        Assert.False(mark.IsAlive());
    }

    /// <summary>
    /// The expected values come from Time.Now and not from a count of steps, so a component that
    /// added a fixed amount per frame would drift away from them. At t = 1 the spin is 90 degrees
    /// and the hover height 1 + 0.5 × sin 2 = 1.4546.
    /// </summary>
    [Fact]
    public void Spin_and_hover_follow_the_clock_not_the_frames()
    {
        var spin = new SceneObject("Spin").AddComponent<SimpleLocalRotation>(s => s.speed = new Vector3(0, 90, 0));
        var hover = new SceneObject("Hover").AddComponent<HoverAnim>(h =>
        {
            h.AnimationSpeed = 2f;
            h.targetPos = new Vector3(0, 0.5f, 0);
        });
        // Set after the component was added, yet the expected height counts from this 1: the hover
        // may not fix its starting point during AddComponent.
        hover.Transform.Position = new Vector3(1, 1, 1);
        _host.Step(64);

        var t = Time.Now;
        // The dot product of two unit quaternions is 1 when they are equal, so this bound allows
        // just a tiny angle between them.
        Assert.True(Quaternion.Dot(Rotations.Euler(0, 90 * t, 0), spin.Transform.LocalRotation) > 0.99999f);
        Assert.Equal(1f + 0.5f * MathF.Sin(t * 2f), hover.Transform.Position.Y, 4);
    }

    [Fact]
    public void Light_settings_set_the_ambient_colours_and_flat_light_is_the_sky_all_round()
    {
        var sky = new Color(0.9f, 0.9f, 1f);
        var settings = new SceneObject("Light").AddComponent<CustomLightSettings>(c =>
        {
            c._ambientSkyColor = sky;
            c._ambientEquatorColor = new Color(0.5f, 0.5f, 0.5f);
            c._ambientGroundColor = new Color(0.2f, 0.1f, 0f);
        });
        _host.Step();
        Assert.Equal(new Color(0.2f, 0.1f, 0f), RenderSettings.Current.AmbientGround);

        // Changing the mode is followed by ApplySettings, which carries the fields to
        // RenderSettings. In Flat mode the sky colour must replace the ground and equator colours,
        // although the component's own fields for those still hold other values.
        settings._ambientMode = AmbientMode.Flat;
        settings.ApplySettings();
        Assert.Equal(sky, RenderSettings.Current.AmbientGround);
        Assert.Equal(sky, RenderSettings.Current.AmbientEquator);

        // The opposite direction: ReadSettings copies the current render settings back into the
        // component's fields.
        RenderSettings.Current.AmbientSky = Color.Black;
        settings.ReadSettings();
        Assert.Equal(Color.Black, settings._ambientSkyColor);
    }

    [Fact]
    public void Shadows_queues_and_particle_hooks_act_on_their_object()
    {
        var figure = Primitives.Create(PrimitiveShape.Quad, "Figure", Color.White);
        // Switched off first, so that the later assert can pass only if SpriteShadow turned the
        // shadows on.
        figure.GetComponent<MeshRenderer>()!.CastShadows = false;
        figure.AddComponent<SpriteShadow>(s => s.shadowCastingMode = ShadowCastingMode.TwoSided);
        figure.AddComponent<Maskable>();
        var hook = figure.AddComponent<ParticleCallbackManager>();
        var runs = 0;
        // The two callbacks add different amounts to show which of them ran. The final 1 means
        // that the second registration replaced the first, or the sum would be 11, and that it was
        // dropped after one run, as the second stop adds nothing.
        hook.RegisterCallback(() => runs += 10);
        hook.RegisterCallback(() => runs++);
        _host.Step();

        hook.OnParticleSystemStopped();
        hook.OnParticleSystemStopped();

        Assert.True(figure.GetComponent<MeshRenderer>()!.CastShadows);
        Assert.Equal(3002, figure.GetComponent<MeshRenderer>()!.Material.RenderQueue);
        Assert.Equal(1, runs);
    }

    /// <summary>
    /// The singletons are added and given a frame before the ambience appears. The handle is kept
    /// in a local so it can still be asked after the object is destroyed; a player that is gone and
    /// one that is merely silent both satisfy the last assert.
    /// </summary>
    [Fact]
    public void An_ambient_loop_sounds_while_its_object_lives()
    {
        SingletonTemplates.AddStartUp();
        _host.Step();
        var ambience = new SceneObject("Ambience").AddComponent<AmbientSfx>(a => a.SoundLoop = SoundCatalogue.Get<LoopAudioAsset>("TorchLoop"));
        _host.Step();
        var player = ambience._audioHandle;
        Assert.True(player.IsAlive() && player.IsPlaying);

        Objects.Destroy(ambience.SceneObject);
        _host.Step();
        Assert.False(player.IsAlive() && player.IsPlaying);
    }

    [Fact]
    public void An_ambient_loop_without_a_sound_holds_no_handle()
    {
        SingletonTemplates.AddStartUp();
        _host.Step();
        var ambience = new SceneObject("Ambience").AddComponent<AmbientSfx>();
        Objects.Destroy(ambience.SceneObject);
        _host.Step();

        Assert.Null(ambience._audioHandle);
    }

    /// <summary>
    /// Half a second is 32 frames of 1/64 s. The object must outlast 31 of them and be gone after
    /// 34, which leaves a little room for the frame in which the destruction takes effect.
    /// </summary>
    [Fact]
    public void The_animation_hook_destroys_after_the_states_length()
    {
        var animated = new SceneObject("Animated");
        new DestroyOnExit().OnStateEnter(animated, 0.5f);
        _host.Step(31);
        Assert.True(animated.IsAlive());
        _host.Step(3);
        Assert.False(animated.IsAlive());
    }

    // ------------------------------------------------------------------ baking

    private static SignedDistanceField Field(params (Vector3 Min, Vector3 Max)[] boxes) =>
        SignedDistanceField.FromBoxes(boxes, Vector3.Zero, new Vector3(6), 64, 8f);

    /// <summary>
    /// The scale repeats the Vector3(6) that Field passes to FromBoxes; change the two together, or
    /// the baker would look up the wrong places in the field.
    /// </summary>
    private static VertexAoBaker Baker(SceneObject root, SignedDistanceField field) =>
        root.AddComponent<VertexAoBaker>(b =>
        {
            b._sdfTexture = field;
            b._sdfScale = new Vector3(6);
        });

    [Fact]
    public void A_lone_cube_bakes_white_and_a_side_against_a_neighbour_bakes_dark()
    {
        var root = new SceneObject("Level");
        var cube = Primitives.Create(PrimitiveShape.Cube, "Cube", Color.White, root);
        var neighbour = Primitives.Create(PrimitiveShape.Cube, "Neighbour", Color.White, root);
        neighbour.Transform.Position = new Vector3(1.05f, 0, 0);
        Primitives.Create(PrimitiveShape.Sphere, "Ball", Color.White, root);
        // The field is built from these boxes and not from the scene, so they have to match the
        // cubes by hand: the neighbour at x = 1.05 spans 0.55 to 1.55, leaving a gap of 0.05
        // beside the first cube.
        var baker = Baker(root, Field((new(-0.5f), new(0.5f)), (new(0.55f, -0.5f, -0.5f), new(1.55f, 0.5f, 0.5f))));

        baker.Bake();

        var mesh = cube.GetComponent<MeshRenderer>()!.Mesh!;
        // Averages the red channel over the vertices with exactly this normal, that is, over one
        // side of the cube. The side in the gap must be dark, the opposite one white, and the top
        // only slightly shaded.
        float Grey(Vector3 normal) => mesh.Colors!.Where((_, i) => mesh.Normals![i] == normal).Average(c => c.R);
        Assert.True(Grey(Vector3.UnitX) < 0.5f, Grey(Vector3.UnitX).ToString());
        Assert.Equal(1f, Grey(-Vector3.UnitX), 3);
        Assert.True(Grey(Vector3.UnitY) > 0.85f, Grey(Vector3.UnitY).ToString());
        Assert.Equal(2, baker.Gathered.Count); // the ball has no vertices of its own
        Assert.True(_logs.Contains(LogLevel.Info, "a Sphere primitive has no vertices of its own"));
    }

    /// <summary>
    /// FailsToCopy stands for a compute kernel that cannot be instantiated. The bake must then log
    /// this single error and leave the renderer with the cube primitive it had.
    /// </summary>
    [Fact]
    public void A_kernel_that_cannot_be_copied_bakes_nothing()
    {
        var root = new SceneObject("Level");
        var cube = Primitives.Create(PrimitiveShape.Cube, "Cube", Color.White, root);
        var baker = Baker(root, Field((new(-0.5f), new(0.5f))));
        baker._aoCompute = new AoCompute { FailsToCopy = true };

        baker.Bake();

        Assert.Equal(["Failed to create compute shader"], _logs.Messages(LogLevel.Error));
        Assert.Equal(PrimitiveShape.Cube, cube.GetComponent<MeshRenderer>()!.Mesh!.Shape);
    }

    /// <summary>
    /// Each axis maps as (p - centre) / size + 0.5. With centre (1, 2, 3) and size (2, 4, 8) the
    /// box runs from (0, 0, -1) to (2, 4, 7). Sizes that are powers of two divide without rounding,
    /// so exact equality can be asked for.
    /// </summary>
    [Fact]
    public void The_field_box_maps_onto_the_unit_cube()
    {
        var m = VertexAoBaker.WorldToTexel(new Vector3(1, 2, 3), new Vector3(2, 4, 8));
        Assert.Equal(Vector3.Zero, Vector3.Transform(new Vector3(0, 0, -1), m));
        Assert.Equal(Vector3.One, Vector3.Transform(new Vector3(2, 4, 7), m));
    }

    [Fact]
    public void The_debug_material_goes_on_every_gathered_renderer()
    {
        var root = new SceneObject("Level");
        Primitives.Create(PrimitiveShape.Cube, "A", Color.White, root);
        Primitives.Create(PrimitiveShape.Cube, "B", Color.White, root);
        var debug = new Material("Debug", Color.Black);
        var baker = root.AddComponent<VertexAoBaker>(b => b._debugMaterial = debug);

        baker.ApplyDebugMaterial();

        // Assert.Same asks for the one material instance; a copy with equal values would fail.
        Assert.All(baker.Gathered, d => Assert.Same(debug, d.MeshRenderer.SharedMaterial));
    }
}
