using System.Runtime.InteropServices;

namespace Vellowick.Engine.Raylib;

/// <summary>
/// Checks that a window can be opened before asking raylib, which brings the whole process down when the
/// display is missing or unreachable.
/// </summary>
internal static unsafe class DisplayProbe
{
    private static Task<string?>? s_ahead;

    /// <summary>Starts <see cref="Problem"/> on a worker, so that opening the window finds the answer ready.</summary>
    public static void StartAhead() => s_ahead ??= Task.Run(Problem);

    /// <summary>The answer started ahead, or a fresh one; each answer is handed out once.</summary>
    public static string? Answer()
    {
        var ahead = s_ahead;
        s_ahead = null;
        return ahead is null ? Problem() : ahead.GetAwaiter().GetResult();
    }

    /// <summary>Null when a window can be tried; otherwise why not.</summary>
    public static string? Problem()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD())
            return null;
        var x11 = Environment.GetEnvironmentVariable("DISPLAY");
        var wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        if (string.IsNullOrEmpty(x11))
            return string.IsNullOrEmpty(wayland) ? "there is no display (DISPLAY is not set)" : null;
        if (!NativeLibrary.TryLoad("libX11.so.6", out var library))
            return "the X11 library (libX11.so.6) is not installed";
        try
        {
            if (!NativeLibrary.TryGetExport(library, "XOpenDisplay", out var open) ||
                !NativeLibrary.TryGetExport(library, "XCloseDisplay", out var close))
                return "the X11 library is incomplete";
            var display = ((delegate* unmanaged<byte*, nint>)open)(null);
            if (display == 0)
                return $"the display '{x11}' cannot be reached";
            ((delegate* unmanaged<nint, int>)close)(display);
            return null;
        }
        finally
        {
            NativeLibrary.Free(library);
        }
    }
}
