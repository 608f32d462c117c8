/*
 * Runs enumerator-based routines for a world by stepping their bodies on the caller's stack. Start
 * runs a body to its first wait: Advance steps it, and BeginWait turns each yielded value into a
 * WaitKind and its data on the RoutineHandle. ResumeFrame later goes through the component-owned
 * routines, then the scheduler's, and advances those whose wait is over; ResumeEndOfFrame serves a
 * queue of its own. Finish ends a started routine and wakes its waiters. Ended handles stay in the
 * lists until ResumeFrame removes them, so code that walks a list must check IsDone.
 */
using System.Collections;

namespace Vellowick.Engine;

/// <summary>
/// A running routine. Engine routines belong to a component; scheduler routines to nothing.
/// The handle stays valid after the routine ended; stopping it then is harmless.
/// </summary>
public sealed class RoutineHandle
{
    internal RoutineHandle(IEnumerator body, Component? owner, long order)
    {
        Body = body;
        Owner = owner;
        Order = order;
    }

    internal IEnumerator Body;
    internal readonly Component? Owner;
    internal readonly long Order;
    /// <summary>
    /// Tells which wait data counts: ResumeAt for Seconds and Realtime, Condition for Until and
    /// While, Inner and WakeRequested for Routine. The other fields may still hold values from an
    /// earlier wait.
    /// </summary>
    internal WaitKind Kind;
    /// <summary>
    /// On the scaled clock for Seconds, on the unscaled clock for Realtime.
    /// </summary>
    internal double ResumeAt;
    internal long SetFrame;
    internal Func<bool>? Condition;
    internal RoutineHandle? Inner;
    /// <summary>
    /// Set when the body yields a nested enumerator. Stopping this routine stops that child too,
    /// whereas a routine yielded as a handle goes on by itself.
    /// </summary>
    internal RoutineHandle? ImplicitChild;
    internal AsyncOperation? Operation;
    internal List<RoutineHandle>? Waiters;
    internal bool WakeRequested;
    /// <summary>
    /// True while MoveNext is on the stack, which tells Stop not to dispose a body in the middle of
    /// its own step.
    /// </summary>
    internal bool Executing;

    public bool IsDone { get; internal set; }

    public bool IsRunning => !IsDone;

    /// <summary>True for a routine that belongs to no component.</summary>
    public bool IsScheduled => Owner is null;
}

internal enum WaitKind
{
    None,
    NextFrame,
    Seconds,
    Realtime,
    EndOfFrame,
    Until,
    While,
    Routine,
    Operation,
}

/// <summary>
/// Runs engine routines and the step-routine scheduler's routines. A start runs to the first wait; a
/// routine waiting on another resumes in the same frame the other ends (at once if it already ended).
/// </summary>
public sealed class RoutineRunner
{
    private readonly World _world;
    private readonly List<RoutineHandle> _engine = [];
    private readonly List<RoutineHandle> _scheduled = [];
    private readonly List<RoutineHandle> _endOfFrame = [];
    /// <summary>
    /// Reused from call to call, so resuming the queue needs no new list each frame.
    /// </summary>
    private readonly List<RoutineHandle> _endOfFrameBatch = [];
    private long _order;
    /// <summary>
    /// Lets ResumeFrame skip the clean-up of both lists when no routine has ended.
    /// </summary>
    private bool _anyDone;

    // Yields the runner does not know wait a frame, said once per type.
    private readonly HashSet<Type> _unknownYields = [];

    internal RoutineRunner(World world) => _world = world;

    /// <summary>
    /// Ended routines linger in the list until the next clean-up, so they are filtered out here.
    /// </summary>
    public int EngineCount => _engine.Count(r => !r.IsDone);
    public int ScheduledCount => _scheduled.Count(r => !r.IsDone);

    public RoutineHandle Start(IEnumerator body, Component? owner)
    {
        ArgumentNullException.ThrowIfNull(body);
        var handle = new RoutineHandle(body, owner, ++_order);
        // A refused start returns a handle that is already done, without running the body. A
        // routine that yields it therefore goes on at once instead of waiting forever.
        if (owner is not null && (owner.IsDestroyed || !owner.SceneObject.ActiveInHierarchy))
        {
            Log.Error($"Routine couldn't be started because '{owner.Name}' is inactive or destroyed.");
            handle.IsDone = true;
            return handle;
        }
        (owner is null ? _scheduled : _engine).Add(handle);
        // The handle is in its list before the first step, so a StopAllOf called from inside that
        // step finds it.
        Advance(handle);
        return handle;
    }

    public void Stop(RoutineHandle? handle)
    {
        if (handle is null || handle.IsDone)
            return;
        // The child goes first. Its Finish only sets a wake request on this routine, which is then
        // finished itself before any pass could act on it.
        if (handle.ImplicitChild is { IsDone: false } child)
            Stop(child);
        Finish(handle, wakeAtOnce: false);
        // Disposing a suspended iterator runs its pending finally blocks.
        if (!handle.Executing && handle.Body is IDisposable d)
        {
            try
            {
                d.Dispose();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Routine clean-up failed");
            }
        }
    }

    public void StopAllOf(Component owner)
    {
        // Clean-up code run by Stop may start routines and lengthen the list. Indexing tolerates
        // that, where a foreach would throw.
        for (var i = 0; i < _engine.Count; i++)
        {
            var r = _engine[i];
            if (!r.IsDone && r.Owner == owner)
                Stop(r);
        }
    }

    internal void StopEverything()
    {
        // Works on a copy for the same reason: a finally block may add to the list during the
        // loop.
        foreach (var r in _engine.ToArray())
            Stop(r);
        foreach (var r in _scheduled.ToArray())
            Stop(r);
        _engine.Clear();
        _scheduled.Clear();
        _endOfFrame.Clear();
    }

    private void Advance(RoutineHandle r)
    {
        // Goes round again whenever a wait is already satisfied, so one call can take several
        // steps. A body that yields a finished handle, for example, gets its next MoveNext
        // straight away.
        while (!r.IsDone)
        {
            bool more;
            r.Executing = true;
            try
            {
                more = r.Body.MoveNext();
            }
            catch (Exception e)
            {
                r.Executing = false;
                Log.Exception(e, r.Owner is null ? "Scheduled routine failed" : $"Routine on '{r.Owner.Name}' ({r.Owner.GetType().Name}) failed");
                // A failed routine counts as ended: its waiters go on just as after a normal end,
                // and the exception reaches them only through the log.
                Finish(r, wakeAtOnce: true);
                return;
            }
            r.Executing = false;
            if (r.IsDone)
                return; // stopped from inside its own step
            if (!more)
            {
                Finish(r, wakeAtOnce: true);
                return;
            }
            if (BeginWait(r, r.Body.Current))
                return;
        }
    }

    /// <summary>Sets up the wait; false when it is already satisfied and the routine goes on at once.</summary>
    private bool BeginWait(RoutineHandle r, object? yielded)
    {
        r.SetFrame = _world.Clock.FrameCount;
        // The flag is not cleared on resuming, so a request left from an earlier wait would end a
        // new wait on a routine too early.
        r.WakeRequested = false;
        switch (yielded)
        {
            case null:
                r.Kind = WaitKind.NextFrame;
                return true;
            case WaitSeconds s:
                r.Kind = WaitKind.Seconds;
                // With the clock at 5.0, a wait of 0.5 gives 5.5: a frame at 5.3 does not resume
                // it, one at 5.6 does.
                r.ResumeAt = _world.Clock.Time + s.Seconds;
                return true;
            case WaitSecondsRealtime s:
                r.Kind = WaitKind.Realtime;
                r.ResumeAt = _world.Clock.UnscaledTime + s.Seconds;
                return true;
            case WaitEndOfFrame:
                r.Kind = WaitKind.EndOfFrame;
                _endOfFrame.Add(r);
                return true;
            case WaitUntil u:
                r.Kind = WaitKind.Until;
                r.Condition = u.Condition;
                return true;
            case WaitWhile w:
                r.Kind = WaitKind.While;
                r.Condition = w.Condition;
                return true;
            case RoutineHandle other:
                return WaitOn(r, other);
            case IEnumerator nested:
                // The child shares the owner and so ends with it. If it finishes during Start,
                // WaitOn returns false and the parent goes on in the same frame.
                var child = Start(nested, r.Owner is { IsDestroyed: false } ? r.Owner : null);
                r.ImplicitChild = child;
                return WaitOn(r, child);
            case AsyncOperation op:
                if (op.IsDone)
                    return false;
                r.Kind = WaitKind.Operation;
                r.Operation = op;
                return true;
            default:
                if (_unknownYields.Add(yielded.GetType()))
                    Log.Warning($"A routine {OwnerOf(r)} yielded a {yielded.GetType().Name}, which is no wait the engine knows; it waits for the next frame (said once per type).");
                r.Kind = WaitKind.NextFrame;
                return true;
        }
    }

    private static string OwnerOf(RoutineHandle r) =>
        r.Owner is null ? "of the scheduler" : $"on '{r.Owner.Name}' ({r.Owner.GetType().Name})";

    private static bool WaitOn(RoutineHandle r, RoutineHandle other)
    {
        // Waiting on itself could never end, so it counts as satisfied, like a routine that is
        // done.
        if (other.IsDone || other == r)
            return false;
        r.Kind = WaitKind.Routine;
        r.Inner = other;
        (other.Waiters ??= []).Add(r);
        return true;
    }

    private void Finish(RoutineHandle r, bool wakeAtOnce)
    {
        if (r.IsDone)
            return;
        // Marked done before any waiter runs, so a waiter that stops or yields this routine again
        // finds it ended.
        r.IsDone = true;
        r.Kind = WaitKind.None;
        r.Condition = null;
        r.Operation = null;
        _anyDone = true;
        var waiters = r.Waiters;
        r.Waiters = null;
        if (waiters is null)
            return;
        foreach (var w in waiters)
        {
            // A waiter may have been stopped by an earlier one in this loop, or have moved on to
            // another wait.
            if (w.IsDone || w.Kind != WaitKind.Routine || w.Inner != r)
                continue;
            w.Inner = null;
            if (w.ImplicitChild == r)
                w.ImplicitChild = null;
            if (wakeAtOnce)
            {
                w.Kind = WaitKind.None;
                // Ends cascade: if A waits on B and B on C, the end of C advances B, and if B then
                // ends, A goes on within the same call.
                Advance(w);
            }
            else
            {
                // After a stop the waiter does not run inside the Stop call; Resume picks it up
                // when it next reaches it.
                w.WakeRequested = true;
            }
        }
    }

    internal void ResumeFrame()
    {
        Resume(_engine);
        Resume(_scheduled);
        if (_anyDone)
        {
            // Reset before the removal, which comes after both passes so that indexes stay valid
            // while routines run.
            _anyDone = false;
            _engine.RemoveAll(static r => r.IsDone);
            _scheduled.RemoveAll(static r => r.IsDone);
        }
    }

    private void Resume(List<RoutineHandle> list)
    {
        var frame = _world.Clock.FrameCount;
        var time = _world.Clock.Time;
        var unscaled = _world.Clock.UnscaledTime;
        // Fixed up front: routines started during the pass have already run to their first wait
        // and are not visited until the next one.
        var count = list.Count;
        for (var i = 0; i < count; i++)
        {
            var r = list[i];
            if (r.IsDone)
                continue;
            if (r.Owner is not null && (r.Owner.IsDestroyed || !r.Owner.SceneObject.ActiveInHierarchy))
            {
                // Deactivating the owner ends the routine for good; activating it again does not
                // resume it.
                Stop(r);
                continue;
            }
            bool ready;
            switch (r.Kind)
            {
                case WaitKind.NextFrame:
                    // A wait set in frame 10 is ready from frame 11 at the earliest, even for zero
                    // seconds or a condition that already holds.
                    ready = r.SetFrame < frame;
                    break;
                case WaitKind.Seconds:
                    ready = r.SetFrame < frame && time >= r.ResumeAt;
                    break;
                case WaitKind.Realtime:
                    ready = r.SetFrame < frame && unscaled >= r.ResumeAt;
                    break;
                case WaitKind.Until:
                    ready = r.SetFrame < frame && Check(r, expected: true);
                    break;
                case WaitKind.While:
                    ready = r.SetFrame < frame && Check(r, expected: false);
                    break;
                case WaitKind.Routine:
                    ready = r.WakeRequested;
                    break;
                case WaitKind.Operation:
                    ready = r.Operation is null || r.Operation.IsDone;
                    break;
                default:
                    ready = false;
                    break;
            }
            // IsDone is tested again because evaluating the condition may have stopped the
            // routine.
            if (!ready || r.IsDone)
                continue;
            r.Kind = WaitKind.None;
            Advance(r);
        }
    }

    private bool Check(RoutineHandle r, bool expected)
    {
        try
        {
            return r.Condition!() == expected;
        }
        catch (Exception e)
        {
            Log.Exception(e, "Routine wait condition failed");
            // A throwing condition ends its routine, so it is not evaluated and logged again every
            // frame.
            Stop(r);
            return false;
        }
    }

    internal void ResumeEndOfFrame()
    {
        if (_endOfFrame.Count == 0)
            return;
        _endOfFrameBatch.Clear();
        // Resuming from a copy lets a routine that yields another end-of-frame wait join the
        // emptied queue, to run at the next call rather than in this loop.
        _endOfFrameBatch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var r in _endOfFrameBatch)
        {
            if (r.IsDone || r.Kind != WaitKind.EndOfFrame)
                continue;
            r.Kind = WaitKind.None;
            Advance(r);
        }
        _endOfFrameBatch.Clear();
    }
}

/// <summary>The step-routine scheduler: routines tied to no object.</summary>
public static class StepScheduler
{
    /// <summary>
    /// Without an owner, no object's deactivation or destruction stops the routine.
    /// </summary>
    public static RoutineHandle Run(IEnumerator routine) => World.Current.Routines.Start(routine, null);

    public static void Stop(RoutineHandle? handle) => World.Current.Routines.Stop(handle);

    public static bool IsRunning(RoutineHandle? handle) => handle is { IsDone: false };

    /// <summary>Waits until the given routine is done (yield the result).</summary>
    public static RoutineHandle WaitUntilDone(RoutineHandle handle) => handle;
}

/// <summary>The shared "at rate r" progress: f starts at 0 and grows by r × frame time each frame.</summary>
public static class Animate
{
    /// <summary>Rate for a duration; a duration of 0 or less makes f jump by 1 per frame.</summary>
    public static float RateFor(float duration) => duration <= 0 ? float.PositiveInfinity : 1f / duration;

    /// <summary>The next value of f at <paramref name="rate"/>.</summary>
    public static float Step(float f, float rate, float deltaTime) =>
        float.IsPositiveInfinity(rate) ? f + 1f : f + rate * deltaTime;

    /// <summary>
    /// Each frame: <paramref name="frame"/>(f) while f is below 1, starting at f = 0 in the first frame; in the
    /// frame in which f reaches 1, <paramref name="last"/> runs instead (or <paramref name="frame"/>(1) when null).
    /// </summary>
    public static IEnumerator AtRate(float rate, Action<float> frame, Action? last = null)
    {
        // At rate 2 and 0.2 s per frame, f goes 0, 0.4, 0.8, 1.2: three calls of frame, then the
        // closing call in the fourth frame. The rate must be positive for f to get there.
        var f = 0f;
        while (true)
        {
            if (f >= 1f)
            {
                if (last is null)
                    frame(1f);
                else
                    last();
                yield break;
            }
            frame(f);
            yield return null;
            // Read after the yield, so the step uses the time of the frame that resumed the
            // routine.
            f = Step(f, rate, Time.DeltaTime);
        }
    }
}
