/*
 * Tests LogBook where its file cannot be opened and where many threads write at once. Both tests
 * compare what reached the output with the entries kept in memory.
 */
using System.Text.RegularExpressions;

namespace Groundweave.Engine.Tests;

public class LogBookRobustnessTests
{
    [Fact]
    public void Write_FileCannotBeOpened_FallsBackToTheConsole()
    {
        using var folder = new TempFolder();
        // A plain file stands where the log's folder would have to be, so the path below it cannot
        // be opened.
        File.WriteAllText(folder.File("blocker"), "");
        var console = new StringWriter();
        using var book = new LogBook(Path.Combine(folder.File("blocker"), "game.log"), console);

        book.Write(LogLevel.Info, "first");
        book.Write(LogLevel.Info, "second");

        string shown = console.ToString();
        Assert.Contains("cannot be written", shown);
        Assert.Contains("[Info] first", shown);
        Assert.Contains("[Info] second", shown);
        Assert.Equal(["first", "second"], book.Entries.Select(e => e.Text));
    }

    [Fact]
    public void Write_FromManyThreads_KeepsEveryLineWhole()
    {
        const int threads = 8;
        const int perThread = 500;
        using var folder = new TempFolder();
        string path = folder.File("game.log");
        // Long lines make it likelier that unsynchronised writes would show up as mixed text.
        string padding = new('x', 200);

        // The book is disposed at the end of this block, before the file is read back.
        using (var book = new LogBook(path, TextWriter.Null))
        {
            Parallel.For(0, threads, new ParallelOptions { MaxDegreeOfParallelism = threads }, t =>
            {
                for (int i = 0; i < perThread; i++)
                {
                    book.Write(LogLevel.Info, $"worker {t} line {i} {padding}");
                }
            });
            Assert.Equal(threads * perThread, book.Entries.Count);
        }

        var pattern = new Regex(@"^\S+ \[Info\] (worker \d+ line \d+) x{200}$");
        var written = File.ReadAllLines(path).Select(line => pattern.Match(line)).ToList();
        Assert.All(written, match => Assert.True(match.Success));
        var expected = Enumerable.Range(0, threads).SelectMany(t => Enumerable.Range(0, perThread).Select(i => $"worker {t} line {i}"));
        // Threads may interleave in any order, so both sides are sorted; a lost or doubled line
        // among the 4,000 still shows.
        Assert.Equal(expected.Order(), written.Select(m => m.Groups[1].Value).Order());
    }
}
