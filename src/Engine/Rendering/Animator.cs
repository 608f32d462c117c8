using System.Numerics;

namespace Vellowick.Engine;

/// <summary>The pose of one bone: its local position, rotation and scale.</summary>
public readonly record struct BonePose(Vector3 Position, Quaternion Rotation, Vector3 Scale)
{
    public static BonePose Of(Transform bone) => new(bone.LocalPosition, bone.LocalRotation, bone.LocalScale);

    /// <summary>From a towards b by t (0 gives a, 1 gives b).</summary>
    public static BonePose Blend(in BonePose a, in BonePose b, float t) => new(
        Vector3.Lerp(a.Position, b.Position, t),
        Rotations.Slerp(a.Rotation, b.Rotation, t),
        Vector3.Lerp(a.Scale, b.Scale, t));

    public void ApplyTo(Transform bone)
    {
        bone.LocalPosition = Position;
        bone.LocalRotation = Rotation;
        bone.LocalScale = Scale;
    }
}

/// <summary>Poses the bones at a time into a state (seconds of animation time); the pose holds the rest pose when called.</summary>
public delegate void PoseFunction(float time, Span<BonePose> pose);

/// <summary>One state of an animator: a pose over time, looping or played once and then left for <see cref="Next"/>.</summary>
public sealed class AnimationState
{
    public required string Name { get; init; }

    public required PoseFunction Pose { get; init; }

    /// <summary>Seconds of animation time a run of the state lasts.</summary>
    public float Length { get; init; } = 1f;

    public bool Loop { get; init; } = true;

    /// <summary>The state a state that does not loop goes on to when its time is up (it holds its last pose when none).</summary>
    public string? Next { get; init; }

    /// <summary>Seconds of animation time the blend into <see cref="Next"/> takes.</summary>
    public float NextBlend { get; init; } = 0.5f;
}

/// <summary>
/// A way from one state (or any) to another, taken when its condition holds: a trigger that is set (and is used
/// up by it), or a bool parameter with the given value. A transition into the state that plays now is taken only
/// when it restarts it.
/// </summary>
public sealed class AnimationTransition
{
    /// <summary>The state it leaves from; none for any state.</summary>
    public string? From { get; init; }

    public required string To { get; init; }

    public string? Trigger { get; init; }

    public string? Bool { get; init; }

    public bool BoolValue { get; init; } = true;

    /// <summary>Seconds of animation time the blend from the pose shown to the new state takes.</summary>
    public float Blend { get; init; } = 0.5f;

    /// <summary>Taken also when the state it goes to is the one playing, which then starts over.</summary>
    public bool Restart { get; init; }
}

/// <summary>The states and transitions of an animator, and the state it starts in.</summary>
public sealed class AnimatorGraph
{
    public required string Entry { get; init; }

    public List<AnimationState> States { get; init; } = [];

    /// <summary>Asked in order; the first that applies is taken.</summary>
    public List<AnimationTransition> Transitions { get; init; } = [];

    public AnimationState? State(string name) => States.Find(s => s.Name == name);
}

/// <summary>
/// Plays procedural poses on a rig of bones through named parameters. Each frame, after the frame's updates, it
/// advances its time by the frame time × <see cref="Speed"/>, takes the first transition whose condition holds,
/// poses the bones for the state it is in and blends there from the pose it showed when the transition began.
/// A trigger lasts until a transition uses it or the frame's evaluation ends, so a trigger that no transition
/// wants is dropped rather than firing later; bools last until set again.
/// </summary>
public sealed class Animator : Component
{
    private readonly HashSet<string> _triggers = [];
    private readonly Dictionary<string, bool> _bools = [];
    private readonly List<BonePose> _rest = [];
    private BonePose[] _pose = [];
    private BonePose[] _from = [];
    private AnimationState? _state;
    private float _blend;
    private float _blended;

    public AnimatorGraph? Graph;

    /// <summary>The bones posed, in the order the states' pose functions see them.</summary>
    public List<Transform> Bones = [];

    /// <summary>Animation time per second of frame time.</summary>
    public float Speed = 1f;

    /// <summary>The state playing now, or none before the first evaluation.</summary>
    public string? CurrentState => _state?.Name;

    /// <summary>Animation time since the state began.</summary>
    public float StateTime { get; private set; }

    public void SetTrigger(string name) => _triggers.Add(name);

    public void ResetTrigger(string name) => _triggers.Remove(name);

    /// <summary>Drops every trigger that is set.</summary>
    public void ResetTriggers() => _triggers.Clear();

    public bool IsTriggerSet(string name) => _triggers.Contains(name);

    public void SetBool(string name, bool value) => _bools[name] = value;

    public bool GetBool(string name) => _bools.TryGetValue(name, out var value) && value;

    protected override void OnCreated() => TakeRestPose();

    /// <summary>Takes the bones' present local transforms as the rest pose that every state starts from.</summary>
    public void TakeRestPose()
    {
        _rest.Clear();
        foreach (var bone in Bones)
            _rest.Add(bone.IsAlive() ? BonePose.Of(bone) : new BonePose(Vector3.Zero, Quaternion.Identity, Vector3.One));
        _pose = new BonePose[_rest.Count];
        _from = new BonePose[_rest.Count];
    }

    protected override void OnLateUpdate() => Evaluate(Time.DeltaTime);

    /// <summary>One step of the animator by a frame time.</summary>
    public void Evaluate(float deltaTime)
    {
        if (Graph is null)
            return;
        if (_pose.Length != Bones.Count)
            TakeRestPose();
        var dt = deltaTime * Speed;
        if (_state is null)
        {
            Enter(Graph.State(Graph.Entry), 0f);
        }
        else
        {
            StateTime += dt;
            _blended += dt;
        }

        var taken = false;
        foreach (var t in Graph.Transitions)
        {
            if (t.From is not null && t.From != _state?.Name)
                continue;
            if (t.To == _state?.Name && !t.Restart)
                continue;
            if (t.Trigger is not null && !_triggers.Contains(t.Trigger))
                continue;
            if (t.Bool is not null && GetBool(t.Bool) != t.BoolValue)
                continue;
            if (t.Trigger is not null)
                _triggers.Remove(t.Trigger);
            Enter(Graph.State(t.To), t.Blend);
            taken = true;
            break;
        }
        if (!taken && _state is { Loop: false, Next: { } next } && StateTime >= _state.Length)
            Enter(Graph.State(next), _state.NextBlend);
        _triggers.Clear();

        if (_state is null)
            return;
        Sample(_state, _pose);
        if (_blended < _blend)
        {
            var w = MathX.SmoothStep(0f, 1f, _blended / _blend);
            for (var i = 0; i < _pose.Length; i++)
                _pose[i] = BonePose.Blend(_from[i], _pose[i], w);
        }
        for (var i = 0; i < Bones.Count; i++)
        {
            if (Bones[i].IsAlive())
                _pose[i].ApplyTo(Bones[i]);
        }
    }

    /// <summary>Starts a state, blending from the pose the bones show now.</summary>
    private void Enter(AnimationState? state, float blend)
    {
        if (state is null)
            return;
        for (var i = 0; i < Bones.Count && i < _from.Length; i++)
            _from[i] = Bones[i].IsAlive() ? BonePose.Of(Bones[i]) : _rest[i];
        _state = state;
        StateTime = 0f;
        _blend = blend;
        _blended = 0f;
    }

    private void Sample(AnimationState state, BonePose[] pose)
    {
        for (var i = 0; i < pose.Length; i++)
            pose[i] = _rest[i];
        var time = state.Loop && state.Length > 0f ? StateTime % state.Length : Math.Min(StateTime, state.Length);
        state.Pose(time, pose);
    }
}
