namespace Vellowick.Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message);

public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>
/// The engine's log. Everything recoverable goes here; nothing in the game throws to report. A message is cut to
/// <see cref="MaxMessageLength"/> characters, so no input, however large, is written whole into the log.
/// </summary>
public static class Log
{
    public const int MaxMessageLength = 8192;

    private static readonly List<ILogSink> Sinks = [];
    private static readonly Lock Gate = new();

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception with its stack as an error.</summary>
    public static void Exception(Exception exception, string? context = null) =>
        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");

    public static void Write(LogLevel level, string message)
    {
        message = Bounded(message ?? "");
        lock (Gate)
        {
            foreach (var sink in Sinks)
                sink.Write(level, message);
        }
    }

    /// <summary>The message as written: cut at <see cref="MaxMessageLength"/>, saying how much was left off.</summary>
    public static string Bounded(string message)
    {
        if (message.Length <= MaxMessageLength)
            return message;
        var cut = MaxMessageLength;
        if (char.IsHighSurrogate(message[cut - 1]))
            cut--;
        return $"{message.AsSpan(0, cut)}… ({message.Length - cut} more characters left out)";
    }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate)
            Sinks.Add(sink);
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate)
            Sinks.Remove(sink);
    }
}

/// <summary>Keeps every entry in memory, for tests. Dispose to detach it.</summary>
public sealed class CapturingLogSink : ILogSink, IDisposable
{
    private readonly List<LogEntry> _entries = [];
    private readonly Lock _gate = new();

    public CapturingLogSink() => Log.AddSink(this);

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate)
                return _entries.ToArray();
        }
    }

    public IEnumerable<string> Messages(LogLevel level) => Entries.Where(e => e.Level == level).Select(e => e.Message);

    public bool Contains(LogLevel level, string fragment) => Entries.Any(e => e.Level == level && e.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_gate)
            _entries.Clear();
    }

    public void Write(LogLevel level, string message)
    {
        lock (_gate)
            _entries.Add(new LogEntry(level, message));
    }

    public void Dispose() => Log.RemoveSink(this);
}

/// <summary>Writes to standard error and, when given, a log file.</summary>
public sealed class ConsoleLogSink(TextWriter? file = null) : ILogSink
{
    public void Write(LogLevel level, string message)
    {
        var line = $"[{level}] {message}";
        Console.Error.WriteLine(line);
        file?.WriteLine(line);
        file?.Flush();
    }
}
