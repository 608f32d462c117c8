/*
 * Drives an Animator on a one-bone rig through the engine's frame loop and reads back the state
 * and the bone's position. A test sets bools or triggers, then steps the host, since transitions
 * are taken and poses applied during a step and not in the setter. The frame counts assume 64
 * frames a second, so 32 steps are half a second. xUnit makes a new instance for each test, so no
 * state or parameter carries over.
 */
using System.Numerics;
using Vellowick.Engine.Tests.Core;

namespace Vellowick.Engine.Tests.Rendering;

public class AnimatorTests : EngineTest
{
    private readonly Transform _bone;
    private readonly Animator _animator;

    /// <summary>
    /// A rig of one bone: "Rest" leaves it be, "Up" lifts it by 1, "Kick" (played once, 0.5 s) moves it 2 along x
    /// and goes back to "Rest", "Wave" (looping, 1 s) swings it by its time.
    /// </summary>
    public AnimatorTests()
    {
        var rig = new SceneObject("rig");
        _bone = rig.CreateChild("bone").Transform;
        // The callback sets the bones and the graph while the component is being added, before the
        // first step of a test.
        _animator = rig.AddComponent<Animator>(a =>
        {
            // The poses address bones by their index in this array, so p[0] is this bone.
            a.Bones = [_bone];
            // A transition without From can be taken from different states, which lets "Kick"
            // interrupt itself. A blend of 0 shows the new pose in the same step, so those tests
            // can expect exact positions.
            a.Graph = new AnimatorGraph
            {
                Entry = "Rest",
                States =
                [
                    new AnimationState { Name = "Rest", Pose = (_, _) => { } },
                    new AnimationState { Name = "Up", Pose = (_, p) => p[0] = p[0] with { Position = p[0].Position + Vector3.UnitY } },
                    new AnimationState
                    {
                        Name = "Kick", Loop = false, Length = 0.5f, Next = "Rest", NextBlend = 0f,
                        Pose = (_, p) => p[0] = p[0] with { Position = p[0].Position + 2 * Vector3.UnitX },
                    },
                    new AnimationState { Name = "Wave", Pose = (t, p) => p[0] = p[0] with { Position = new Vector3(0f, 0f, t) } },
                ],
                Transitions =
                [
                    new AnimationTransition { To = "Up", Bool = "Raised", Blend = 0f },
                    new AnimationTransition { From = "Up", To = "Rest", Bool = "Raised", BoolValue = false, Blend = 0f },
                    new AnimationTransition { To = "Kick", Trigger = "Kick", Blend = 0f, Restart = true },
                    new AnimationTransition { From = "Rest", To = "Wave", Trigger = "Wave", Blend = 0.5f },
                ],
            };
        });
    }

    [Fact]
    public void A_bool_holds_a_state_and_letting_it_go_leaves_it()
    {
        Host.Step();
        Assert.Equal("Rest", _animator.CurrentState);

        _animator.SetBool("Raised", true);
        // Three steps still give a height of 1, not 3: the pose function adds to a fresh rest pose
        // in each frame, not to the last result.
        Host.Step(3);
        Assert.Equal(("Up", 1f), (_animator.CurrentState, _bone.LocalPosition.Y));

        _animator.SetBool("Raised", false);
        Host.Step();
        Assert.Equal(("Rest", 0f), (_animator.CurrentState, _bone.LocalPosition.Y));
    }

    [Fact]
    public void A_trigger_plays_a_state_once_and_it_goes_on_to_the_next_when_its_time_is_up()
    {
        Host.Step();
        _animator.SetTrigger("Kick");
        // The step that takes the trigger enters the state at time 0 and already shows its pose.
        Host.Step();
        Assert.Equal(("Kick", 2f), (_animator.CurrentState, _bone.LocalPosition.X));
        Assert.False(_animator.IsTriggerSet("Kick")); // used up

        // Entry was at time 0, so 31 frames reach 31/64 s and the 32nd reaches 0.5 s, where Next
        // takes over with no blend.
        Host.Step(31); // just short of 0.5 s
        Assert.Equal("Kick", _animator.CurrentState);
        Host.Step();
        Assert.Equal(("Rest", 0f), (_animator.CurrentState, _bone.LocalPosition.X));
    }

    [Fact]
    public void A_trigger_that_restarts_its_state_plays_it_from_the_start()
    {
        Host.Step();
        _animator.SetTrigger("Kick");
        Host.Step(20);
        // The state is already "Kick", so the time goes back to 0 because the transition has
        // Restart set.
        _animator.SetTrigger("Kick");
        Host.Step();

        Assert.Equal(("Kick", 0f), (_animator.CurrentState, _animator.StateTime));
    }

    [Fact]
    public void A_trigger_that_no_transition_takes_is_dropped_rather_than_firing_later()
    {
        Host.Step();
        _animator.SetBool("Raised", true);
        Host.Step();
        _animator.SetTrigger("Wave"); // "Wave" leaves only from "Rest"
        Host.Step();
        _animator.SetBool("Raised", false);
        // The first step returns to "Rest" and the second would take the "Wave" transition if the
        // trigger had been kept.
        Host.Step(2);

        Assert.Equal("Rest", _animator.CurrentState);
    }

    [Fact]
    public void A_transition_blends_from_the_pose_shown_to_the_new_states_pose()
    {
        Host.Step();
        _animator.SetTrigger("Wave");
        Host.Step();
        // The blend has just begun, so the pose shown is still that of "Rest".
        Assert.Equal(0f, _bone.LocalPosition.Z, 4);

        Host.Step(16); // a quarter second: halfway through the blend, the wave at 0.25
        var z = _bone.LocalPosition.Z;
        // Half of 0.25 is 0.125. The range leaves room for a weight that does not grow in a
        // straight line.
        Assert.InRange(z, 0.05f, 0.2f);
        Host.Step(32); // past the blend: the wave's own pose
        // By now 48 frames, 0.75 s, have passed since entry. The remainder matches a loop of one
        // second.
        Assert.Equal(_animator.StateTime % 1f, _bone.LocalPosition.Z, 4);
    }
}
