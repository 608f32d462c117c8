/*
 * Plays the game headlessly through the flight before a world's first level and the chest scene
 * after its last, checking what is shown, heard and focused at measured moments. FlowFixture
 * starts a game at a chosen world and level, and the host is then stepped by hand, so times are
 * counted in steps, 64 to the second. The travel line, the map flight and the chest sequence are
 * also driven directly, with settings or types the ordinary course does not give them. Order
 * matters: an opening overlay has to be closed before the player can walk to the exit.
 */
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Vellowick.Engine;
using Vellowick.Engine.Input;
using Vellowick.Engine.UI;

namespace Vellowick.Game.Tests.Flow;

public class IntroOutroTests
{
    /// <summary>
    /// Looks the overlay up anew on each use, and Single throws unless exactly one object carries
    /// the tag. Tests keep the result in a local when they check the same object again after it has
    /// been hidden.
    /// </summary>
    private static SceneObject TaggedOverlay => Objects.FindAllWithTag(WorldIntroOutroController.DisableDuringOutroTag).Single();

    [Theory]
    [InlineData("keyboard")]
    [InlineData("gamepad")]
    public void The_intro_flies_with_the_overlay_hidden_then_holds_play_until_its_focused_button_is_pressed(string device)
    {
        using var run = new FlowFixture();
        // The pad is connected in both cases, so the keyboard case also shows that a connected pad
        // does not get in its way. Index 0 is the pad whose button is tapped below.
        run.Host.Input.Connect(0, "Test Pad");
        var tagged = Objects.FindAllWithTag(WorldIntroOutroController.DisableDuringOutroTag);
        run.StartGame();
        run.Host.Step();
        var gameOverlay = TaggedOverlay;

        // The flight is timed from the step that first shows the map, so the loading before it
        // does not count towards the five seconds.
        run.Host.StepUntil(() => run.Map.SceneObject.ActiveSelf);
        Assert.False(gameOverlay.ActiveSelf);                   // hidden during the flight
        var flight = run.Host.StepUntil(() => !run.Map.SceneObject.ActiveSelf);
        // StepUntil returns the steps it took: 5 × 64 = 320, accepted from 318 to 326 because
        // start and end fall on whole steps.
        Assert.InRange(flight, 5 * 64 - 2, 5 * 64 + 6);        // a five-second flight
        Assert.True(gameOverlay.ActiveSelf);                    // shown again once the flight is over
        var intro = run.IntroOutro._introOverlay!;
        Assert.True(intro.SceneObject.ActiveSelf);
        run.Host.Step(62);
        Assert.Equal(0f, intro.Alpha);                           // a second at nothing
        Assert.False(intro.Interactable);
        var fade = run.Host.StepUntil(() => intro.Alpha >= 1f);
        // 0.2 s is 12.8 steps, so 13 is the earliest whole step at which the overlay can be full.
        Assert.InRange(fade, 13, 17);                            // then 0.2 s up to full
        Assert.Equal("Play", EventSystem.Current!.CurrentSelected!.Name);
        Assert.True(run.Flow.Paused);

        // Neither branch names the button or points at it, so the press can reach Play only
        // through the focus checked above.
        if (device == "keyboard")
            run.Host.Input.Tap(Key.Enter);
        else
            run.Host.Input.TapButton(0, GamepadButton.ActionBottomRow1);
        run.Host.Step(2);

        Assert.False(run.IntroOutro.Running);
        Assert.False(run.Flow.Paused);
        Assert.Empty(tagged);
    }

    // The chest's moving parts at a point of its opening: lid angle in degrees, the padlock's and the relic's height.
    private static (float Lid, float Lock, float Relic) ChestAt(FlowFixture run, double time)
    {
        // Times must be asked for in rising order within a test, since the host only steps forward
        // and a time already passed returns at once with the later pose. The second condition ends
        // the wait if the sequence stops before that time.
        var chest = run.Chest;
        run.Host.StepUntil(() => chest._playableDirector!.Time >= time || !chest.Animating);
        var parts = chest.Transform.Find("Treasure chest")!;
        var lid = parts.Find("LidHinge")!.LocalRotation;
        // A rotation's W is the cosine of half its angle, so W = 0.7071 gives 2 × 45 = 90 degrees.
        // Abs makes a quaternion and its negative, which are the same rotation, give one angle,
        // and Clamp keeps a rounding error above 1 from turning Acos into NaN.
        var angle = 2f * MathF.Acos(Math.Clamp(MathF.Abs(lid.W), 0f, 1f)) * 180f / MathF.PI;
        return (angle, parts.Find("Padlock")!.LocalPosition.Y, chest._jungleRelic!.Transform.LocalPosition.Y);
    }

    [Fact]
    public void The_chest_opens_on_its_timeline_lock_first_then_the_lid_then_the_relic_rises_out()
    {
        using var run = new FlowFixture();
        // Level 1 is the last of world 0 in the fixture's default catalogue, so walking to its
        // exit leads to the chest and not to another level.
        run.StartGame(0, 1);
        run.SettleAndClose();
        run.WalkRightToTheExit();
        run.Host.Step();

        // The four moments straddle the stages: before anything moves, after the lock has dropped,
        // with the lid on its way, and near the end.
        var closed = ChestAt(run, 0.1);
        var unlocked = ChestAt(run, 0.75);
        var opening = ChestAt(run, 1.1);
        var open = ChestAt(run, 3.9);

        Assert.True(closed.Lid < 1f, $"lid at {closed.Lid}");
        Assert.True(unlocked.Lid < 1f && unlocked.Lock < closed.Lock, "the lock drops before the lid moves");
        Assert.True(opening.Lid is > 10f and < 100f, $"lid at {opening.Lid}");
        // Exact equality is meant here: at 1.1 s the relic must not have begun to rise, even
        // though the lid is already moving.
        Assert.Equal(closed.Relic, opening.Relic);
        Assert.InRange(open.Lid, 100f, 120f);
        Assert.True(open.Lock < 0.2f, "the padlock lies on the ground");
        Assert.True(open.Relic > 1.5f, "the relic stands above the open chest");
    }

    [Fact]
    public void The_outro_opens_the_chest_with_the_worlds_relic_and_the_next_world_button_goes_on()
    {
        using var run = new FlowFixture();
        run.StartGame(0, 1);
        run.SettleAndClose();
        var gameOverlay = TaggedOverlay;

        run.WalkRightToTheExit();
        run.Host.Step();
        var chest = run.Chest;
        Assert.True(chest.SceneObject.ActiveSelf);
        Assert.False(gameOverlay.ActiveSelf);
        // The array order is jungle, ice, desert, custom, so the single true at the front says
        // that world 0 brings the jungle relic and no other.
        Assert.Equal([true, false, false, false], new[] { chest._jungleRelic, chest._iceRelic, chest._desertRelic, chest._customRelic }.Select(r => r!.ActiveSelf));
        Assert.True(chest._jungleEnvironment!.ActiveSelf);
        Assert.True(chest._blackFade!.Color.A > 0.9f);          // fading out from black

        run.Host.StepUntil(() => !chest.SceneObject.ActiveSelf);
        // Counted once the chest has gone, so a fanfare started twice anywhere in the sequence
        // would show up as 2.
        Assert.Equal(1, FlowFixture.Plays(run.IntroOutro._fanfare));
        var outro = run.IntroOutro._outroOverlay!;
        run.Host.StepUntil(() => FlowFixture.OverlayReady(outro));
        Assert.False(run.IntroOutro._wonGameOverlay!.SceneObject.ActiveSelf);
        Assert.False(gameOverlay.ActiveSelf);                   // not shown again: the outro ends in a scene load
        Assert.Equal("NextWorld", EventSystem.Current!.CurrentSelected!.Name);

        // Drops the events of the first start, leaving just those the button causes for the
        // comparison at the end.
        run.Events.Clear();
        run.Host.Input.Tap(Key.Enter);
        run.Host.Step(2);
        // The level to start is set as soon as the button is pressed, before the new world has
        // loaded. Settle then lets the load run to its end.
        Assert.Equal((1, 0), GameLevelController.StartLevel);
        run.Settle();
        // The exit comes from -1, as on a first start, and not from 0: the scene load has left no
        // world loaded to go on from.
        Assert.Equal(["exit -1>1", "start 1-0"], run.Events);
    }

    [Fact]
    public void After_the_mouse_the_first_key_brings_the_focus_back_to_the_overlays_button_and_the_next_presses_it()
    {
        using var run = new FlowFixture();
        run.StartGame();
        run.Settle();
        // Two different positions are sent, so the second is a real movement wherever the pointer
        // stood at first.
        run.Host.Input.MouseMove(300, 300);
        run.Host.Step();
        run.Host.Input.MouseMove(320, 310);
        run.Host.Step(2);
        Assert.Null(EventSystem.Current!.CurrentSelected);      // a pointer player sees no focus

        // The arrow only restores the focus. Enter has to be a separate tap, because the key that
        // brings the focus back is not meant to press the button as well.
        run.Tap(Key.DownArrow, 2);
        Assert.Equal("Play", EventSystem.Current.CurrentSelected?.Name);
        run.Tap(Key.Enter, 2);
        Assert.False(run.IntroOutro.Running);
    }

    [Fact]
    public void After_the_last_world_the_won_game_overlay_takes_the_outros_place()
    {
        using var run = new FlowFixture();
        // World 1 is the last of the default catalogue and level 1 its last level, so there is no
        // next world to offer.
        run.StartGame(1, 1);
        run.SettleAndClose();
        run.WalkRightToTheExit();
        var won = run.IntroOutro._wonGameOverlay!;
        run.Host.StepUntil(() => FlowFixture.OverlayReady(won), 1_000);
        Assert.False(run.IntroOutro._outroOverlay!.SceneObject.ActiveSelf);
        // The chest may already be gone when the overlay is ready. The relic is required to be the
        // ice one only while the chest is still up.
        Assert.True(run.Chest._iceRelic!.ActiveSelf || !run.Chest.SceneObject.ActiveSelf);
        Assert.Equal("MainMenu", EventSystem.Current!.CurrentSelected!.Name);
    }

    [Theory]
    [InlineData(100, 1f, 100)]
    [InlineData(4, 0.125f, 0)]     // 0.5 rounds to the even 0
    [InlineData(4, 0.375f, 2)]     // 1.5 rounds to the even 2
    [InlineData(100, 1.3f, 100)]   // an overshoot shows the whole line, no more
    [InlineData(100, -0.5f, 0)]
    public void A_travel_line_shows_the_nearest_share_of_its_points(int resolution, float t, int shown)
    {
        using var run = new FlowFixture();
        var o = new SceneObject("line");
        var spline = o.AddComponent<SplineContainer>();
        spline.Spline = new Spline([Vector3.Zero, new Vector3(10, 0, 0)]);
        var renderer = o.CreateChild("renderer").AddComponent<LineRenderer>();
        var line = o.AddComponent<WorldMapTravelLine>(l =>
        {
            l._spline = spline;
            l._lineRenderer = renderer;
            l._lineResolution = resolution;
        });
        line.PrecalcPoints();
        Assert.Equal(resolution, line._points.Length);
        // The last point lies one interval short of the end: with 4 points X is 10 × 3 / 4 = 7.5,
        // with 100 points 9.9.
        Assert.Equal(10f * (resolution - 1) / resolution, line._points[^1].X, 4); // the end is not among them

        // The share is multiplied by the number of points, rounded and held between 0 and that
        // number: 100 × 1.3 = 130 shows 100, and 100 × -0.5 = -50 shows 0.
        line.SetLineTime(t);
        Assert.Equal(shown, renderer.PositionCount);
    }

    [Fact]
    public void A_flight_of_no_length_ends_on_its_second_step_and_leaves_the_cover_fading_in()
    {
        using var run = new FlowFixture();
        run.StartGame();
        run.Host.Step();
        var map = run.Map;
        // The game's own flight has to be over first, or its remaining steps would move the same
        // plane and lines as the sequence started below.
        run.Host.StepUntil(() => !map.Animating);
        run.Host.Step(2);
        map.SceneObject.SetActive(true);
        map._flightDuration = 0f;

        // The first part of the sequence runs inside this call, which is why the alpha and the
        // plane's volume can be checked before the host steps. The single step after it must
        // finish the flight.
        map.RunSequence(1);
        Assert.True(map.Animating);
        Assert.Equal(1f, map.WorldmapAlpha);
        Assert.Equal(0.3f, map.PlaneTargetVolume);
        run.Host.Step();
        Assert.False(map.Animating);
        Assert.Equal(0f, map.PlaneTargetVolume);
        // Without any time to fly in, the line to the destination must still end up whole, at 100
        // points, and the line to the jungle empty.
        Assert.Equal(100, map._toIceLine!._lineRenderer!.PositionCount);
        Assert.Equal(0, map._toJungleLine!._lineRenderer!.PositionCount);
        var plane = map._plane!.Transform;
        Assert.True(Vector3.Distance(map._toIceLine.EveluateLine(1f).Position, plane.Position) < 1e-3f);
        // A location outside the enum's range is refused with an exception and does not fall back
        // to some line.
        Assert.Throws<ArgumentOutOfRangeException>(() => map.GetTravelLine((WorldMap.WorldLocation)3));
    }

    /// <summary>
    /// The number is the index in the arrays below. For the undefined type 7 it is -1, which equals
    /// no index, so all four relics and all four places are expected to be hidden.
    /// </summary>
    [Theory]
    [InlineData(ChestOpenSequence.RelicType.Custom, 3)]
    [InlineData((ChestOpenSequence.RelicType)7, -1)]
    public void The_chest_shows_the_relic_and_surroundings_of_its_type_or_none(ChestOpenSequence.RelicType type, int shown)
    {
        using var run = new FlowFixture();
        run.StartGame();
        run.Host.Step();
        var chest = run.Chest;
        chest.SceneObject.SetActive(true);
        chest.RunSequence(type);
        var relics = new[] { chest._jungleRelic, chest._iceRelic, chest._desertRelic, chest._customRelic };
        var places = new[] { chest._jungleEnvironment, chest._iceEnvironment, chest._desertEnvironment, chest._customEnvironment };
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == shown), relics.Select(r => r!.ActiveSelf));
        Assert.Equal(Enumerable.Range(0, 4).Select(i => i == shown), places.Select(r => r!.ActiveSelf));
        // Checked for the undefined type too: showing no relic does not keep the sequence from
        // running.
        Assert.True(chest.Animating);

        // 23 steps are 0.359 s, the first whole step past 0.35 s, since 22 would be 0.344 s.
        run.Host.Step(23);                                  // 0.35 s of black fading out
        Assert.Equal(new Color(0, 0, 0, 0), chest._blackFade!.Color);
        // Stopping midway also puts the fade back to opaque black, the state from which a sequence
        // begins.
        chest.StopAll();
        Assert.False(chest.Animating);
        Assert.Equal(new Color(0, 0, 0, 1), chest._blackFade.Color);
    }
}
