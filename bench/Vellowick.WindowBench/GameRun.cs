using Controllers;
using Vellowick.Engine;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Input;
using Vellowick.Engine.Raylib;

namespace Vellowick.WindowBench;

/// <summary>What one run of the game plays: a level file, or a scene of the game started on its own.</summary>
internal sealed record GameRunOptions(string? Level, string? Scene, bool AllSwitches, int Frames, string? Screenshot, bool SampleAllocations);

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
        LevelData? level = null;
        if (options.Level is { } levelPath)
        {
            var load = LevelFile.Load(levelPath);
            if (load.Level is null)
            {
                foreach (var fault in load.Faults)
                    Console.Error.WriteLine(fault);
                return 1;
            }
            level = load.Level;
        }
        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        using var sampler = options.SampleAllocations ? new AllocationSampler() : null;
        try
        {
            var world = new World();
            World.Current = world;
            GameScenes.RegisterAll(world);
            if (level is not null)
            {
                var info = RuntimeWorldLevels.Default[level.World];
                info.LevelFiles = [info.LevelFiles[0], Path.GetFullPath(options.Level!), .. info.LevelFiles[1..]];
                info.MinStepsPerLevel = [info.MinStepsPerLevel[0], Math.Max(1, level.Solution.Length), .. info.MinStepsPerLevel[1..]];
                info.LevelCount = info.LevelFiles.Length;
                GameLevelController.StartLevel = (level.World, 1);
            }

            var prefs = new MemoryPreferenceStore();
            if (options.AllSwitches)
            {
                prefs.SetInt(Settings.BloomKey, 1);
                prefs.SetInt(Settings.SsaoKey, 1);
                prefs.SetInt(Settings.AntiAliasingKey, 1);
            }
            Prefs.Store = prefs;

            using var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = options.Frames, ScreenshotPath = options.Screenshot });
            if (!host.Open())
                return 1;
            var mapper = new InputMapper(new RaylibInputDevices());
            InputMapping.Current = mapper;
            world.InputStep = mapper.Update;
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
