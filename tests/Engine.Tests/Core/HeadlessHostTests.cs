/*
 * Checks that a HeadlessHost run is repeatable, that its clock is exact and that it counts the
 * scene objects made in a frame. Small private components do the work inside frames: one moves by
 * input and waits random times, the other builds and copies a tree. Each test steps the host by
 * hand and then compares traces, times or counts.
 */
using System.Collections;
using System.Numerics;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;
using Vellowick.Engine.Input;
using Vellowick.Engine.Tests.Input;

namespace Vellowick.Engine.Tests.Core;

public class HeadlessHostTests
{
    /// <summary>
    /// Records position and random draws with frame numbers, so any drift in input, time or
    /// randomness between two runs shows up as a differing line.
    /// </summary>
    private sealed class Wanderer : Component
    {
        public readonly List<string> Trace = [];

        protected override void OnFirstRun() => StartRoutine(Hop());

        protected override void OnUpdate()
        {
            var move = InputMapping.GetPlayer(0)!.GetAxis2D("Horizontal", "Vertical");
            Transform.LocalPosition += new Vector3(move.X, 0, move.Y) * Time.DeltaTime;
            // The R format round-trips the float, so even a last-bit difference is seen.
            Trace.Add($"{Time.FrameCount}:{Transform.LocalPosition.X:R},{Transform.LocalPosition.Z:R}");
        }

        private IEnumerator Hop()
        {
            while (true)
            {
                yield return Wait.Seconds(Rand.Range(0.1f, 0.3f));
                Trace.Add($"hop@{Time.FrameCount}:{Rand.Range(0, 100)}");
            }
        }
    }

    /// <summary>
    /// Builds a new host for each run and disposes it on return, so a second run starts afresh.
    /// Input is scripted by frame: D from 3, swapped for W at 40, released at 90.
    /// </summary>
    private static List<string> Run()
    {
        using var host = new HeadlessHost(inputMap: TestInputMap.Create());
        var w = new SceneObject("w").AddComponent<Wanderer>();
        host.Input.At(3, d => d.Press(Key.D)).At(40, d => d.Release(Key.D).Press(Key.W)).At(90, d => d.Release(Key.W));
        host.Step(120);
        return w.Trace;
    }

    [Fact]
    public void The_same_script_gives_the_same_frames()
    {
        var first = Run();
        var second = Run();
        Assert.Equal(first, second);
        Assert.Contains(first, e => e.StartsWith("hop@", StringComparison.Ordinal));
        // Guards against two runs that match only because the input never moved the object.
        Assert.NotEqual("120:0,0", first[^1]);
    }

    [Fact]
    public void Frame_time_is_exact_and_step_until_fails_at_its_limit()
    {
        using var host = new HeadlessHost(inputMap: TestInputMap.Create());
        host.Step(64);
        // 64 steps make exactly one second, so a frame is 1/64 s, which binary floating point
        // holds without rounding.
        Assert.Equal(1.0, host.World.Clock.Time);
        // StepUntil returns the steps it took: from frame 64 to 69 is 5.
        Assert.Equal(5, host.StepUntil(() => host.Frame == 69));
        Assert.Throws<HostFrameLimitException>(() => host.StepUntil(() => false, maxFrames: 10));
    }

    // Makes a small tree of objects in the frame it is told to, and a copy of it.
    private sealed class Maker : Component
    {
        public int AtFrame;

        /// <summary>
        /// Acts in a single frame, making three objects and then copying all three, which is 6 in
        /// total.
        /// </summary>
        protected override void OnUpdate()
        {
            if (Time.FrameCount != AtFrame)
                return;
            var root = new SceneObject("tree");
            root.CreateChild("branch").CreateChild("leaf");
            Objects.Instantiate(root);
        }
    }

    [Fact]
    public void A_frames_work_is_the_scene_objects_it_made_copies_included()
    {
        using var host = new HeadlessHost();
        var made = host.World.ObjectsMade;
        new SceneObject("maker").AddComponent<Maker>(m => m.AtFrame = 3);
        // Objects made between frames count in the world's total, yet the first per-frame figure
        // below is still 0.
        Assert.Equal(made + 1, host.World.ObjectsMade);

        var perFrame = new List<long>();
        for (var i = 0; i < 4; i++)
        {
            host.Step();
            perFrame.Add(host.ObjectsMadeLastFrame);
        }
        Assert.Equal([0, 0, 6, 0], perFrame);
    }
}
