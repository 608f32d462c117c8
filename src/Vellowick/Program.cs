using Vellowick.Engine;
using Vellowick.Engine.Raylib;

namespace Vellowick;

internal static class Program
{
    public const string LogFileName = "vellowick.log";

    private static int Main(string[] args)
    {
        // The code is compiled on workers from the start: what the first frame runs while the window opens, the
        // rest (what Play runs for the first time) while the splashes and the menu show, so neither the first
        // frame nor the first world swap waits for the compiler.
        _ = CodeWarmUp.Start([typeof(DesktopHost).Assembly, typeof(World).Assembly, typeof(Program).Assembly, .. GameScenes.Code],
            CodeWarmUp.SuggestedWorkers);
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

        // The sounds decode while the window opens.
        Kestrove.Audio.SoundCatalogue.LoadInBackground();
        Demo.DemoScene.Effects = options.Effects;
        var world = new World();
        World.Current = world;
        ScenesCatalog.Register(world);
        var firstScene = options.Scene ?? ScenesCatalog.FirstScene;
        if (!world.HasScene(firstScene))
        {
            Console.Error.WriteLine($"Vellowick: there is no scene '{firstScene}'. Scenes: {string.Join(", ", world.SceneNames.Order(StringComparer.Ordinal))}.");
            Console.Error.WriteLine();
            Console.Error.WriteLine(CommandLine.Usage);
            return 2;
        }

        var configFolder = ConfigFolder.Resolve();
        using var logFile = OpenLogFile(configFolder, out var logFault);
        var sink = new ConsoleLogSink(logFile);
        Log.AddSink(sink);
        try
        {
            if (logFault is not null)
                Log.Warning($"No log file: {logFault}");
            Prefs.Store = new FilePreferenceStore(Path.Combine(configFolder, FilePreferenceStore.DefaultFileName));
            return RunWindow(world, firstScene, options);
        }
        finally
        {
            Log.RemoveSink(sink);
        }
    }

    private static int RunWindow(World world, string firstScene, LaunchOptions options)
    {
        try
        {
            var devices = new DesktopDevices();
            using var host = new DesktopHost(world, new DesktopHostOptions
            {
                Title = "Vellowick",
                FrameLimit = options.Frames,
                ScreenshotPath = options.ScreenshotPath,
                WhileOpening = devices.Prepare,
            });
            if (!host.Open())
            {
                devices.Discard();
                return 1;
            }
            devices.Attach(host, options.Pad);
            world.LoadSceneNow(firstScene);
            return host.Run();
        }
        catch (DllNotFoundException e)
        {
            Log.Error($"The window library could not be loaded ({e.Message}). On Linux it needs the X11 and OpenGL libraries (libx11-6, libgl1).");
            return 1;
        }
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
