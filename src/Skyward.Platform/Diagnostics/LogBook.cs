using Skyward.Platform.Core;

namespace Skyward.Platform.Diagnostics;

public enum LogLevel
{
    Info,
    Warning,
    Error,
}

public readonly record struct LogEntry(LogLevel Level, string Text, double RealTime);

/// <summary>
/// The engine's log. Every line is kept in memory (tests assert the game's fixed texts; the headless
/// report lists the errors) and optionally echoed to standard error: by default only warnings and errors,
/// each as one line ("warning: …", "error: …"; the rest of a long entry such as a stack trace stays in the
/// book); with <see cref="EchoLevel"/> at <see cref="LogLevel.Info"/>, every entry in full.
/// </summary>
public sealed class LogBook
{
    private readonly List<LogEntry> _entries = new();
    private readonly object _gate = new();

    public LogBook(bool echo) => Echo = echo;

    public bool Echo { get; set; }

    /// <summary>The lowest level echoed when <see cref="Echo"/> is on.</summary>
    public LogLevel EchoLevel { get; set; } = LogLevel.Warning;

    /// <summary>Most lines kept; the oldest info lines go first when the book is full.</summary>
    public int Capacity { get; set; } = 20000;

    public event Action<LogEntry>? Logged;

    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_gate) return _entries.ToArray();
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Level == LogLevel.Error).Select(e => e.Text);
    public IEnumerable<string> Warnings => Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Text);

    public bool Contains(string text) => Entries.Any(e => e.Text.Contains(text, StringComparison.Ordinal));

    public void Info(string text) => Add(LogLevel.Info, text);
    public void Warning(string text) => Add(LogLevel.Warning, text);
    public void Error(string text) => Add(LogLevel.Error, text);

    public void Exception(Exception ex, Component? context = null)
    {
        Interlocked.Increment(ref _exceptions);
        Add(LogLevel.Error, context == null ? ex.ToString() : $"{ex.GetType().Name} in {context}: {ex.Message}\n{ex.StackTrace}");
    }

    private int _exceptions;

    /// <summary>How many exceptions were caught and logged (a component, a callback or a module that threw).</summary>
    public int Exceptions => Volatile.Read(ref _exceptions);

    /// <summary>An entry as the console shows it: its level and, unless <paramref name="full"/>, its first line.</summary>
    public static string Format(LogLevel level, string text, bool full)
    {
        if (!full && text.IndexOf('\n') is var end and >= 0) text = text[..end].TrimEnd('\r');
        return level switch
        {
            LogLevel.Error => "error: " + text,
            LogLevel.Warning => "warning: " + text,
            _ => text,
        };
    }

    public void Clear()
    {
        lock (_gate) _entries.Clear();
    }

    private void Add(LogLevel level, string text)
    {
        var entry = new LogEntry(level, text, Engine.HasCurrent ? Engine.Current.Time.RealTimeDouble : 0);
        lock (_gate)
        {
            if (_entries.Count >= Capacity)
            {
                var idx = _entries.FindIndex(e => e.Level == LogLevel.Info);
                _entries.RemoveAt(idx >= 0 ? idx : 0);
            }
            _entries.Add(entry);
        }
        if (Echo && level >= EchoLevel) Console.Error.WriteLine(Format(level, text, full: EchoLevel == LogLevel.Info));
        Logged?.Invoke(entry);
    }
}
