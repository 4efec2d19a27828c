namespace Groundweave.Engine;

/// <summary>How serious a logged message is.</summary>
public enum LogLevel
{
    /// <summary>Per-step traces for development; kept in memory, written to the file only when asked.</summary>
    Debug,
    Info,
    Warning,
    Error,
}

/// <summary>One logged message as kept in memory.</summary>
/// <param name="Level">How serious the message is.</param>
/// <param name="Text">The message as it was given, without time or level.</param>
/// <param name="Time">When it was logged, in UTC.</param>
public readonly record struct LogEntry(LogLevel Level, string Text, DateTime Time);
