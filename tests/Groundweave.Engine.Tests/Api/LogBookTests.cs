/*
 * Exercises LogBook through its three outputs: the log file, the console writer and the entries
 * kept in memory. Tests that read the file first let the book's using block end, while those on
 * memory or console query the open book. Every file lives in a TempFolder of its own test, so runs
 * do not mix. The shared Line pattern recognises the start of a message.
 */
using System.Text.RegularExpressions;

namespace Groundweave.Engine.Tests;

public class LogBookTests
{
    /// <summary>
    /// Time in ISO 8601 form with milliseconds and a Z, then the level in brackets. It is anchored
    /// at the start only, so the message text needs its own assertion.
    /// </summary>
    private static readonly Regex Line = new(@"^\d{4}-\d\d-\d\dT\d\d:\d\d:\d\d\.\d{3}Z \[(Debug|Info|Warning|Error)\] ");

    [Fact]
    public void Write_EachLevel_AppendsOneFormattedLinePerMessage()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        // Text already in the file shows that the book appends: one old line plus three new ones
        // make four.
        File.WriteAllText(path, "earlier run\n");

        // The block closes the book before the file is read, so nothing can still be buffered or
        // locked.
        using (var book = new LogBook(path, TextWriter.Null))
        {
            book.Write(LogLevel.Info, "started");
            book.Write(LogLevel.Warning, "slow tile");
            book.Write(LogLevel.Error, "no car");
        }

        var lines = File.ReadAllLines(path);
        Assert.Equal(4, lines.Length);
        Assert.Equal("earlier run", lines[0]);
        Assert.All(lines[1..], line => Assert.Matches(Line, line));
        Assert.EndsWith(" [Info] started", lines[1]);
        Assert.EndsWith(" [Warning] slow tile", lines[2]);
        Assert.EndsWith(" [Error] no car", lines[3]);
    }

    [Fact]
    public void Write_WarningsAndErrors_AlsoGoToTheConsole()
    {
        using var folder = new TempFolder();
        // Captures what would be shown to the user, so that the Info message can be proved absent.
        var console = new StringWriter();
        using var book = new LogBook(folder.File("game.log"), console);

        book.Write(LogLevel.Info, "quiet");
        book.Write(LogLevel.Warning, "loud warning");
        book.Write(LogLevel.Error, "loud error");

        string shown = console.ToString();
        Assert.DoesNotContain("quiet", shown);
        Assert.Contains("[Warning] loud warning", shown);
        Assert.Contains("[Error] loud error", shown);
    }

    [Fact]
    public void Exception_WithContext_LogsTypeMessageAndStackAsOneEntry()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        using (var book = new LogBook(path, TextWriter.Null))
        {
            try
            {
                // The exception has to be really thrown, because one that is only constructed
                // carries no stack trace to log.
                ThrowFromDeepInside();
            }
            catch (InvalidOperationException e)
            {
                book.Exception(e, "CarController.FixedUpdate");
            }

            // In memory the message and its stack are one entry, although they take several lines
            // in the file.
            var entry = Assert.Single(book.Entries);
            Assert.Equal(LogLevel.Error, entry.Level);
            Assert.StartsWith("CarController.FixedUpdate: System.InvalidOperationException: gearbox jammed", entry.Text);
            Assert.Contains(nameof(ThrowFromDeepInside), entry.Text);
        }

        // The stack continues on indented lines, so every unindented line still starts a message.
        var lines = File.ReadAllLines(path);
        Assert.Matches(Line, lines[0]);
        Assert.True(lines.Length > 1);
        Assert.All(lines[1..], line => Assert.StartsWith("  ", line));
    }

    [Fact]
    public void Entries_PastCapacity_KeepTheMostRecentInOrder()
    {
        // Without a path the book works from memory alone. Five messages into three places push
        // out the first two.
        using var book = new LogBook(null, TextWriter.Null, capacity: 3);
        for (int i = 1; i <= 5; i++)
        {
            book.Write(LogLevel.Info, $"message {i}");
        }

        Assert.Equal(["message 3", "message 4", "message 5"], book.Entries.Select(e => e.Text));
        // The search sees only what is still held, so a dropped message is no longer found.
        Assert.False(book.Contains("message 2"));
        Assert.True(book.Contains("message 5"));

        book.Clear();
        Assert.Empty(book.Entries);
        Assert.False(book.Contains("message 5"));
    }

    [Fact]
    public void Write_Debug_IsKeptInMemory_ButReachesTheFileOnlyWhenAsked()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        // Set explicitly, so the result does not hang on the starting value of the switch.
        using (var book = new LogBook(path, TextWriter.Null) { WritesDebug = false })
        {
            book.Write(LogLevel.Debug, "Angle0");
            book.Write(LogLevel.Info, "started");
            Assert.True(book.Contains("Angle0"));
            // The switch affects later messages only. Angle0 stays out of the file, which leaves
            // two lines.
            book.WritesDebug = true;
            book.Write(LogLevel.Debug, "Angle30");
        }

        string[] lines = File.ReadAllLines(path);
        Assert.Equal(2, lines.Length);
        Assert.EndsWith(" [Info] started", lines[0]);
        Assert.EndsWith(" [Debug] Angle30", lines[1]);
    }

    /// <summary>
    /// The lookup is passed in as a function, so the real environment is not touched. It answers
    /// only to DebugVariable, and asking for any other name would give null and fail the two true
    /// cases.
    /// </summary>
    [Theory]
    [InlineData("1", true)]
    [InlineData("true", true)]
    [InlineData("0", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void DebugAskedByEnvironment_ReadsTheVariable(string? value, bool asked) =>
        Assert.Equal(asked, LogBook.DebugAskedByEnvironment(name => name == LogBook.DebugVariable ? value : null));

    [Fact]
    public void Write_PastTheSizeLimit_RotatesAndKeepsOnlyTheNewestFiles()
    {
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        // A line here takes 76 characters plus its ending, so a file passes 200 bytes with its
        // third line, and 40 lines force many rotations.
        using (var book = new LogBook(path, TextWriter.Null) { MaxFileBytes = 200, KeptFiles = 3 })
        {
            for (int i = 0; i < 40; i++)
            {
                book.Write(LogLevel.Info, $"line {i:00} padded to make the file grow quickly");
            }
        }

        Assert.True(File.Exists(path));
        Assert.True(File.Exists(path + ".1"));
        Assert.True(File.Exists(path + ".2"));
        // The current file counts towards the three that are kept, so the highest number is 2.
        Assert.False(File.Exists(path + ".3"));
        foreach (string file in new[] { path, path + ".1", path + ".2" })
        {
            // The margin of 120 is more than one line, since a file may run over the limit by the
            // line that crosses it.
            Assert.InRange(new FileInfo(file).Length, 1, 200 + 120);
        }

        // The newest line is in the current file, and the files hold consecutive lines, oldest in the highest number.
        Assert.EndsWith("line 39 padded to make the file grow quickly", File.ReadAllLines(path)[^1]);
        string[] kept = [.. File.ReadAllLines(path + ".2"), .. File.ReadAllLines(path + ".1"), .. File.ReadAllLines(path)];
        // Split at spaces, a line gives time, level, "line" and its number, so index 3 is the
        // oldest number left. If that were 35, the files together must hold 35 to 39 with no gap
        // or repeat.
        int first = int.Parse(kept[0].Split(' ')[3], System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal(Enumerable.Range(first, 40 - first).Select(i => $"line {i:00}"), kept.Select(l => string.Join(' ', l.Split(' ')[2..4])));
    }

    private static void ThrowFromDeepInside() => throw new InvalidOperationException("gearbox jammed");
}
