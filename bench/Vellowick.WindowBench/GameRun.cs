using Controllers;
using Kestrove.Audio;
using Kestrove.Input;
using Vellowick.Bench.Shared;
using Vellowick.Engine;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Input;
using Vellowick.Engine.Raylib;

namespace Vellowick.WindowBench;

/// <summary>What one run of the game plays: a level file, or a scene of the game started on its own.</summary>
/// <summary>The picture switches a run plays with, as the settings store them.</summary>
internal sealed record Switches(bool Post, bool Bloom, bool AmbientOcclusion, bool AntiAliasing)
{
    public static readonly Switches Defaults = new(true, false, false, false);

    /// <summary>"defaults", "none", "all", or names from post, bloom, ssao, aa separated by commas; null when not understood.</summary>
    public static Switches? Parse(string text)
    {
        switch (text)
        {
            case "defaults":
                return Defaults;
            case "none":
                return new Switches(false, false, false, false);
            case "all":
                return new Switches(true, true, true, true);
        }
        var parts = text.Split(',', StringSplitOptions.TrimEntries);
        if (parts.Any(p => p is not ("post" or "bloom" or "ssao" or "aa")))
            return null;
        return new Switches(parts.Contains("post"), parts.Contains("bloom"), parts.Contains("ssao"), parts.Contains("aa"));
    }
}

internal sealed record GameRunOptions(string? Level, string? Scene, Switches Switches, int Frames, string? Screenshot, bool SampleAllocations);

/// <summary>
/// The game in its window playing one level: the real "Game" scene with its overlay and menus, the level's
/// world scene, the window's devices. The level is put second in its world (the first level opens with the
/// world's intro), so the run starts straight in play and stays idle there. Or, with a scene, that scene from
/// a fresh start.
/// </summary>
internal static class GameRun
{
    public static int Run(GameRunOptions options)
    {
        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        // As the game's own start does.
        Kestrove.Audio.SoundCatalogue.LoadInBackground();
        using var sampler = options.SampleAllocations ? new AllocationSampler() : null;
        try
        {
            var world = new World();
            World.Current = world;
            GameScenes.RegisterAll(world);
            if (options.Level is { } level && !BenchLevels.PlaySecond(level))
                return 1;
            if (options.Scene is { } scene && !world.HasScene(scene))
            {
                Console.Error.WriteLine($"Vellowick.WindowBench: there is no scene '{scene}'. Scenes: {string.Join(", ", world.SceneNames.Order(StringComparer.Ordinal))}.");
                return 2;
            }

            var prefs = new MemoryPreferenceStore();
            prefs.SetInt(Settings.PostProcessingKey, options.Switches.Post ? 1 : 0);
            prefs.SetInt(Settings.BloomKey, options.Switches.Bloom ? 1 : 0);
            prefs.SetInt(Settings.SsaoKey, options.Switches.AmbientOcclusion ? 1 : 0);
            prefs.SetInt(Settings.AntiAliasingKey, options.Switches.AntiAliasing ? 1 : 0);
            Prefs.Store = prefs;

            using var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = options.Frames, ScreenshotPath = options.Screenshot });
            if (!host.Open())
                return 1;
            var devices = new RaylibInputDevices();
            var mapper = new InputMapper(devices, DefaultInputMap.Create());
            InputMapping.Current = mapper;
            world.InputStep = mapper.Update;
            host.EventsRead += devices.Gather;
            AudioHost.Reset(AudioMixerManager.Layout);
            AudioHost.Device = RaylibAudioDevice.Open(AudioHost.Engine);
            world.AudioStep = () => AudioHost.Tick(world.Clock.UnscaledDeltaTime);
            host.Closing += AudioHost.Reset;
            world.LoadSceneNow(options.Scene ?? GameScene.Name);
            return host.Run();
        }
        finally
        {
            sampler?.Report();
            Log.RemoveSink(sink);
        }
    }
}
