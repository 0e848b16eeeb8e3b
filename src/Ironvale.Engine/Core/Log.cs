namespace Ironvale.Engine.Core;

/// <summary>Severity of a log line.</summary>
public enum LogLevel { Debug = 0, Info = 1, Warning = 2, Error = 3 }

/// <summary>Receives every log line at or above the log's minimum level.</summary>
public interface ILogSink
{
    void Write(LogLevel level, string message);
}

/// <summary>The engine log: one place every part of the game writes diagnostics to.</summary>
/// <remarks>
/// Thread-safe, because the simulated ad network calls back from worker threads. Sinks and the minimum level belong
/// to the logical flow that set them (a test, a host's run) and to the threads and tasks it starts afterwards, so
/// runs side by side each see only their own lines.
/// </remarks>
public static class Log
{
    private sealed record Setup(ILogSink[] Sinks, LogLevel MinimumLevel);

    private static readonly Setup Empty = new(Array.Empty<ILogSink>(), LogLevel.Info);
    private static readonly AsyncLocal<Setup?> InFlow = new();

    private static Setup Current => InFlow.Value ?? Empty;

    /// <summary>Lines below this level are dropped (for this flow).</summary>
    public static LogLevel MinimumLevel
    {
        get => Current.MinimumLevel;
        set => InFlow.Value = Current with { MinimumLevel = value };
    }

    /// <summary>Adds a sink for this flow; returns it so callers can remove it later.</summary>
    public static T AddSink<T>(T sink) where T : ILogSink
    {
        if (sink == null) return sink!;
        var now = Current;
        InFlow.Value = now with { Sinks = [.. now.Sinks, sink] };
        return sink;
    }

    /// <summary>Removes a sink added earlier (disposable sinks are not disposed here).</summary>
    public static void RemoveSink(ILogSink sink)
    {
        var now = Current;
        int i = Array.IndexOf(now.Sinks, sink);
        if (i < 0) return;
        InFlow.Value = now with { Sinks = [.. now.Sinks.AsSpan(0, i), .. now.Sinks.AsSpan(i + 1)] };
    }

    /// <summary>Removes every sink of this flow (tests and shutdown).</summary>
    public static void ClearSinks()
    {
        var now = Current;
        if (now.Sinks.Length > 0) InFlow.Value = now with { Sinks = Array.Empty<ILogSink>() };
    }

    public static void Debug(string message) => Write(LogLevel.Debug, message);
    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line to every sink of this flow; a failing sink never takes the game down.</summary>
    public static void Write(LogLevel level, string message)
    {
        var setup = Current;
        if (level < setup.MinimumLevel) return;
        foreach (var sink in setup.Sinks)
        {
            // One line at a time per sink: a sink shared by several threads of a run gets whole lines.
            lock (sink)
            {
                try { sink.Write(level, message); }
                catch (Exception) { /* a broken sink (disk full, closed pipe) must not stop play */ }
            }
        }
    }

    internal static string Format(LogLevel level, string message) =>
        $"{DateTime.UtcNow:yyyy-MM-dd HH:mm:ss.fff}Z [{LevelName(level)}] {message}";

    private static string LevelName(LogLevel level) => level switch
    {
        LogLevel.Debug => "debug",
        LogLevel.Info => "info",
        LogLevel.Warning => "warn",
        _ => "error",
    };
}

/// <summary>Writes log lines to standard error.</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(LogLevel level, string message) => Console.Error.WriteLine(Log.Format(level, message));
}

/// <summary>Appends log lines to a file, flushing each line so a crash keeps what led to it.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        var dir = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(LogLevel level, string message) => _writer.WriteLine(Log.Format(level, message));

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps log lines in memory so tests can assert on them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<(LogLevel Level, string Message)> _lines = new();

    public void Write(LogLevel level, string message)
    {
        lock (_lines) _lines.Add((level, message));
    }

    /// <summary>A copy of the lines written so far.</summary>
    public IReadOnlyList<(LogLevel Level, string Message)> Lines
    {
        get { lock (_lines) return _lines.ToArray(); }
    }

    /// <summary>True when some line contains <paramref name="fragment"/>.</summary>
    public bool Contains(string fragment) => Lines.Any(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    /// <summary>How many lines contain <paramref name="fragment"/>.</summary>
    public int Count(string fragment) => Lines.Count(l => l.Message.Contains(fragment, StringComparison.Ordinal));

    public void Clear()
    {
        lock (_lines) _lines.Clear();
    }
}
