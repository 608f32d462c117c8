/*
 * Checks how the level camera travels between the levels of a world and which levels, shadows and
 * lights go with it. The constructor builds seven levels in a row and lets WorldSetup add the
 * camera rig, the shadow levels and the sun. Tests then set LevelToShow for a glide or call
 * JumpToLevel for an instant move, step the host and compare the layout as a short string. xUnit
 * makes a new instance for each test, so camera positions and light levels do not carry over.
 */
using System.Numerics;
using Controllers;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Game.Tests.BoardTests;

namespace Vellowick.Game.Tests.Flow;

/// <summary>A world scene of seven small levels laid out by <see cref="WorldSetup"/>, without the rest of the game.</summary>
public sealed class LevelCameraTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly List<LevelBuilder> _levels = [];
    private readonly MoveToLevel _camera;
    private readonly SceneObject _setup;

    public LevelCameraTests()
    {
        for (var i = 0; i < 7; i++)
            _levels.Add(LevelFixture.Create(["@..", "..."], new Vector3(i * 10, 0, i * 3)));
        _setup = new SceneObject("Setup");
        _camera = WorldSetup.AddTo(Scenes.Active, 1, _levels, _setup);
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    private Transform Rig => _setup.Transform.Find(WorldSetup.GameplayCameraName)!;

    private Light Sun => _setup.GetComponentInChildren<Light>()!;

    /// <summary>
    /// One character per level, then one per shadow level, both in level order. "L------ -ss----"
    /// means that level 0 is shown together with the shadows of levels 1 and 2.
    /// </summary>
    private string Shown() =>
        string.Concat(_levels.Select(l => l.SceneObject.ActiveSelf ? "L" : "-")) + " " +
        string.Concat(Objects.Find("ShadowLevels")!.Transform.Children.Select(s => s.SceneObject.ActiveSelf ? "s" : "-"));

    [Fact]
    public void The_world_scene_gets_a_main_camera_over_each_level_centre_shadow_levels_and_a_sun()
    {
        var camera = Camera.Main!;
        Assert.True(camera.Orthographic);
        Assert.Same(Rig, camera.Transform.Parent);
        // Tiles sit on whole coordinates, so the centre is half of size minus one from the corner:
        // 10 + (3 - 1) / 2 = 11 and 3 + (2 - 1) / 2 = 3.5.
        Assert.Equal(new Vector3(11f, 0f, 3.5f), _camera._levelPositions[1]);   // the centre of a 3 × 2 level at (10, 0, 3)
        Assert.Equal(7, Objects.Find("ShadowLevels")!.Transform.ChildCount);
        Assert.Equal(LightKind.Directional, Sun.Kind);
        Assert.Same(_camera, MoveToLevel.Instance);
        Assert.Equal("L------ -ss----", Shown());
    }

    [Fact]
    public void A_jump_places_the_camera_lays_the_levels_out_raises_one_move_and_leaves_the_lights()
    {
        var moves = 0;
        void Moved() => moves++;
        _host.Step(70);                        // the scene's first fade-in is over
        // A value no fade would leave behind. Had the first fade-in still been running, it would
        // have overwritten this, and the check at the end could not tell whether the jump had
        // touched the lights.
        Sun.Intensity = 0.4f;
        MoveToLevel.OnCameraMoved += Moved;
        try
        {
            _camera.LevelToShow = 5;
            _host.Step(2);                     // a glide under way
            // The glide raises moves of its own, so the count starts again just before the jump.
            moves = 0;
            _camera.JumpToLevel(3);
            Assert.Equal(1, moves);
        }
        finally
        {
            // The event is static and would keep calling this handler after the test, so it is
            // removed even when an assertion throws.
            MoveToLevel.OnCameraMoved -= Moved;
        }
        Assert.Equal(_camera._levelPositions[3], Rig.Position);
        // The jump must also end the glide towards level 5, or the camera would drift off again on
        // the next step.
        Assert.False(_camera.CameraIsMoving);
        Assert.Equal("---L--- ----ss-", Shown());
        Assert.Equal(0.4f, Sun.Intensity);
    }

    /// <summary>
    /// At rest, level n is shown with the shadows of n + 1 and n + 2 where they exist. On the way,
    /// the shadows of both rest layouts are shown together: from 4 to 2, levels 5 and 6 join 3 and
    /// 4, giving "---ssss".
    /// </summary>
    [Theory]
    [InlineData(3, 4, "---L--- ----sss", "----L-- -----ss")]   // forward: the level left stays, the next three show their shadows
    [InlineData(4, 2, "--L---- ---ssss", "--L---- ---ss--")]   // back (level selection): the level chosen at once
    [InlineData(6, 99, "------L -------", "------L -------")]  // beyond the last: clamped
    [InlineData(2, -3, "L------ -ssss--", "L------ -ss----")]  // below the first: clamped
    public void A_glide_lays_the_levels_out_on_the_way_and_on_arrival(int from, int to, string during, string after)
    {
        _camera.JumpToLevel(from);
        _host.Step(70);                        // the lights have faded in again
        _camera.LevelToShow = to;
        _host.Step();
        Assert.Equal(Math.Clamp(to, 0, 6), _camera.LevelToShow);
        // From 6 to 99 the target is clamped to 6, where the camera already stands, so no glide
        // starts and only the resting layout is checked.
        if (Math.Clamp(to, 0, 6) != from)
        {
            Assert.True(_camera.CameraIsMoving);
            Assert.Equal(during, Shown());
        }
        _host.StepUntil(() => !_camera.CameraIsMoving);
        Assert.Equal(after, Shown());
        // A glide counts as over slightly before the exact spot. With levels about 10.4 apart, a
        // distance under 2 can still mean only the right one.
        Assert.True(Vector3.Distance(Rig.Position, _camera._levelPositions[_camera.LevelToShow]) < 2f);
    }

    [Fact]
    public void On_arrival_the_lights_drop_to_nothing_and_fade_in_over_a_second()
    {
        // The camera's stored intensity is the level a fade returns to. It is read from there
        // because the sun itself may still be fading in.
        var full = _camera._lightIntensities[0];
        _host.Step(70);
        Assert.Equal(full, Sun.Intensity);
        _camera.LevelToShow = 1;
        _host.Step();
        _host.StepUntil(() => !_camera.CameraIsMoving);
        Assert.Equal(0f, Sun.Intensity);
        // 32 of 64 steps is half a second, so half the intensity. The 40 after it make 72, past
        // the full second, where the value must stop exactly at full.
        _host.Step(32);
        Assert.Equal(full * 0.5f, Sun.Intensity, 3);
        _host.Step(40);
        Assert.Equal(full, Sun.Intensity);
    }

    [Fact]
    public void A_scene_that_brings_its_own_camera_and_sun_keeps_them()
    {
        // A separate host gives this scene a world of its own, so the camera made in the
        // constructor is not counted by the search below.
        using var host = new HeadlessGameHost();
        var level = LevelFixture.Create(["@."], Vector3.Zero);
        var setup = new SceneObject("Setup");
        var rig = setup.CreateChild(WorldSetup.GameplayCameraName);
        var own = rig.AddComponent<Camera>();
        var sun = setup.CreateChild("Sun").AddComponent<Light>();
        sun.Intensity = 0.7f;

        var camera = WorldSetup.AddTo(Scenes.Active, 0, [level], setup);

        Assert.Single(Objects.FindAll<Camera>(includeInactive: true));
        Assert.Same(own, rig.GetComponent<Camera>());
        Assert.Equal([sun], camera._lights);
        Assert.Equal([0.7f], camera._lightIntensities);
        // The camera travels with the rig, so the rig stands back from the level along the view.
        Assert.True(Vector3.Dot(camera._levelPositions[0] - new Vector3(0.5f, 0, 0), Vector3.Transform(Vector3.UnitZ, WorldSetup.View)) < -10f);
    }
}
