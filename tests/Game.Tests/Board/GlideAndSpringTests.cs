/*
 * Exercises gliding floors, the shared glide loop and springs on small levels. A step onto a glide
 * tile carries the character on within the same move until something stops it; a step off a spring
 * becomes a jump of up to two cells. Tests that need just the outcome use Move, which runs frames
 * until the board is at rest; those that watch a bounce, an arc or a running glide call
 * ManuallyMovePlayer and step the frames themselves. The glide and spring events are static, so
 * handlers added for a test are taken off again.
 */
using System.Numerics;
using Controllers;
using Kestrove.Audio;
using Kestrove.Utilities;
using Tiles;
using Vellowick.Engine;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class GlideAndSpringTests
{
    /// <summary>Counts the glide events of both glide kinds while it lives.</summary>
    private sealed class GlideEvents : IDisposable
    {
        public int Starts;
        public int Stops;

        public GlideEvents()
        {
            GlideTile.OnGlideStart += Start;
            GlideTile.OnGlideStop += Stop;
            GlideCrumbleTile.OnGlideStart += Start;
            GlideCrumbleTile.OnGlideStop += Stop;
        }

        private void Start() => Starts++;

        private void Stop() => Stops++;

        public void Dispose()
        {
            GlideTile.OnGlideStart -= Start;
            GlideTile.OnGlideStop -= Stop;
            GlideCrumbleTile.OnGlideStart -= Start;
            GlideCrumbleTile.OnGlideStop -= Stop;
        }
    }

    public static TheoryData<string, string, bool, int, bool, int, int> GlideEnds => new()
    {
        // row, cells, whether the crumbling glide floor at 3,0 starts walked, end x, dead, starts, stops
        { "@gg#", "", false, 2, false, 1, 1 },
        { "@gg.", "", false, 3, false, 2, 1 },
        { "@ggG.", "", false, 4, false, 4, 1 },
        { "@ggG.", "", true, 3, true, 2, 1 },
        { "@gg_", "", false, 3, true, 2, 1 },
        { "@ggx.", "", false, 3, false, 2, 1 },
        { "@ggB.", "", false, 2, false, 1, 1 },
    };

    [Theory]
    [MemberData(nameof(GlideEnds))]
    public void A_glide_ends_where_the_tiles_stop_carrying_the_character_with_one_stop_event(
        string row, string cells, bool walked, int endX, bool dead, int starts, int stops)
    {
        using var level = LevelFixture.File([row], cells);
        if (walked)
            level.At<GlideCrumbleTile>(3, 0).walked = true;
        using var events = new GlideEvents();

        level.Move(Right);

        Assert.Equal((new Vector2Int(endX, 0), dead), (level.Cell, level.Board.Dead));
        Assert.Equal((starts, stops), (events.Starts, events.Stops));
        Assert.Equal(1, level.Board.MoveCounter);
    }

    [Fact]
    public void Walking_off_a_glide_tile_the_character_stood_on_raises_the_stop_twice()
    {
        using var level = LevelFixture.File(["#", "g", "@."]);
        level.Move(Up); // onto the glide tile, and straight into the wall
        Assert.Equal(new Vector2Int(0, 1), level.Cell);
        // Listening begins after the landing, so the two stops counted below come from the step
        // down alone.
        using var events = new GlideEvents();

        level.Move(Down);

        Assert.Equal((0, 2), (events.Starts, events.Stops));
    }

    [Fact]
    public void A_death_on_the_way_ends_the_glide_and_its_loop()
    {
        using var level = new LevelFixture();
        level.AttachInput();
        level.Host.Step(2);
        var makers = new Dictionary<char, LevelFixture.TileMaker>
        {
            // A glide tile that kills whoever arrives on it by a forced step, like a trap does.
            ['k'] = (p, c) =>
            {
                // The fixture has no letter 'k' of its own and would throw without this maker. The
                // tile glides like its base class, so a character that survived it would be
                // carried on.
                var trap = TilePrimitives.CreateTile<KillingGlideTile>(p, c);
                trap.SetGlideLoop(new LoopAudioAsset { Name = "Loop", loopSubAsset = new AudioSubAsset(Silence()) });
                return trap;
            },
        };
        level.Load(["@ggkg#"], makers);
        using var events = new GlideEvents();

        level.Move(Right);

        Assert.True(level.Board.Dead);
        Assert.Equal(new Vector2Int(3, 0), level.Cell);
        // Two carries, 1 to 2 and 2 to 3, then death in place of a third; the stop still has to
        // come, or the loop would play on.
        Assert.Equal(2, events.Starts);
        Assert.Equal(1, events.Stops);
        Assert.True(GlideTile.GlideLoopPlayer.IsAlive());
        Assert.False(GlideTile.GlideLoopPlayer!.IsPlaying);
    }

    [Fact]
    public void A_glide_loop_stopped_a_moment_ago_plays_again_at_the_next_glide()
    {
        using var level = new LevelFixture();
        level.AttachInput();
        level.Host.Step(2);
        var loop = new SharedLoopSound();
        var asset = new LoopAudioAsset { Name = "Loop", loopSubAsset = new AudioSubAsset(Silence()) };

        loop.Sound(asset);
        var player = loop.Player;
        Assert.True(loop.IsPlaying);
        loop.Silence();
        level.Host.Step(3); // well within the sound framework's one-second clean-up
        loop.Sound(asset);

        Assert.Same(player, loop.Player);
        Assert.True(loop.IsPlaying);
        level.Host.StepSeconds(2.5f);
        Assert.True(loop.IsPlaying); // a playing loop survives the clean-up
    }

    [Fact]
    public void A_glide_tile_without_a_loop_of_its_own_keeps_the_shared_loop()
    {
        using var level = new LevelFixture();
        var asset = new LoopAudioAsset { Name = "Loop" };
        var parent = new SceneObject("Tiles").Transform;
        TilePrimitives.CreateTile<GlideTile>(parent, new Vector2Int(0, 0)).SetGlideLoop(asset);

        // The loop is static and shared, so null from one tile must leave the asset set by another
        // in place.
        TilePrimitives.CreateTile<GlideTile>(parent, new Vector2Int(1, 0)).SetGlideLoop(null);

        Assert.Same(asset, GlideTile.GlideSoundLoop);
    }

    public static TheoryData<string, string, int, bool> SpringLandings => new()
    {
        // row (the spring at 1,0, jumping right), cells, landing x, dead
        { "@j..", "", 3, false },
        { "@j_.", "", 3, false },
        { "@j._", "", 3, true },
        { "@j__", "", 3, true },
        { "@j.#", "", 2, false },
        { "@j_#", "", 2, true },
        { "@j#.", "", 1, false },
        { "@j.B.", "", 2, false },
        { "@jB..", "", 1, false },
        { "@j.Fc", "", 2, false },
        { "@j.x", "", 3, true },
        { "@j.D", "", 3, true },
    };

    [Theory]
    [MemberData(nameof(SpringLandings))]
    public void Leaving_a_spring_jumps_two_cells_or_lands_short_when_the_second_is_taken(string row, string cells, int landX, bool dead)
    {
        using var level = LevelFixture.File([row], cells);
        if (level.Level.Map.TryGetValue(new Vector2Int(3, 0), out var far) && far is FloorTile floor)
            floor.walked = true;
        level.Move(Right);
        Assert.Equal(new Vector2Int(1, 0), level.Cell);

        level.Move(Right);

        Assert.Equal((new Vector2Int(landX, 0), dead), (level.Cell, level.Board.Dead));
        // A jump that goes nowhere costs no move, so just the step onto the spring is counted.
        Assert.Equal(landX == 1 ? 1 : 2, level.Board.MoveCounter);
    }

    [Fact]
    public void The_jump_arcs_from_the_springs_standing_point_and_peaks_above_the_middle()
    {
        using var level = LevelFixture.File(["@j.."]);
        level.Move(Right);
        // Mid-bounce, the character is above the spring's standing point.
        level.Host.Step(6);
        Assert.True(level.Player.Transform.Position.Y > level.StandPoint(1, 0).Y + 0.1f);
        Direction? announced = null;
        void Announce(Direction d, Board.PlayerState s, bool changed) => announced = d;
        JumpTile.OnAnimateDirection += Announce;

        // No frame runs before the position is compared below, so the jump itself has to put the
        // character back on the standing point, out of the middle of its bounce.
        level.Board.ManuallyMovePlayer(Right);
        var start = level.StandPoint(1, 0);
        var end = level.StandPoint(3, 0);
        Assert.Equal(start, level.Player.Transform.Position); // the jump's first frame, whatever the bounce was doing
        var highest = float.MinValue;
        while (level.Board.IsHandlingInput())
        {
            level.Host.Step();
            var p = level.Player.Transform.Position;
            // Frames need not fall on the exact middle of the two-cell jump, x = start + 1, so the
            // highest point within 0.1 of it is taken.
            if (p.X > start.X + 0.9f && p.X < start.X + 1.1f)
                highest = MathF.Max(highest, p.Y);
        }
        JumpTile.OnAnimateDirection -= Announce;

        Assert.Equal(Right, announced);
        Assert.InRange(highest - (start.Y + end.Y) / 2f, 0.4f, 0.46f);
        Assert.Equal(end, level.Player.Transform.Position);
    }

    [Fact]
    public void Standing_on_a_spring_bounces_with_a_spring_event_each_bounce_and_a_waiting_spring_ends_a_bounce_first()
    {
        using var level = LevelFixture.File(["@j.."], "at 1,0: wait_for_bounce = true");
        var bounces = 0;
        void Bounce() => bounces++;
        JumpTile.OnSpringJump += Bounce;
        var spring = level.At<JumpTile>(1, 0).GetComponent<TileSpring>()!;
        level.Move(Right);

        level.Host.StepSeconds(1f); // about two and a half bounces of π/8 s

        // One second holds 1 / 0.393, about 2.5 bounces, so the count is 2 or 3 depending on where
        // the first one began.
        Assert.InRange(bounces, 2, 3);
        Assert.InRange(level.Player.Transform.Position.Y - level.StandPoint(1, 0).Y, 0f, 0.56f);
        // A move asked for now waits for the bottom of a bounce before the jump starts.
        level.Host.Step(3);
        var before = bounces;
        level.Board.ManuallyMovePlayer(Right);
        level.Host.Step();
        // One frame after the request the character still idles on the spring: the jump is held
        // back until the bounce is down.
        Assert.True(level.At<JumpTile>(1, 0).IsIdling());
        level.Settle();
        Assert.Equal(new Vector2Int(3, 0), level.Cell);
        Assert.Equal(before, bounces);
        Assert.True(spring.Stretch <= 1.5f);
        JumpTile.OnSpringJump -= Bounce;
    }

    [Fact]
    public void The_character_visual_shows_the_glide_between_its_start_and_stop_and_squashes_at_a_bounce()
    {
        using var level = LevelFixture.File(["@ggg.j"]);
        var visual = level.Player.GetComponent<CharacterVisual3D>()!;
        // Move would run past the whole glide; started this way, it can be inspected while the
        // visual still shows it.
        level.Board.ManuallyMovePlayer(Right);
        level.Host.StepUntil(() => visual.IsGliding, 200);
        Assert.True(visual.glideStreaks!.ActiveSelf);

        level.Settle();

        Assert.False(visual.IsGliding);
        Assert.False(visual.glideStreaks.ActiveSelf);
        level.Move(Right);
        level.Host.StepSeconds(0.6f);
        Assert.True(visual.SpringJumps >= 1);
    }

    /// <summary>
    /// 4410 samples at 44100 a second last a tenth of a second, so a loop that plays for 2.5
    /// seconds has to repeat the clip about 25 times.
    /// </summary>
    private static Vellowick.Engine.Audio.AudioClip Silence() =>
        Vellowick.Engine.Audio.AudioClip.Create("silence", new float[4410], 1, 44100);
}

/// <summary>A glide tile that is deadly to land on by a forced step, as a trap reports it.</summary>
internal sealed class KillingGlideTile : GlideTile, ITrap
{
    /// <summary>
    /// Deadly when the character has just come onto this cell from another; for equal positions, as
    /// at rest, the answer is NotHit.
    /// </summary>
    public TrapResult WouldTriggerTrap(Vector2Int playerPos, Vector2Int oldPos) =>
        playerPos == Position && oldPos != playerPos ? TrapResult.DeadlyHit : TrapResult.NotHit;

    public System.Collections.IEnumerator WaitForTrapAnim()
    {
        yield break;
    }
}
