namespace Korvane.Engine;

public enum LogLevel
{
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>A logged line as listeners receive it.</summary>
public readonly record struct LogEntry(LogLevel Level, string Message, long Frame);

/// <summary>
/// The engine's log. Hosts attach a sink (the desktop writes to the console); tests read <see cref="Entries"/>.
/// Kept per engine so parallel engines do not mix their lines.
/// </summary>
public sealed class Log
{
    private const int MaxKept = 2000;
    private readonly List<LogEntry> _entries = new();

    public LogLevel MinimumLevel { get; set; } = LogLevel.Info;

    public event Action<LogEntry>? Logged;

    /// <summary>The most recent entries (at most 2000), oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries => _entries;

    public int ErrorCount { get; private set; }
    public int WarningCount { get; private set; }

    public void Write(LogLevel level, string message)
    {
        if (level < MinimumLevel)
        {
            return;
        }
        if (level == LogLevel.Error)
        {
            ErrorCount++;
        }
        else if (level == LogLevel.Warning)
        {
            WarningCount++;
        }
        var frame = EngineCore.HasCurrent ? EngineCore.Current.TimeState.FrameCount : 0;
        var entry = new LogEntry(level, message, frame);
        if (_entries.Count >= MaxKept)
        {
            _entries.RemoveRange(0, MaxKept / 2);
        }
        _entries.Add(entry);
        Logged?.Invoke(entry);
    }

    public void Debug(string message) => Write(LogLevel.Debug, message);
    public void Info(string message) => Write(LogLevel.Info, message);
    public void Warning(string message) => Write(LogLevel.Warning, message);
    public void Error(string message) => Write(LogLevel.Error, message);

    public void Clear() => _entries.Clear();
}

/// <summary>Shorthand for the current engine's log.</summary>
public static class Logger
{
    public static void Debug(string message) => EngineCore.Current.Log.Debug(message);
    public static void Info(string message) => EngineCore.Current.Log.Info(message);
    public static void Warning(string message) => EngineCore.Current.Log.Warning(message);
    public static void Error(string message) => EngineCore.Current.Log.Error(message);
}
