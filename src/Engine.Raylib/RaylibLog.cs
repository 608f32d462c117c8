using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;
using Rl = Raylib_cs.Raylib;

namespace Vellowick.Engine.Raylib;

/// <summary>Sends raylib's own warnings and errors to the engine log.</summary>
internal static unsafe class RaylibLog
{
    public static void Attach()
    {
        Rl.SetTraceLogLevel(TraceLogLevel.Warning);
        Rl.SetTraceLogCallback(&Write);
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Write(int level, sbyte* text, sbyte* args)
    {
        try
        {
            var message = Logging.GetLogMessage(new IntPtr(text), new IntPtr(args));
            // Accents above capitals rise past the nominal size; the line spacing allows for that.
            if (message.Contains("size is bigger than expected font size", StringComparison.Ordinal))
                return;
            message = "raylib: " + message;
            // Logged first, so the reason is on record if the watch stops the game.
            var failedStart = DisplayWatch.IsFailedStart(message);
            switch ((TraceLogLevel)level)
            {
                case TraceLogLevel.Error:
                case TraceLogLevel.Fatal:
                    Log.Error(message);
                    break;
                case TraceLogLevel.Warning:
                    Log.Warning(message);
                    break;
                default:
                    Log.Info(message);
                    break;
            }
            if (failedStart)
                DisplayWatch.OnRaylibMessage(message);
        }
        catch
        {
            // Nothing may escape into native code; a lost log line is the lesser harm.
        }
    }
}
