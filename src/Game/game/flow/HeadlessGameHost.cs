using Kestrove.Audio;
using Kestrove.Input;
using Vellowick.Engine.Hosting;

/// <summary>
/// A run of this game without a window (tests, tools, benchmarks): the engine's headless host with the game's
/// actions and mixer handed over, and the game's statics fresh when it is made and put back when it is disposed,
/// so no run sees what another left behind.
/// </summary>
public sealed class HeadlessGameHost : HeadlessHost
{
    public HeadlessGameHost(float frameTime = DefaultFrameTime)
        : base(frameTime, DefaultInputMap.Create(), AudioMixerManager.Layout) => GameStatics.ResetAll();

    protected override void Dispose(bool disposing)
    {
        base.Dispose(disposing);
        GameStatics.ResetAll();
    }
}
