namespace Engine;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Message, string? Context, DateTime Time);

public interface ILogSink
{
    void Write(in LogEntry entry);
}

/// <summary>
/// The engine's log: levelled lines to any number of sinks (console, a file in the data folder, tests).
/// <see cref="Enabled"/> off silences only the info chatter: warnings, errors and <see cref="Notice"/> lines
/// (scene loads by name) are always written, so a problem or the road through the app never goes untraced.
/// </summary>
public sealed class Logger
{
    private readonly List<ILogSink> _sinks = new();
    private readonly object _lock = new();

    public bool Enabled { get; set; } = true;

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public void AddSink(ILogSink sink)
    {
        lock (_lock) _sinks.Add(sink);
    }

    public void RemoveSink(ILogSink sink)
    {
        lock (_lock) _sinks.Remove(sink);
    }

    public void Info(string message, object? context = null) => Write(LogLevel.Info, message, context);

    public void Warning(string message, object? context = null) => Write(LogLevel.Warning, message, context);

    public void Error(string message, object? context = null) => Write(LogLevel.Error, message, context);

    /// <summary>An info line that the off switch keeps: scenes loaded by name and the host's own lines.</summary>
    public void Notice(string message, object? context = null)
    {
        if (LogLevel.Info >= MinimumLevel) Emit(LogLevel.Info, message, context);
    }

    public void Exception(Exception exception, object? context = null) =>
        Write(LogLevel.Error, $"{exception.GetType().Name}: {exception.Message}\n{exception.StackTrace}", context);

    public void Write(LogLevel level, string message, object? context = null)
    {
        if (level < MinimumLevel && level != LogLevel.Error) return;
        if (!Enabled && level == LogLevel.Info) return;
        Emit(level, message, context);
    }

    private void Emit(LogLevel level, string message, object? context)
    {
        var entry = new LogEntry(level, message, context?.ToString(), DateTime.Now);
        lock (_lock)
        {
            foreach (var sink in _sinks)
            {
                try { sink.Write(entry); }
                catch (IOException) { /* a full disk must not take the game down */ }
            }
        }
    }
}

public sealed class ConsoleLogSink : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var writer = entry.Level == LogLevel.Error ? Console.Error : Console.Out;
        writer.WriteLine(LogFormat.Line(entry));
    }
}

/// <summary>Appends lines to a file; the file is opened once and flushed per line.</summary>
public sealed class FileLogSink : ILogSink, IDisposable
{
    private readonly StreamWriter _writer;

    public FileLogSink(string path)
    {
        Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
        if (AppendableFile.WhyRefused(path) is { } why) throw new IOException($"{why}; nothing is written through it");
        _writer = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
    }

    // A file outlives the day it was started on: its lines carry the date as well as the time.
    public void Write(in LogEntry entry) => _writer.WriteLine(LogFormat.Line(entry, withDate: true));

    public void Dispose() => _writer.Dispose();
}

/// <summary>Keeps lines in memory; tests read them.</summary>
public sealed class MemoryLogSink : ILogSink
{
    private readonly List<LogEntry> _entries = new();

    public IReadOnlyList<LogEntry> Entries
    {
        get { lock (_entries) return _entries.ToArray(); }
    }

    public void Write(in LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Clear()
    {
        lock (_entries) _entries.Clear();
    }
}

internal static class LogFormat
{
    /// <summary>A line of plain text: game messages may carry rich-text colour tags meant for the screen.</summary>
    public static string Line(in LogEntry e, bool withDate = false)
    {
        string level = e.Level switch { LogLevel.Warning => "WARN", LogLevel.Error => "ERROR", _ => "INFO" };
        string message = e.Message.Contains('<') ? UI.RichText.Strip(e.Message) : e.Message;
        string time = e.Time.ToString(withDate ? "yyyy-MM-dd HH:mm:ss.fff" : "HH:mm:ss.fff", System.Globalization.CultureInfo.InvariantCulture);
        return e.Context == null ? $"{time} {level} {message}" : $"{time} {level} {message} [{e.Context}]";
    }
}
