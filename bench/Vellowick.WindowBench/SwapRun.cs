using System.Runtime.InteropServices;
using Controllers;
using Vellowick.Engine;
using Vellowick.Engine.Raylib;

namespace Vellowick.WindowBench;

/// <summary>
/// A world swap in the window as Play or Next world makes it: the main menu, then "Game" loaded with a world's
/// first level (its scene built and activated, the map flight begun). Prints the main thread's processor time of
/// the longest frame from the load on, and of the frames before it for comparison.
/// </summary>
internal static partial class SwapRun
{
    private const int MenuFrames = 90;
    private const int SwapFrames = 240;

    public static int Run(int world)
    {
        var sink = new ConsoleLogSink();
        Log.AddSink(sink);
        // As the game's own start does.
        Kestrove.Audio.SoundCatalogue.LoadInBackground();
        Vellowick.Engine.Hosting.CodeWarmer.Start(typeof(GameScenes).Assembly, typeof(World).Assembly, typeof(DesktopHost).Assembly);
        try
        {
            var w = new World();
            World.Current = w;
            GameScenes.RegisterAll(w);
            Prefs.Store = new MemoryPreferenceStore();
            using var host = new DesktopHost(w, new DesktopHostOptions { FrameLimit = MenuFrames + SwapFrames });
            if (!host.Open())
                return 1;
            GameRun.AttachDevices(host, w);
            var clock = new SceneObject("Swap clock").AddComponent<FrameClock>();
            Objects.KeepAcrossLoads(clock.SceneObject);
            clock.World = world;
            w.LoadSceneNow(SceneLoadHelper.MainMenuSceneName);
            var code = host.Run();
            clock.Report();
            return code;
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    /// <summary>Measures each frame's main-thread processor time and, after the menu's frames, starts the world.</summary>
    private sealed class FrameClock : Component
    {
        public int World;
        private double _last = -1;
        private int _frame;
        private (double Ms, int Frame) _menuWorst;
        private (double Ms, int Frame) _swapWorst;
        private readonly List<(double Ms, int Frame)> _swapFrames = [];

        protected override void OnUpdate()
        {
            var now = ThreadMilliseconds();
            if (_last >= 0)
            {
                // The time since the last update is the whole of the frame before: drawing and scene loads included.
                var frameMs = now - _last;
                var measured = _frame - 1;
                if (measured > 10 && measured < MenuFrames && frameMs > _menuWorst.Ms)
                    _menuWorst = (frameMs, measured);
                if (measured >= MenuFrames && frameMs > _swapWorst.Ms)
                    _swapWorst = (frameMs, measured);
                if (measured >= MenuFrames)
                    _swapFrames.Add((frameMs, measured - MenuFrames));
            }
            _last = now;
            if (_frame == MenuFrames)
            {
                GameLevelController.StartLevel = (World, 0);
                Scenes.Load(GameScene.Name);
            }
            _frame++;
        }

        public void Report()
        {
            var invariant = System.Globalization.CultureInfo.InvariantCulture;
            var longest = string.Join(", ", _swapFrames.OrderByDescending(f => f.Ms).Take(5)
                .Select(f => string.Create(invariant, $"{f.Ms:0.0} ms (frame {f.Frame})")));
            Console.Error.WriteLine(string.Create(invariant,
                $"[Info] Longest frame of the swap into world {World}: {_swapWorst.Ms:0.0} ms of main-thread work (frame {_swapWorst.Frame - MenuFrames} after the load); in the menu before it: {_menuWorst.Ms:0.0} ms. The five longest: {longest}."));
        }
    }

    private static double ThreadMilliseconds()
    {
        if (!OperatingSystem.IsLinux())
            return Environment.TickCount64;
        ClockGetTime(ThreadCpuClock, out var t);
        return t.Seconds * 1e3 + t.Nanoseconds / 1e6;
    }

    private const int ThreadCpuClock = 3;

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    [LibraryImport("libc", EntryPoint = "clock_gettime")]
    private static partial int ClockGetTime(int clock, out TimeSpec time);
}
