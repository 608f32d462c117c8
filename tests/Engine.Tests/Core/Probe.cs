/*
 * Gives the engine tests a component whose hooks write to one static journal, and a base class
 * that owns a headless host and a log sink. The journal outlives a single test, so the base
 * constructor empties it. Hooks that have a delegate note themselves before calling it, so
 * whatever the delegate causes is journalled after them.
 */
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Engine.Tests.Core;

/// <summary>Records every hook it receives into a shared journal as "name:hook".</summary>
public class Probe : Component
{
    public static readonly List<string> Journal = [];
    public string Label = "p";
    public Action<Probe>? OnCreatedDo;
    public Action<Probe>? OnEnabledDo;
    public Action<Probe>? OnFirstRunDo;
    public Action<Probe>? OnUpdateDo;

    private void Note(string hook) => Journal.Add($"{Label}:{hook}");

    protected override void OnCreated()
    {
        Note("created");
        OnCreatedDo?.Invoke(this);
    }

    protected override void OnEnabled()
    {
        Note("enabled");
        OnEnabledDo?.Invoke(this);
    }

    protected override void OnFirstRun()
    {
        Note("first");
        OnFirstRunDo?.Invoke(this);
    }

    protected override void OnUpdate()
    {
        Note("update");
        OnUpdateDo?.Invoke(this);
    }

    protected override void OnLateUpdate() => Note("late");
    protected override void OnDisabled() => Note("disabled");
    protected override void OnDestroyed() => Note("destroyed");
    protected override void OnApplicationQuit() => Note("quit");
}

public abstract class EngineTest : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly CapturingLogSink Logs = new();

    protected EngineTest() => Probe.Journal.Clear();

    protected static List<string> Journal => Probe.Journal;

    /// <summary>
    /// The label is set in the callback given to AddComponent, so that even the created hook is
    /// noted under it.
    /// </summary>
    protected static Probe AddProbe(SceneObject o, string label, Action<Probe>? init = null) =>
        o.AddComponent<Probe>(p =>
        {
            p.Label = label;
            init?.Invoke(p);
        });

    public virtual void Dispose()
    {
        // The host goes first, while the sink is still there for anything it logs as it shuts
        // down.
        Host.Dispose();
        Logs.Dispose();
        GC.SuppressFinalize(this);
    }
}
