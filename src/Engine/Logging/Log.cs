using System.Collections.Concurrent;

namespace Engine;

public enum LogLevel { Info, Warning, Error }

/// <summary>One line of the log, as every sink receives it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, DateTime TimeUtc, int Frame)
{
    public override string ToString() => Level switch
    {
        LogLevel.Warning => "[warn] " + Message,
        LogLevel.Error => "[error] " + Message,
        _ => Message,
    };
}

public interface ILogSink
{
    /// <summary>Called under the log's lock: sinks need no locking of their own.</summary>
    void Write(in LogEntry entry);
}

/// <summary>
/// The process-wide log. Any thread may write; sinks are called one line at a time
/// under one lock, so a line is never torn and sinks see lines in one order.
/// </summary>
public static class Log
{
    static readonly object Gate = new();
    static ILogSink[] _sinks = [];

    /// <summary>Frame number stamped on each line; the loop keeps it current.</summary>
    public static int Frame { get; internal set; }

    public static void AddSink(ILogSink sink)
    {
        lock (Gate) _sinks = [.. _sinks, sink];
    }

    public static void RemoveSink(ILogSink sink)
    {
        lock (Gate) _sinks = _sinks.Where(s => s != sink).ToArray();
    }

    public static void Info(string message) => Write(LogLevel.Info, message);
    public static void Warning(string message) => Write(LogLevel.Warning, message);
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Logs an exception as an error; <paramref name="context"/> says where it was caught.</summary>
    public static void Exception(Exception ex, string? context = null) =>
        Write(LogLevel.Error, context is null ? ex.ToString() : context + ": " + ex);

    public static void Write(LogLevel level, string message)
    {
        var entry = new LogEntry(level, message, DateTime.UtcNow, Frame);
        lock (Gate)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(entry); }
                catch { /* a failing sink must not take the game down or recurse */ }
            }
        }
    }
}

/// <summary>Writes lines to standard output (warnings and errors to standard error).</summary>
public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        if (entry.Level == LogLevel.Info) Console.Out.WriteLine(entry.ToString());
        else Console.Error.WriteLine(entry.ToString());
    }
}

/// <summary>Appends lines to a file, flushed per line so a crash loses nothing.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    readonly StreamWriter _writer;
    public string Path { get; }

    public FileLogSink(string path)
    {
        Path = path;
        Directory.CreateDirectory(System.IO.Path.GetDirectoryName(System.IO.Path.GetFullPath(path))!);
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    public void Write(in LogEntry entry) =>
        _writer.WriteLine($"{entry.TimeUtc:yyyy-MM-dd HH:mm:ss.fff} f{entry.Frame} {entry}");

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps the last lines in memory: the in-window console and tests read it.</summary>
public sealed class MemoryLogSink(int capacity = 2000) : ILogSink
{
    readonly ConcurrentQueue<LogEntry> _lines = new();

    public void Write(in LogEntry entry)
    {
        _lines.Enqueue(entry);
        while (_lines.Count > capacity) _lines.TryDequeue(out _);
    }

    public IReadOnlyList<LogEntry> Entries => _lines.ToArray();
    public IReadOnlyList<string> Messages => _lines.Select(e => e.Message).ToArray();
    public bool Contains(string fragment) => _lines.Any(e => e.Message.Contains(fragment, StringComparison.Ordinal));
    public void Clear() => _lines.Clear();
}
