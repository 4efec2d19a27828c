using System.Globalization;
using System.Text;

namespace Groundweave.Engine;

/// <summary>The log behind <see cref="Log"/>: writes each message as a line to a file and keeps the recent ones in memory.</summary>
/// <remarks>
/// Thread-safe: workers log while the main thread does. Warnings and errors also go to the console.
/// The file is opened on the first message and appended to; if it cannot be opened or written,
/// every message goes to the console instead and the game goes on.
/// A message with line breaks (a stack trace) continues on lines indented by two spaces.
/// Debug messages are kept in memory but reach the file only when <see cref="WritesDebug"/> is set. The file rotates:
/// past <see cref="MaxFileBytes"/> it becomes "name.1" (the older "name.1" becomes "name.2", and so on up to
/// <see cref="KeptFiles"/> files in all) and a fresh file starts.
/// </remarks>
public sealed class LogBook : IDisposable
{
    /// <summary>How many recent entries a book keeps in memory unless told otherwise.</summary>
    public const int DefaultCapacity = 10_000;

    /// <summary>The size past which the file rotates, unless told otherwise: 5 MB.</summary>
    public const long DefaultMaxFileBytes = 5L * 1024 * 1024;

    /// <summary>How many files a rotating log keeps, the current one included, unless told otherwise.</summary>
    public const int DefaultKeptFiles = 3;

    /// <summary>Set to 1 (or true) to have debug messages written to the file.</summary>
    public const string DebugVariable = "GROUNDWEAVE_DEBUG_LOG";

    private readonly object gate = new();
    private readonly TextWriter console;
    private readonly LogEntry[] recent;
    private int next;
    private int count;
    private StreamWriter? file;
    private bool fileFailed;

    /// <summary>Keeps an exception that repeats from one place to one full entry and a count about once a second.</summary>
    internal ExceptionRepeats repeats = new();

    /// <summary>Creates a book that writes to <paramref name="filePath"/>, or to no file when it is null.</summary>
    /// <param name="filePath">The log file; its folder is created when needed.</param>
    /// <param name="console">Where warnings and errors are echoed; the standard error stream when null.</param>
    /// <param name="capacity">How many recent entries are kept in memory.</param>
    public LogBook(string? filePath, TextWriter? console = null, int capacity = DefaultCapacity)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(capacity, 1);
        FilePath = filePath;
        this.console = console ?? Console.Error;
        recent = new LogEntry[capacity];
        WritesDebug = DebugAskedByEnvironment(Environment.GetEnvironmentVariable);
    }

    /// <summary>Whether debug messages are written to the file; they are always kept in memory.</summary>
    public bool WritesDebug { get; set; }

    /// <summary>The size in bytes past which the file rotates.</summary>
    public long MaxFileBytes { get; init; } = DefaultMaxFileBytes;

    /// <summary>How many files are kept, the current one included; 1 keeps only the current file, emptied when it is full.</summary>
    public int KeptFiles { get; init; } = DefaultKeptFiles;

    /// <summary>Whether the environment asks for debug messages in the file.</summary>
    public static bool DebugAskedByEnvironment(Func<string, string?> getVariable)
    {
        ArgumentNullException.ThrowIfNull(getVariable);
        return getVariable(DebugVariable) is { } value
            && (value == "1" || value.Equals("true", StringComparison.OrdinalIgnoreCase) || value.Equals("yes", StringComparison.OrdinalIgnoreCase));
    }

    /// <summary>The log file in the user's data folder, or the file named by <c>GROUNDWEAVE_LOG</c>.</summary>
    public static string DefaultPath => UserPaths.Log();

    /// <summary>The file this book writes to, or null for none.</summary>
    public string? FilePath { get; }

    /// <summary>A copy of the entries in memory, oldest first.</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (gate)
            {
                var copy = new LogEntry[count];
                int first = (next - count + recent.Length) % recent.Length;
                for (int i = 0; i < count; i++)
                {
                    copy[i] = recent[(first + i) % recent.Length];
                }
                return copy;
            }
        }
    }

    /// <summary>Whether an entry in memory contains <paramref name="text"/> (ordinal comparison).</summary>
    public bool Contains(string text)
    {
        lock (gate)
        {
            for (int i = 0; i < count; i++)
            {
                if (recent[(next - 1 - i + recent.Length) % recent.Length].Text.Contains(text, StringComparison.Ordinal))
                {
                    return true;
                }
            }
            return false;
        }
    }

    /// <summary>Forgets the entries in memory; the file is left as it is.</summary>
    public void Clear()
    {
        lock (gate)
        {
            Array.Clear(recent);
            next = 0;
            count = 0;
        }
    }

    /// <summary>Logs one message.</summary>
    public void Write(LogLevel level, string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var entry = new LogEntry(level, text, DateTime.UtcNow);
        string line = FormatLine(entry);
        lock (gate)
        {
            recent[next] = entry;
            next = (next + 1) % recent.Length;
            count = Math.Min(count + 1, recent.Length);

            if (level == LogLevel.Debug && !WritesDebug)
            {
                return;
            }

            bool written = WriteToFile(line);
            if (level >= LogLevel.Warning || (!written && level == LogLevel.Info))
            {
                WriteToConsole(line);
            }
        }
    }

    /// <summary>Logs an exception as an error with its type, message and stack trace.</summary>
    /// <remarks>The same exception from the same place again is counted instead, with a line of the count about once a second.</remarks>
    /// <param name="exception">The exception that was caught.</param>
    /// <param name="context">What was running when it was thrown, such as the behaviour's name and call.</param>
    public void Exception(Exception exception, string? context = null)
    {
        ArgumentNullException.ThrowIfNull(exception);
        if (!repeats.Admit(exception, context, out string? summary))
        {
            if (summary is not null)
            {
                Write(LogLevel.Error, summary);
            }

            return;
        }

        Write(LogLevel.Error, context is null ? exception.ToString() : $"{context}: {exception}");
    }

    /// <summary>Closes the log file; a later message opens it again.</summary>
    public void Dispose()
    {
        foreach (string line in repeats.TakePending())
        {
            Write(LogLevel.Error, line);
        }

        lock (gate)
        {
            file?.Dispose();
            file = null;
        }
    }

    private static string FormatLine(in LogEntry entry)
    {
        var line = new StringBuilder(entry.Text.Length + 40);
        line.Append(entry.Time.ToString("yyyy-MM-dd'T'HH:mm:ss.fff'Z'", CultureInfo.InvariantCulture))
            .Append(" [").Append(entry.Level.ToString()).Append("] ");
        foreach (var part in entry.Text.AsSpan().TrimEnd("\r\n").EnumerateLines())
        {
            if (line[^1] == '\n')
            {
                line.Append("  ");
            }
            line.Append(part).Append('\n');
        }
        line.Length--;
        return line.ToString();
    }

    private bool WriteToFile(string line)
    {
        if (FilePath is null || fileFailed)
        {
            return false;
        }
        try
        {
            file ??= Open(FilePath);
            if (file.BaseStream.Length >= MaxFileBytes)
            {
                file.Dispose();
                file = null;
                Rotate(FilePath, KeptFiles);
                file = Open(FilePath);
            }

            file.WriteLine(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException or ArgumentException)
        {
            fileFailed = true;
            file?.Dispose();
            file = null;
            WriteToConsole($"Log file \"{FilePath}\" cannot be written ({e.Message}); logging to the console only.");
            return false;
        }
    }

    private void WriteToConsole(string line)
    {
        try
        {
            console.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or ObjectDisposedException)
        {
            // A closed console must not take the game down with it; the entry stays in memory.
        }
    }

    /// <summary>Shifts "name" to "name.1", "name.1" to "name.2" and so on; the oldest beyond <paramref name="kept"/> files goes.</summary>
    private static void Rotate(string path, int kept)
    {
        int older = Math.Max(0, kept - 1);
        if (older == 0)
        {
            File.Delete(path);
            return;
        }

        File.Delete($"{path}.{older}");
        for (int i = older - 1; i >= 1; i--)
        {
            string from = $"{path}.{i}";
            if (File.Exists(from))
            {
                File.Move(from, $"{path}.{i + 1}");
            }
        }

        File.Move(path, $"{path}.1");
    }

    private static StreamWriter Open(string path)
    {
        string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
        if (!string.IsNullOrEmpty(folder))
        {
            Directory.CreateDirectory(folder);
        }
        var stream = new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite | FileShare.Delete);
        // Each line is flushed so that a crash keeps everything logged up to it.
        return new StreamWriter(stream, new UTF8Encoding(false)) { AutoFlush = true };
    }
}
