using Vellowick.Engine;
using Vellowick.Engine.Raylib;

namespace Vellowick;

internal static class Program
{
    public const string LogFileName = "vellowick.log";

    private static int Main(string[] args)
    {
        LaunchOptions options;
        try
        {
            options = CommandLine.Parse(args);
        }
        catch (CommandLineException e)
        {
            Console.Error.WriteLine($"Vellowick: {e.Message}");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }
        if (options.ShowHelp)
        {
            Console.WriteLine(CommandLine.Usage);
            return 0;
        }

        var world = new World();
        World.Current = world;
        // A scene named on the command line is looked for before any window opens. A plain start's first scene is
        // always there, so its scenes are registered while the window opens.
        if (options.Scene is { } named)
        {
            ScenesCatalog.Register(world);
            if (!world.HasScene(named))
            {
                Console.Error.WriteLine($"Vellowick: there is no scene '{named}'. Scenes: {string.Join(", ", world.SceneNames.Order(StringComparer.Ordinal))}.");
                Console.Error.WriteLine();
                Console.Error.WriteLine(CommandLine.Usage);
                return 2;
            }
        }

        // The log's file lies in the config folder, so what finding the folder has to say is written once it is open.
        string configFolder;
        IReadOnlyList<LogEntry> beforeTheLog;
        using (var early = new CapturingLogSink())
        {
            configFolder = ConfigFolder.Resolve();
            beforeTheLog = early.Entries;
        }
        using var logFile = OpenLogFile(configFolder, out var logFault);
        var sink = new ConsoleLogSink(logFile);
        Log.AddSink(sink);
        try
        {
            foreach (var entry in beforeTheLog)
                Log.Write(entry.Level, entry.Message);
            if (logFault is not null)
                Log.Warning($"No log file: {logFault}");
            if (CodeWarmUp.UseStartUpProfile(ConfigFolder.ResolveCache()) is { } profileFault)
                Log.Warning($"No start-up profile: {profileFault}; the first frames compile more of their code themselves.");
            return RunWindow(world, options, configFolder);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private static int RunWindow(World world, LaunchOptions options, string configFolder)
    {
        try
        {
            var devices = new DesktopDevices();
            using var host = new DesktopHost(world, new DesktopHostOptions
            {
                Title = "Vellowick",
                FrameLimit = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                WhileOpening = () => PrepareWhileOpening(world, options, configFolder, devices),
            });
            if (!host.Open())
            {
                devices.Discard();
                return 1;
            }
            devices.Attach(host, options.Pad);
            world.LoadSceneNow(options.Scene ?? ScenesCatalog.FirstScene);
            return host.Run();
        }
        catch (DllNotFoundException e)
        {
            Log.Error($"The window library could not be loaded ({e.Message}). On Linux it needs the X11 and OpenGL libraries (libx11-6, libgl1).");
            return 1;
        }
    }

    /// <summary>
    /// What needs no window, done on a worker while the window opens, the longest part of the start: nothing here
    /// waits on the main thread, which meanwhile only opens the window.
    /// </summary>
    private static void PrepareWhileOpening(World world, LaunchOptions options, string configFolder, DesktopDevices devices)
    {
        // The code is compiled on workers from here on: what the first frame runs while the window opens, the rest
        // (what Play runs for the first time) while the splashes and the menu show, so neither the first frame nor
        // the first world swap waits for the compiler.
        _ = CodeWarmUp.Start([typeof(DesktopHost).Assembly, typeof(World).Assembly, typeof(Program).Assembly, .. GameScenes.Code],
            CodeWarmUp.SuggestedWorkers);
        // The sounds decode on a worker of their own, past the window's opening if need be.
        Kestrove.Audio.SoundCatalogue.LoadInBackground();
        Demo.DemoScene.Effects = options.Effects;
        if (options.Scene is null)
            ScenesCatalog.Register(world);
        Prefs.Store = new FilePreferenceStore(Path.Combine(configFolder, FilePreferenceStore.DefaultFileName));
        devices.Prepare();
    }

    /// <summary>This run's log in the config folder, replacing the last run's.</summary>
    private static StreamWriter? OpenLogFile(string folder, out string? fault)
    {
        fault = null;
        var path = Path.Combine(folder, LogFileName);
        try
        {
            Directory.CreateDirectory(folder);
            var stream = new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite);
            return new StreamWriter(stream) { AutoFlush = false };
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            fault = $"'{path}' could not be opened ({e.Message}).";
            return null;
        }
    }
}
