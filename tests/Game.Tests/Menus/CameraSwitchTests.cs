/*
 * Checks that the bloom and ambient occlusion switches reach the effects of the main camera, both
 * when set before a level scene loads and when set while it runs.
 */
using Vellowick.Engine;
using Vellowick.Engine.Hosting;

namespace Vellowick.Game.Tests.Menus;

public class CameraSwitchTests : IDisposable
{
    private readonly HeadlessGameHost _host = new();
    private readonly CapturingLogSink _logs = new();

    public void Dispose()
    {
        // The switches are static and outlive the host, so they are turned off again for the next
        // test.
        CameraSettingsController.SetBloom(false);
        CameraSettingsController.SetSsao(false);
        _host.Dispose();
        _logs.Dispose();
    }

    [Fact]
    public void The_graphics_switches_reach_the_camera_that_shows_the_levels()
    {
        GameScenes.RegisterAll(_host.World);
        CameraSettingsController.SetBloom(true);
        _host.LoadScene(SceneLoadHelper.GetWorldLevelsSceneName(0));
        _host.Step(2);
        var effects = Camera.Main!.GetComponent<CameraEffects>();
        Assert.NotNull(effects);
        Assert.True(effects.Bloom);
        CameraSettingsController.SetSsao(true);
        Assert.True(effects.AmbientOcclusion);
    }
}
