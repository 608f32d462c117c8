using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Runtime.ExceptionServices;
using Raylib_cs;
using Vellowick.Engine.Raylib.Rendering;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib;

/// <summary>How the desktop window starts and when it stops on its own.</summary>
public sealed class DesktopHostOptions
{
    public string Title { get; init; } = "Vellowick";

    public int Width { get; init; } = 1280;

    public int Height { get; init; } = 720;

    /// <summary>Stop after this many frames; null runs until the window is closed or the game quits.</summary>
    public int? FrameLimit { get; init; }

    /// <summary>With a frame limit, every frame lasts exactly this long instead of the real time, so runs repeat.</summary>
    public float FixedFrameTime { get; init; } = 1f / 60f;

    /// <summary>
    /// Work that needs no window (reading, opening the sound device), done on a worker while the window opens, the
    /// longest part of the start; <see cref="DesktopHost.Open"/> returns once it is done.
    /// </summary>
    public Action? WhileOpening { get; init; }

    /// <summary>Save the last frame here as a PNG (needs <see cref="FrameLimit"/>).</summary>
    public string? ScreenshotPath { get; init; }

    /// <summary>
    /// Frames (counted from 1) over which the bytes the main thread allocates are logged; by default read from
    /// <see cref="AllocationVariable"/> ("FROM-TO"), so any run can be measured without another build.
    /// </summary>
    public (int From, int To)? AllocationFrames { get; init; } = AllocationRangeFromEnvironment();

    /// <summary>The environment variable that asks for the allocation report, as "FROM-TO" (frames from 1).</summary>
    public const string AllocationVariable = "VELLOWICK_ALLOCATIONS";

    private static (int From, int To)? AllocationRangeFromEnvironment()
    {
        var text = Environment.GetEnvironmentVariable(AllocationVariable);
        if (string.IsNullOrWhiteSpace(text))
            return null;
        var parts = text.Split('-', StringSplitOptions.TrimEntries);
        if (parts.Length == 2 && int.TryParse(parts[0], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var from)
            && int.TryParse(parts[1], System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var to)
            && from >= 1 && to >= from)
            return (from, to);
        Log.Warning($"{AllocationVariable} is '{text}'; it takes two frame numbers FROM-TO, such as 300-900. No allocation report.");
        return null;
    }
}

/// <summary>
/// The desktop window and its loop: a resizable raylib window synchronised to the display, the world stepped
/// once per displayed frame with the real frame time, and an orderly close (the world quits, every object is
/// destroyed, preferences are saved).
/// </summary>
/// <remarks>
/// Start-up: <see cref="Open"/> makes the window and its GL context and the renderer (the world's draw step).
/// Then plug the devices in, which need the window: the input devices as <see cref="World.InputStep"/>, the
/// audio backend as <see cref="World.AudioStep"/>; anything to release before the window goes is added to
/// <see cref="Closing"/>. What of theirs needs no window can be made while it opens
/// (<see cref="DesktopHostOptions.WhileOpening"/>). Finally load the first scene and call <see cref="Run"/>.
/// </remarks>
public sealed class DesktopHost : IDisposable
{
    private readonly DesktopHostOptions _options;
    private RaylibRenderer? _renderer;
    private bool? _requestedFullScreen;
    private bool _open;
    private bool _closed;
    private bool _closeRequested;
    private double _framePeriod;

    public DesktopHost(World world, DesktopHostOptions? options = null)
    {
        World = world;
        _options = options ?? new DesktopHostOptions();
        World.Current = world;
    }

    public World World { get; }

    /// <summary>Runs after the world has quit and preferences are saved, before the window closes.</summary>
    public event Action? Closing;

    /// <summary>
    /// Runs after every read of the system's events: the one raylib makes when a frame is shown, and the host's own
    /// before the drawing, between its passes and while it waits for the next frame. The input devices gather there
    /// (<see cref="RaylibInputDevices.Gather"/>).
    /// </summary>
    public event Action? EventsRead;

    /// <summary>Frames stepped so far.</summary>
    public long Frames { get; private set; }

    /// <summary>
    /// Opens the window; false (with the reason logged) when there is no display or no OpenGL 3.3. Should the display
    /// go away while the window opens, or later while it runs, the reason is logged, the world quits (writing what
    /// is pending) and the process exits with code 1: nothing ever draws without a window.
    /// </summary>
    public bool Open()
    {
        if (_open)
            return true;
        if (DisplayProbe.Problem() is { } problem)
        {
            Log.Error($"The window could not be opened: {problem}.");
            return false;
        }
        DisplayWatch.Lost = DisplayLost;
        DisplayWatch.WatchX11();
        RaylibLog.Attach();
        Rl.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        // A thread of its own rather than the pool's, whose start-up would come first and hold the window back.
        ExceptionDispatchInfo? failed = null;
        var meanwhile = new Thread(() =>
        {
            try
            {
                _ = RaylibFonts.Sources;
                _options.WhileOpening?.Invoke();
            }
            catch (Exception e)
            {
                failed = ExceptionDispatchInfo.Capture(e);
            }
        })
        {
            IsBackground = true,
            Name = "While the window opens",
        };
        meanwhile.Start();
        Rl.InitWindow(Math.Max(320, _options.Width), Math.Max(180, _options.Height), _options.Title);
        meanwhile.Join();
        failed?.Throw();
        if (!Rl.IsWindowReady())
        {
            Log.Error("The window could not be opened: is a display available, with OpenGL 3.3?");
            return false;
        }
        _open = true;
        Rl.SetWindowMinSize(320, 180);
        // Escape belongs to the game (pause, cancel); closing the window is the way out.
        Rl.SetExitKey(KeyboardKey.Null);
        Log.Info($"Window open: {Rl.GetScreenWidth()} × {Rl.GetScreenHeight()}, OpenGL {Rlgl.GetVersion()}.");

        _renderer = new RaylibRenderer(World) { BetweenPasses = ReadEventsNow };
        var renderer = _renderer;
        World.DrawStep = () =>
        {
            ReadEventsNow();
            try
            {
                renderer.DrawFrame();
            }
            finally
            {
                // Showing the frame read the events once more.
                RaiseEventsRead();
            }
        };
        RaylibFonts.Attach();
        Screen.FullScreenRequested = on => _requestedFullScreen = on;
        SyncScreen();
        return true;
    }

    /// <summary>
    /// Runs frames until the window is closed, the game quits or the frame limit is reached; then closes
    /// everything. Returns the process exit code: 0, or 1 when a requested screenshot was not saved.
    /// </summary>
    public int Run()
    {
        if (!_open && !Open())
            return 1;
        var frameLimit = _options.FrameLimit;
        var clock = Stopwatch.StartNew();
        var last = clock.Elapsed.TotalSeconds;
        bool? saved = null;
        var timings = frameLimit is { } planned ? new FrameTimings(planned) : null;
        var allocations = _options.AllocationFrames is { } range ? new AllocationReport(range.From, range.To) : null;
        try
        {
            while (!World.IsQuitting && !_closeRequested && !Rl.WindowShouldClose())
            {
                if (frameLimit is { } limit && Frames >= limit)
                    break;
                SyncScreen();
                var now = clock.Elapsed.TotalSeconds;
                var frameStart = now;
                var frameTime = frameLimit is null ? (float)(now - last) : _options.FixedFrameTime;
                last = now;
                if (frameLimit is { } n && Frames == n - 1 && _options.ScreenshotPath is { } shot)
                    _renderer!.CapturePath = shot;
                timings?.Begin(Frames, clock.Elapsed.TotalMilliseconds);
                allocations?.Begin(Frames + 1);
                World.Step(frameTime);
                allocations?.End(Frames + 1);
                timings?.End(clock.Elapsed.TotalMilliseconds);
                Frames++;
                if (Frames == 1)
                    LogFirstFrame();
                if (frameLimit is null && Frames == PacingCheckFrames)
                    CheckPacing(clock.Elapsed.TotalSeconds);
                WaitForFrameEnd(clock, frameStart);
            }
            saved = _renderer?.CaptureSucceeded;
            timings?.Report();
            allocations?.Report();
        }
        finally
        {
            Close();
        }
        if (_options.ScreenshotPath is not null && saved != true)
        {
            Log.Error("No screenshot was saved.");
            return 1;
        }
        return 0;
    }

    /// <summary>
    /// Frame times of a run with a frame limit, after the first frames (shaders, fonts, first allocations): wall
    /// time of each whole frame, the drawing's wait for the GPU included, and the process's processor time.
    /// </summary>
    private sealed class FrameTimings(int planned)
    {
        private const int WarmUp = 30;
        private readonly List<double> _frames = new(Math.Max(0, Math.Min(planned, 100_000) - WarmUp));
        private TimeSpan _processorStart;
        private double _start;
        private bool _counting;
        private (long Methods, TimeSpan Time) _compiledBefore;

        public void Begin(long frame, double nowMs)
        {
            if (frame == WarmUp)
            {
                _processorStart = Process.GetCurrentProcess().TotalProcessorTime;
                _compiledBefore = Compiled();
            }
            _counting = frame >= WarmUp;
            _start = nowMs;
        }

        public void End(double nowMs)
        {
            if (_counting && _frames.Count < 100_000)
                _frames.Add(nowMs - _start);
        }

        public void Report()
        {
            if (_frames.Count < WarmUp)
                return;
            var processor = (Process.GetCurrentProcess().TotalProcessorTime - _processorStart).TotalMilliseconds / _frames.Count;
            var sorted = _frames.Order().ToList();
            var compiled = Compiled();
            Log.Info($"Frame times over frames {WarmUp + 1}–{WarmUp + _frames.Count}: mean {_frames.Average():0.00} ms, " +
                $"median {sorted[sorted.Count / 2]:0.00} ms, slowest {sorted[^1]:0.00} ms; processor time {processor:0.00} ms a frame; " +
                $"meanwhile the runtime compiled {compiled.Methods - _compiledBefore.Methods} methods in {(compiled.Time - _compiledBefore.Time).TotalMilliseconds:0} ms.");
        }

        // Code compiled while frames are measured is processor time the frames pay for.
        private static (long Methods, TimeSpan Time) Compiled() =>
            (System.Runtime.JitInfo.GetCompiledMethodCount(), System.Runtime.JitInfo.GetCompilationTime());
    }

    /// <summary>Bytes the main thread allocates in each frame of a range, reported once the range is over.</summary>
    private sealed class AllocationReport(int from, int to)
    {
        private long _before;
        private long _total;
        private long _worst;
        private int _worstFrame;
        private int _frames;
        private bool _reported;

        public void Begin(long frame)
        {
            if (frame >= from && frame <= to)
                _before = GC.GetAllocatedBytesForCurrentThread();
        }

        public void End(long frame)
        {
            if (frame < from || frame > to)
                return;
            var bytes = GC.GetAllocatedBytesForCurrentThread() - _before;
            _total += bytes;
            _frames++;
            if (bytes > _worst || _worstFrame == 0)
                (_worst, _worstFrame) = (bytes, (int)frame);
            if (frame == to)
                Report();
        }

        public void Report()
        {
            if (_reported)
                return;
            _reported = true;
            if (_frames == 0)
            {
                Log.Warning($"No allocation report: the run ended before frame {from}.");
                return;
            }
            Log.Info($"Allocated {_total} B over frames {from}–{from + _frames - 1}: {(double)_total / _frames:0.#} B a frame, " +
                $"at most {_worst} B (frame {_worstFrame}).");
        }
    }

    private static void LogFirstFrame()
    {
        var sinceStart = DateTime.Now - Process.GetCurrentProcess().StartTime;
        Log.Info($"First frame presented {sinceStart.TotalMilliseconds:0} ms after the process started.");
    }

    private const int PacingCheckFrames = 120;

    /// <summary>
    /// Where the driver ignores the vsync request the loop would spin as fast as it can; then the host holds it to
    /// the display's rate itself (<see cref="WaitForFrameEnd"/>).
    /// </summary>
    private void CheckPacing(double elapsedSeconds)
    {
        var refresh = Rl.GetMonitorRefreshRate(Rl.GetCurrentMonitor());
        if (refresh <= 0)
            refresh = 60;
        var rate = PacingCheckFrames / Math.Max(elapsedSeconds, 1e-6);
        if (rate > refresh * 1.5)
        {
            Log.Info($"Frames are not synchronised to the display ({rate:0} a second); limiting them to {refresh} a second.");
            _framePeriod = 1.0 / refresh;
        }
    }

    private const double WaitSlice = 0.002;

    /// <summary>
    /// Waits out the rest of the frame's period when the host paces the frames, reading the system's events every
    /// couple of milliseconds meanwhile: a quick press during a sleep of raylib's own limiter would go unseen.
    /// </summary>
    private void WaitForFrameEnd(Stopwatch clock, double frameStart)
    {
        if (_framePeriod <= 0)
            return;
        for (var left = frameStart + _framePeriod - clock.Elapsed.TotalSeconds; left > 0; left = frameStart + _framePeriod - clock.Elapsed.TotalSeconds)
        {
            Thread.Sleep(TimeSpan.FromSeconds(Math.Min(left, WaitSlice)));
            ReadEventsNow();
        }
    }

    /// <summary>Brings the engine's screen and cursor in line with the window, and applies a full-screen request.</summary>
    private void SyncScreen()
    {
        if (_requestedFullScreen is { } wanted)
        {
            _requestedFullScreen = null;
            if (wanted != IsFullScreen())
                Rl.ToggleBorderlessWindowed();
        }
        Screen.IsFullScreen = IsFullScreen();
        Screen.Width = Math.Max(1, Rl.GetScreenWidth());
        Screen.Height = Math.Max(1, Rl.GetScreenHeight());
        Screen.Dpi = 96f * Rl.GetWindowScaleDPI().X;
        if (Cursor.Visible == Rl.IsCursorHidden())
        {
            if (Cursor.Visible)
                Rl.ShowCursor();
            else
                Rl.HideCursor();
        }
    }

    /// <summary>
    /// Reads the system's events now rather than only when the frame is shown, so that a press and its release
    /// during a long frame are both seen. Raylib clears a close request at its next read, so it is kept here.
    /// </summary>
    // Kept out of line: once the optimising compiler inlines it into a caller's try block (through the renderer's
    // between-passes delegate), its native calls can no longer be inlined there and the runtime builds a
    // marshalling stub mid-play, 80 B in one frame.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private void ReadEventsNow()
    {
        Rl.PollInputEvents();
        if (Rl.WindowShouldClose())
            _closeRequested = true;
        RaiseEventsRead();
    }

    private void RaiseEventsRead()
    {
        try
        {
            EventsRead?.Invoke();
        }
        catch (Exception e)
        {
            Log.Exception(e, "Gathering the input failed");
        }
    }

    private static bool IsFullScreen() => Rl.IsWindowFullscreen() || Rl.IsWindowState(ConfigFlags.BorderlessWindowMode);

    // The window is gone with the display: quit the world and save, but touch nothing of the window.
    private void DisplayLost(string reason)
    {
        Log.Error($"The game stops: {reason}.");
        if (!_closed)
            QuitAndSave();
    }

    // The world quits (its destroy hooks write what is pending), then the preferences are saved.
    private void QuitAndSave()
    {
        _closed = true;
        try
        {
            World.Quit();
        }
        finally
        {
            Prefs.Save();
        }
    }

    /// <summary>Quits the world (destroying every object), saves preferences and closes the window. Safe to call twice.</summary>
    public void Close()
    {
        DisplayWatch.Lost = null;
        if (_closed)
            return;
        try
        {
            QuitAndSave();
        }
        finally
        {
            try
            {
                Closing?.Invoke();
            }
            catch (Exception e)
            {
                Log.Exception(e, "Closing the devices failed");
            }
            World.DrawStep = null;
            Screen.FullScreenRequested = null;
            RaylibFonts.Detach();
            if (_open)
            {
                _renderer?.Dispose();
                _renderer = null;
                Rl.CloseWindow();
                _open = false;
            }
        }
    }

    public void Dispose() => Close();
}
