/*
 * Checks how reports about the character become animation: triggers, flags, turning and poses.
 * Some tests create a character of their own, call CharacterVisual3D directly as the board or a
 * spring would, and read the Animator's triggers and bools. The others play a short level and
 * watch the Animator's current state over the frames, which covers the whole path from a move to
 * the model.
 */
using System.Globalization;
using System.Numerics;
using Controllers;
using Tiles;
using Vellowick.Engine;
using static Controllers.Board.PlayerState;
using static Controllers.Direction;

namespace Vellowick.Game.Tests.BoardTests;

public class CharacterVisualTests
{
    /// <summary>
    /// The rules test looks only for these triggers, so one missing here would go unnoticed. Their
    /// order is the order in which several set at once are joined.
    /// </summary>
    private static readonly string[] Triggers =
    [
        CharacterVisual3D.Reset, CharacterVisual3D.Step1, CharacterVisual3D.Step2, CharacterVisual3D.Trip,
        CharacterVisual3D.Push, CharacterVisual3D.SpringJump,
    ];

    /// <summary>A character of its own, beside any the board has.</summary>
    private static (CharacterVisual3D Visual, Animator Animator) Character()
    {
        var character = CharacterModel.Create();
        return (character.GetComponent<CharacterVisual3D>()!, character.GetComponent<Animator>()!);
    }

    /// <summary>
    /// Waits add up along a row. In the stumble row the unchanged reports come 0.5, 0.9 and 1.1
    /// seconds after the first trip, so only the last of them trips again; the s that follows 0.1
    /// seconds later trips as well, because it is a change. For a push even 2 seconds do not help
    /// without a change. The last row shows that standing does not restart the alternation of
    /// steps.
    /// </summary>
    public static TheoryData<string, string> Rules => new()
    {
        // what the board (or a spring) reports, each with the seconds waited before it: W a walking step, J a
        // spring's jump, s/S a stumble with and without a change of state or facing, p/P the same for a push,
        // T standing; and the triggers set by each report ("-" for none)
        { "W W W W", "Step2 Step1 Step2 Step1" },
        { "W J W", "Step2 Step1 Step2" },
        { "s S+0.5 S+0.4 S+0.2 s+0.1", "Trip - - Trip Trip" },
        { "p P P+2 p", "Push - - Push" },
        { "W T W", "Step2 Reset Step1" },
    };

    [Theory]
    [MemberData(nameof(Rules))]
    public void The_visual_triggers_steps_in_turn_trips_at_most_once_a_second_and_pushes_only_on_a_change(string reports, string expected)
    {
        using var run = new LevelFixture();
        var (visual, animator) = Character();
        run.Host.Step();
        var seen = new List<string>();

        foreach (var report in reports.Split(' '))
        {
            // The number starts at index 2, behind the letter and the plus sign: "S+0.5" waits 0.5
            // seconds, a bare letter 0. The invariant culture reads the point as a decimal point
            // whatever the system's language.
            var wait = report.Length > 1 ? float.Parse(report[2..], CultureInfo.InvariantCulture) : 0f;
            run.Host.StepSeconds(wait);
            // Clears what earlier reports set, so that only the triggers of this report are
            // recorded.
            animator.ResetTriggers();
            switch (report[0])
            {
                case 'W': visual.OnAnimateDirection(Up, Walking, true); break;
                case 'J': visual.OnAnimateDirection(Right, Walking, true); break; // a spring reports its jump so
                case 's': visual.OnAnimateDirection(Left, Stumbling, true); break;
                case 'S': visual.OnAnimateDirection(Left, Stumbling, false); break;
                case 'p': visual.OnAnimateDirection(Down, Pushing, true); break;
                case 'P': visual.OnAnimateDirection(Down, Pushing, false); break;
                case 'T': visual.OnAnimateDirection(Down, Standing, true); break;
            }
            var set = Triggers.Where(animator.IsTriggerSet).ToList();
            seen.Add(set.Count == 0 ? "-" : string.Join('+', set));
        }

        Assert.Equal(expected, string.Join(' ', seen));
    }

    [Fact]
    public void Standing_lets_go_of_the_fall_and_the_glide_and_a_glide_is_shown_only_by_the_glide_events()
    {
        using var run = new LevelFixture();
        var (visual, animator) = Character();

        // Both states are reported, but only Falling sets its flag; the glide flag waits for
        // OnGlideStart.
        visual.OnAnimateDirection(Up, Falling, true);
        visual.OnAnimateDirection(Up, Board.PlayerState.Gliding, true);
        Assert.True(animator.GetBool(CharacterVisual3D.Falling));
        Assert.False(animator.GetBool(CharacterVisual3D.Gliding));
        visual.OnGlideStart();
        Assert.True(visual.IsGliding && visual.glideStreaks!.ActiveSelf);

        visual.OnAnimateDirection(Up, Standing, true);

        Assert.False(animator.GetBool(CharacterVisual3D.Falling) || animator.GetBool(CharacterVisual3D.Gliding));
        Assert.False(visual.glideStreaks.ActiveSelf);
        // The value 9 stands for a state the visual does not handle, which must throw rather than
        // pass silently.
        Assert.Throws<ArgumentOutOfRangeException>(() => visual.OnAnimateDirection(Up, (Board.PlayerState)9, true));
    }

    [Fact]
    public void A_half_turn_at_the_default_speed_takes_one_and_eight_tenths_seconds()
    {
        using var run = new LevelFixture();
        var (visual, _) = Character();
        var character = visual.SceneObject;
        // At 100 degrees a second a half turn takes 180 / 100 = 1.8 seconds. The end is noticed
        // only at a frame, so the range allows one frame more.
        visual._rotationSpeed = 100f;
        run.Host.Step();

        visual.OnAnimateDirection(Down, Standing, true);
        var frames = run.Host.StepUntil(() => Rotations.Angle(character.Transform.Rotation, Rotations.LookRotation(-Vector3.UnitZ)) < 1e-3f, 400);

        Assert.InRange(frames * run.Host.FrameTime, 1.8f, 1.8f + run.Host.FrameTime);
    }

    public static TheoryData<string[], Direction, string> Poses => new()
    {
        // the level ('@' the start), the move, a pose the model takes on the way
        { ["@.."], Right, "Step2" },
        { ["@B#"], Right, "Push" },
        { ["@ggg."], Right, "Glide" },
        { ["@g_"], Right, "Fall" },
        { ["@O"], Right, "Victory" },
    };

    [Theory]
    [MemberData(nameof(Poses))]
    public void The_model_takes_the_pose_of_what_the_character_does(string[] rows, Direction move, string pose)
    {
        using var level = LevelFixture.File(rows);
        var animator = level.Player.GetComponent<Animator>()!;
        level.Host.Step(2);

        // The move is only started here, so that the frames in which it runs can be watched.
        level.Board.ManuallyMovePlayer(move);
        var states = new HashSet<string?>();
        // The state is noted before the test for stopping, so even a pose held for one frame is
        // kept. If the pose does not come, the wait ends at 200 frames and the assertion fails.
        level.Host.StepUntil(() =>
        {
            states.Add(animator.CurrentState);
            return !level.Board.IsHandlingInput() && states.Contains(pose);
        }, 200);

        Assert.Contains(pose, states);
    }

    [Fact]
    public void A_spring_bounce_shows_the_jump()
    {
        using var level = LevelFixture.File(["@j.."]);
        var animator = level.Player.GetComponent<Animator>()!;
        level.Move(Right);

        var jumped = level.Host.StepUntil(() => animator.CurrentState == "Jump", 200);

        // StepUntil returns the frames it ran, so a result below the limit means the jump was
        // seen.
        Assert.True(jumped < 200);
        Assert.True(level.Player.GetComponent<CharacterVisual3D>()!.SpringJumps >= 1);
    }
}
