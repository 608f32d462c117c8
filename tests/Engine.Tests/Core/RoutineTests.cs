/*
 * Pins down in which frame routines start, wait, resume and end, both for routines owned by a
 * component and for those run by StepScheduler. Most tests write "name@frame" entries to a local
 * list, step the host by hand and compare the whole list, so timing and order are checked
 * together. The frame count is 0 until the first Step, and a routine runs to its first wait inside
 * the call that starts it. The rest cover the ways a routine ends early, errors, odd yields and
 * allocation.
 */
using System.Collections;
using Vellowick.Engine;

namespace Vellowick.Engine.Tests.Core;

public class RoutineTests : EngineTest
{
    private readonly Probe _owner = AddProbe(new SceneObject("owner"), "o");

    /// <summary>
    /// Waits one frame per yield, so a routine started in frame s logs its end in frame s + frames;
    /// with 0 frames it ends within the call that starts it.
    /// </summary>
    private static IEnumerator Steps(List<string> log, string name, int frames)
    {
        log.Add($"{name}:start@{Time.FrameCount}");
        for (var i = 0; i < frames; i++)
            yield return null;
        log.Add($"{name}:end@{Time.FrameCount}");
    }

    [Fact]
    public void Start_runs_synchronously_to_the_first_wait()
    {
        var log = new List<string>();
        var handle = _owner.StartRoutine(Steps(log, "r", 2));
        Assert.Equal(["r:start@0"], log);
        Host.Step(2);
        Assert.Equal(["r:start@0", "r:end@2"], log);
        Assert.True(handle.IsDone);
    }

    [Fact]
    public void Nested_routine_resumes_its_caller_in_the_frame_it_ends_or_at_once()
    {
        var log = new List<string>();
        IEnumerator Outer()
        {
            yield return Steps(log, "inner", 3);
            log.Add($"outer:after@{Time.FrameCount}");
            // With no frames to wait, this routine has ended by the time StartRoutine returns.
            // Yielding its finished handle must cost no frame, so the last entry is still at frame
            // 3.
            var done = _owner.StartRoutine(Steps(log, "instant", 0));
            yield return done;
            log.Add($"outer:instant-after@{Time.FrameCount}");
        }
        _owner.StartRoutine(Outer());
        Host.Step(3);
        Assert.Equal(["inner:start@0", "inner:end@3", "outer:after@3", "instant:start@3", "instant:end@3", "outer:instant-after@3"], log);
    }

    [Fact]
    public void Seconds_wait_uses_scaled_time()
    {
        var log = new List<string>();
        IEnumerator R()
        {
            yield return Wait.Seconds(0.25f);
            log.Add($"after@{Time.FrameCount}");
        }
        _owner.StartRoutine(R());
        Host.Step(20);
        Assert.Equal(["after@16"], log); // 16 × 1/64 s = 0.25 s exactly
    }

    [Fact]
    public void Stop_by_handle_and_stop_all_are_safe_at_any_time()
    {
        var log = new List<string>();
        var a = _owner.StartRoutine(Steps(log, "a", 5));
        var b = _owner.StartRoutine(Steps(log, "b", 5));
        _owner.StopRoutine(a);
        // Stopping an ended routine again, or stopping null, must do nothing and leave b running.
        _owner.StopRoutine(a);
        _owner.StopRoutine(null);
        Host.Step();
        _owner.StopAllRoutines();
        // Ten frames are more than the five either routine needed, so a missing end entry proves
        // that both were stopped.
        Host.Step(10);
        Assert.Equal(["a:start@0", "b:start@0"], log);
        Assert.True(a.IsDone && b.IsDone);
    }

    [Fact]
    public void Stopping_runs_the_routines_finally_block()
    {
        var released = false;
        IEnumerator Busy()
        {
            try
            {
                // A C# iterator paused at a yield runs its finally block only when it is disposed,
                // so stopping must dispose it and not merely drop it. The flag is read with no
                // further Step, so this has to happen within StopRoutine.
                while (true)
                    yield return null;
            }
            finally
            {
                released = true;
            }
        }
        var h = _owner.StartRoutine(Busy());
        Host.Step();
        _owner.StopRoutine(h);
        Assert.True(released);
    }

    [Theory]
    [InlineData("destroy")]
    [InlineData("deactivate")]
    public void Routines_die_with_their_component_or_when_its_object_is_deactivated(string how)
    {
        var log = new List<string>();
        var h = _owner.StartRoutine(Steps(log, "r", 5));
        Host.Step();
        if (how == "destroy")
            Objects.Destroy(_owner.SceneObject);
        else
            _owner.SceneObject.SetActive(false);
        // Destroy waits for the end of the frame while SetActive acts at once; stepping on past
        // the routine's five frames lets one check serve both.
        Host.Step(10);
        Assert.True(h.IsDone);
        Assert.Equal(["r:start@0"], log);
    }

    [Fact]
    public void Disabling_the_component_keeps_its_routines()
    {
        var log = new List<string>();
        _owner.StartRoutine(Steps(log, "r", 2));
        // Unlike deactivating the object, this leaves the routine running, so it still ends in
        // frame 2.
        _owner.Enabled = false;
        Host.Step(2);
        Assert.Contains("r:end@2", log);
    }

    [Fact]
    public void Exception_ends_only_that_routine_and_is_logged()
    {
        var log = new List<string>();
        IEnumerator Bad()
        {
            yield return null;
            throw new InvalidOperationException("kaput");
        }
        IEnumerator WaitsForBad()
        {
            // The failure of the inner routine counts as its end: the caller resumes in the same
            // frame 1, and the unrelated routine goes on to frame 2.
            yield return Bad();
            log.Add($"resumed@{Time.FrameCount}");
        }
        _owner.StartRoutine(WaitsForBad());
        _owner.StartRoutine(Steps(log, "other", 2));
        Host.Step(3);
        Assert.True(Logs.Contains(LogLevel.Error, "kaput"));
        Assert.Equal(["other:start@0", "resumed@1", "other:end@2"], log);
    }

    [Fact]
    public void Starting_on_an_inactive_object_logs_and_returns_an_ended_handle()
    {
        _owner.SceneObject.SetActive(false);
        // The caller gets a handle that is already done, not null, so it can be waited on or
        // stopped like another.
        var h = _owner.StartRoutine(Steps([], "x", 1));
        Assert.True(h.IsDone);
        Assert.True(Logs.Contains(LogLevel.Error, "inactive"));
    }

    [Fact]
    public void Scheduler_runs_routines_of_no_object_and_waits_for_each_other()
    {
        var log = new List<string>();
        var first = StepScheduler.Run(Steps(log, "first", 2));
        IEnumerator Second()
        {
            // Waits on a handle started elsewhere, and resumes in the very frame in which that
            // routine ends.
            yield return first;
            log.Add($"second@{Time.FrameCount}");
        }
        var second = StepScheduler.Run(Second());
        Assert.True(StepScheduler.IsRunning(second));
        Host.Step(2);
        Assert.Equal(["first:start@0", "first:end@2", "second@2"], log);
        Assert.False(StepScheduler.IsRunning(second));
    }

    [Fact]
    public void Until_waits_for_the_condition_from_the_next_frame_on()
    {
        var flag = true;
        var log = new List<string>();
        IEnumerator R()
        {
            // The condition already holds, yet the routine goes on only in frame 1. The second
            // wait sees false in frames 2 and 3, and the flag set after them lets it go on in
            // frame 4.
            yield return Wait.Until(() => flag);
            log.Add($"a@{Time.FrameCount}");
            flag = false;
            yield return Wait.Until(() => flag);
            log.Add($"b@{Time.FrameCount}");
        }
        _owner.StartRoutine(R());
        Host.Step(3);
        flag = true;
        Host.Step();
        Assert.Equal(["a@1", "b@4"], log);
    }

    /// <summary>
    /// A rate of 0 in the data stands for RateFor(0), an animation of no length, which must still
    /// report 0 once before it ends.
    /// </summary>
    [Theory]
    [InlineData(5f, new[] { 0f, 5f / 64, 10f / 64 })]
    [InlineData(0f, new[] { 0f })]
    public void At_rate_counts_frames_the_same_way(float rate, float[] expectedBeforeEnd)
    {
        var seen = new List<float>();
        var ended = false;
        var r = rate == 0 ? Animate.RateFor(0) : rate;
        _owner.StartRoutine(Animate.AtRate(r, seen.Add, () => ended = true));
        Host.Step(100);
        Assert.True(ended);
        Assert.Equal(expectedBeforeEnd, seen.Take(expectedBeforeEnd.Length));
        // At rate 5 the values reported are k × 5/64 for k = 0 to 12. The last is 60/64, and the
        // next would be 65/64, past the end, so it is not reported.
        var expectedFrames = rate == 0 ? 1 : 13; // f reaches 1 in the 13th step at 5/64 per frame
        Assert.Equal(expectedFrames, seen.Count);
    }

    [Fact]
    public void A_yield_the_engine_does_not_know_waits_a_frame_and_is_warned_about_once_per_type()
    {
        var log = new List<string>();
        IEnumerator Odd()
        {
            yield return 5;
            log.Add($"a@{Time.FrameCount}");
            yield return 7;
            yield return "later";
            log.Add($"b@{Time.FrameCount}");
        }
        _owner.StartRoutine(Odd());
        StepScheduler.Run(Odd());
        Host.Step(4);

        // Each unknown value costs one frame: 5 leads to frame 1, then 7 and "later" together to
        // frame 3. Both routines do the same, so each entry appears twice.
        Assert.Equal(["a@1", "a@1", "b@3", "b@3"], log);
        var warnings = Logs.Messages(LogLevel.Warning).ToList();
        // The two routines yield six unknown values but only two types, so there are two warnings.
        // The owner's routine starts first and is the one named for Int32.
        Assert.Equal(2, warnings.Count);
        Assert.Contains("on 'owner' (Probe) yielded a Int32", warnings[0], StringComparison.Ordinal);
        Assert.Contains("yielded a String", warnings[1], StringComparison.Ordinal);
    }

    [Fact]
    public void Waiting_routines_allocate_nothing_per_frame()
    {
        static IEnumerator Forever()
        {
            // One wait object is yielded again and again so that the test's own iterator allocates
            // nothing; a million seconds keeps it from ending during the test.
            var w = Wait.Seconds(1e6f);
            while (true)
                yield return w;
        }
        for (var i = 0; i < 50; i++)
        {
            _owner.StartRoutine(Forever());
            StepScheduler.Run(Forever());
        }
        // A few frames run before measuring, so that one-time allocations of the first frames are
        // not counted.
        Host.Step(5);
        var before = GC.GetAllocatedBytesForCurrentThread();
        Host.Step(100);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
