using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests;

/// <summary>
/// The headless host every game test runs on: the game's statics start fresh when it is made and are put back
/// when it is disposed, so no test sees what another left behind, whatever their order.
/// </summary>
public sealed class TestHost : HeadlessHost
{
    public TestHost(float frameTime = DefaultFrameTime)
        : base(frameTime) => GameStatics.ResetAll();

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        GameStatics.ResetAll();
    }
}
