using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Quorrin.Havrel.Tests;

/// <summary>A headless world for helpers that need the engine, with the log captured.</summary>
public abstract class HostedTest : IDisposable
{
    protected readonly HeadlessHost Host = new();
    protected readonly CapturingLogSink Logs = new();

    public virtual void Dispose()
    {
        Logs.Dispose();
        Host.Dispose();
        GC.SuppressFinalize(this);
    }
}
