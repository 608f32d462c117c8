using System.Collections;
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Bench;

/// <summary>
/// One frame of the engine loop over a busy scene: 1,000 objects, each with a component that updates every
/// frame, and 100 routines waiting on a timer. The bar: under 100 µs and nothing allocated per frame.
/// </summary>
[MemoryDiagnoser]
public class FrameBenchmark
{
    public const int ObjectCount = 1_000;
    public const int RoutineCount = 100;
    private const string SceneName = "Frame Benchmark";

    private HeadlessHost _host = null!;

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost();
        _host.World.RegisterScene(SceneName, Build);
        _host.LoadScene(SceneName);
        // Past the first-run hooks and the routines' first waits, so every measured frame is a steady one.
        _host.Step(4);
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    [Benchmark]
    public void Frame() => _host.World.Step(HeadlessHost.DefaultFrameTime);

    private static void Build(Scene scene)
    {
        var root = new SceneObject("Board");
        for (var i = 0; i < ObjectCount; i++)
        {
            var obj = root.CreateChild($"Tile {i}");
            obj.Transform.LocalPosition = new Vector3(i % 32, 0, i / 32);
            obj.AddComponent<Bobber>().Phase = i * 0.01f;
            if (i < RoutineCount)
                obj.AddComponent<Waiter>().Nap = new WaitSeconds(0.25f + i % 10 * 0.05f);
        }
    }

    /// <summary>Moves its object up and down a little every frame.</summary>
    private sealed class Bobber : Component
    {
        public float Phase;
        private Vector3 _home;

        protected override void OnFirstRun() => _home = Transform.LocalPosition;

        protected override void OnUpdate()
        {
            Phase += Time.DeltaTime;
            Transform.LocalPosition = _home + new Vector3(0, MathF.Sin(Phase) * 0.1f, 0);
        }
    }

    /// <summary>Runs a routine that sleeps on a timer, wakes, counts, and sleeps again.</summary>
    private sealed class Waiter : Component
    {
        public WaitSeconds Nap = new(0.5f);
        public int Wakes;

        protected override void OnFirstRun() => StartRoutine(Sleep());

        private IEnumerator Sleep()
        {
            while (true)
            {
                yield return Nap;
                Wakes++;
            }
        }
    }
}
