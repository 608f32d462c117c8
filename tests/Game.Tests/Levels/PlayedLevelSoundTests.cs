/*
 * Plays the first level of world 0 on a headless host with the start-up objects in place, and
 * checks that it completes, makes sound and logs no error.
 */
using Controllers;
using Kestrove.Utilities;
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.Levels;

public class PlayedLevelSoundTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    public void Dispose()
    {
        _host.Dispose();
        _logs.Dispose();
    }

    [Fact]
    public void Playing_a_level_through_the_audio_system_is_audible()
    {
        SingletonTemplates.AddStartUp();
        _host.Step(2);
        // Reset after the start-up frames, so the peak read below comes from the play itself.
        _host.Audio.ResetMeter();
        var data = LevelFile.Load(ContentFolder.PathOf("levels", RuntimeWorldLevels.Default[0].LevelFiles[0])).Level!;
        var result = LevelReplay.Play(data, _host);
        Assert.True(result.Completed, result.Outcome);
        Assert.True(_host.Audio.Peak > 0.05f, $"peak {_host.Audio.Peak}");
        Assert.DoesNotContain(_logs.Entries, e => e.Level == LogLevel.Error);
    }
}
