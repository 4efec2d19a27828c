namespace Groundweave.Engine;

/// <summary>The engine's log: one line per message, in the user's data folder; warnings and errors also on the console.</summary>
/// <remarks>Any thread may log. Messages go to the book the engine installed, or to a default book writing <see cref="LogBook.DefaultPath"/>.</remarks>
public static class Log
{
    private static LogBook? book;

    private static LogBook Book
    {
        get
        {
            var current = Volatile.Read(ref book);
            if (current is not null)
            {
                return current;
            }
            Interlocked.CompareExchange(ref book, new LogBook(LogBook.DefaultPath), null);
            return Volatile.Read(ref book)!;
        }
    }

    /// <summary>The recent entries of the current book, oldest first.</summary>
    public static IReadOnlyList<LogEntry> Entries => Book.Entries;

    /// <summary>Whether debug messages reach the log file; callers may skip building a costly debug text when not.</summary>
    public static bool debugWritten
    {
        get => Book.WritesDebug;
        set => Book.WritesDebug = value;
    }

    /// <summary>Logs a development trace: kept in memory, written to the file only when <see cref="debugWritten"/>.</summary>
    public static void Debug(string text) => Book.Write(LogLevel.Debug, text);

    /// <summary>Logs a message at <paramref name="level"/>.</summary>
    public static void Write(LogLevel level, string text) => Book.Write(level, text);

    /// <summary>Logs an ordinary message.</summary>
    public static void Info(string text) => Book.Write(LogLevel.Info, text);

    /// <summary>Logs a warning; it also goes to the console.</summary>
    public static void Warning(string text) => Book.Write(LogLevel.Warning, text);

    /// <summary>Logs an error; it also goes to the console.</summary>
    public static void Error(string text) => Book.Write(LogLevel.Error, text);

    /// <summary>Logs an exception as an error with its type, message and full stack trace.</summary>
    /// <param name="e">The exception that was caught.</param>
    /// <param name="context">What was running when it was thrown.</param>
    public static void Exception(Exception e, string? context = null) => Book.Exception(e, context);

    /// <summary>Whether a recent entry contains <paramref name="text"/>.</summary>
    public static bool Contains(string text) => Book.Contains(text);

    /// <summary>Forgets the recent entries; the log file is left as it is.</summary>
    public static void Clear() => Book.Clear();

    /// <summary>Makes <paramref name="logBook"/> the book behind this facade; the caller keeps ownership of the old one.</summary>
    internal static void Use(LogBook logBook)
    {
        ArgumentNullException.ThrowIfNull(logBook);
        Volatile.Write(ref book, logBook);
    }
}
