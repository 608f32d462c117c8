using Controllers;
using Kestrove.Audio;
using Kestrove.Input;
using Vellowick.Engine;
using Vellowick.Engine.Audio;
using Vellowick.Engine.Input;
using Vellowick.Engine.Raylib;

namespace Vellowick.WindowBench;

/// <summary>
/// The game in its window playing one level: the real "Game" scene with its overlay and menus, the level's
/// world scene, the window's devices. The level is put second in its world (the first level opens with the
/// world's intro), so the run starts straight in play and stays idle there.
/// </summary>
internal static class GameRun
{
    public static int Run(string levelPath, bool allSwitches, int frames)
    {
        var load = LevelFile.Load(levelPath);
        if (load.Level is not { } level)
        {
            foreach (var fault in load.Faults)
                Console.Error.WriteLine(fault);
            return 1;
        }
        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        try
        {
            var world = new World();
            World.Current = world;
            GameScenes.RegisterAll(world);
            var info = RuntimeWorldLevels.Default[level.World];
            info.LevelFiles = [info.LevelFiles[0], Path.GetFullPath(levelPath), .. info.LevelFiles[1..]];
            info.MinStepsPerLevel = [info.MinStepsPerLevel[0], Math.Max(1, level.Solution.Length), .. info.MinStepsPerLevel[1..]];
            info.LevelCount = info.LevelFiles.Length;
            GameLevelController.StartLevel = (level.World, 1);

            var prefs = new MemoryPreferenceStore();
            if (allSwitches)
            {
                prefs.SetInt(Settings.BloomKey, 1);
                prefs.SetInt(Settings.SsaoKey, 1);
                prefs.SetInt(Settings.AntiAliasingKey, 1);
            }
            Prefs.Store = prefs;

            using var host = new DesktopHost(world, new DesktopHostOptions { FrameLimit = frames });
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
            world.LoadSceneNow(GameScene.Name);
            return host.Run();
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }
}
