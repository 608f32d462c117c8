using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Vellowick.Engine.Raylib;

/// <summary>
/// Turns a display that goes away into an orderly stop. The window library goes on drawing into a context it never
/// got when its own start fails (a segmentation fault), and X11 ends the process on the spot when the connection
/// breaks later. Both now run <see cref="Lost"/>, which logs why, writes what is pending and exits with code 1.
/// </summary>
internal static unsafe class DisplayWatch
{
    // raylib's words for a window library that did not start; it carries on regardless.
    private static readonly string[] FailedStart = ["GLFW: Failed to initialize GLFW", "GLFW: Failed to initialize Window"];

    private static Action<string>? _lost;
    private static int _stopping;

    /// <summary>While set, a failed start or a lost display calls it with the reason; it must not return.</summary>
    public static Action<string>? Lost
    {
        get => _lost;
        set => _lost = value;
    }

    /// <summary>True when a raylib message says the window library did not start, so no window exists to draw in.</summary>
    public static bool IsFailedStart(string message) => FailedStart.Any(f => message.Contains(f, StringComparison.Ordinal));

    /// <summary>Called by the raylib log with each message while the window opens.</summary>
    public static void OnRaylibMessage(string message)
    {
        if (IsFailedStart(message))
            Stop($"the display went away as the window opened ({message})");
    }

    /// <summary>Asks X11 to report a broken connection to us rather than end the process itself.</summary>
    public static void WatchX11()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return;
        // The library stays loaded: the window library uses the same copy, and the handler lives in it.
        if (NativeLibrary.TryGetExport(library, "XSetIOErrorHandler", out var set))
            ((delegate* unmanaged<delegate* unmanaged[Cdecl]<nint, int>, nint>)set)(&OnIoError);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnIoError(nint display)
    {
        Stop("the connection to the display was lost");
        return 0;
    }

    private static void Stop(string reason)
    {
        // Once: writing what is pending may itself touch the broken display.
        if (Interlocked.Exchange(ref _stopping, 1) != 0)
            return;
        try
        {
            _lost?.Invoke(reason);
        }
        catch (Exception e)
        {
            Log.Exception(e, "Stopping after the display went away failed");
        }
        Environment.Exit(1);
    }
}
