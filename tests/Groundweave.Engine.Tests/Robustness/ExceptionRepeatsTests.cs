/*
 * Checks that a LogBook writes an exception in full once and then condenses its repeats into
 * counts. Two tests feed it caught exceptions under a clock they move by hand; the last lets a
 * behaviour throw in each frame of a headless engine.
 */
using Groundweave.Engine.Tests.Helpers;

namespace Groundweave.Engine.Tests;

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other.
/// </summary>
[Collection("Engine")]
public class ExceptionRepeatsTests
{
    /// <summary>
    /// The throwing place stays the same while the message changes with the number.
    /// </summary>
    private static void Throw(int i) => throw new InvalidOperationException($"broken {i}");

    /// <summary>
    /// Really throws and catches, because an exception that was only constructed carries no stack
    /// trace.
    /// </summary>
    private static Exception Caught(Action action)
    {
        try
        {
            action();
        }
        catch (Exception e)
        {
            return e;
        }

        throw new InvalidOperationException("nothing was thrown");
    }

    [Fact]
    public void Exception_SamePlaceTenThousandTimesOverTenSeconds_OneFullEntryThenAboutOneCountASecond()
    {
        long now = 0;
        using var book = new LogBook(null, TextWriter.Null);
        book.repeats = new ExceptionRepeats(() => now);

        for (int i = 0; i < 10_000; i++)
        {
            book.Exception(Caught(() => Throw(i)), "Car.Update on 'Car'");
            // One tick per exception: 10,000 ticks stand for the ten seconds.
            now++;
        }

        IReadOnlyList<LogEntry> entries = book.Entries;
        Assert.Contains("broken 0", entries[0].Text);
        Assert.Contains(nameof(Throw), entries[0].Text);
        Assert.InRange(entries.Count, 10, 11);
        Assert.Equal("Car.Update on 'Car': InvalidOperationException: broken 0: the same error 1,000 more times", entries[1].Text);
        // Disposing writes the count still pending: after nine counts of 1,000, the last 999.
        book.Dispose();
        // The third word from the end is the number, as in "1,000 more times".
        Assert.Equal(9_999, book.Entries.Skip(1).Sum(e => long.Parse(e.Text.Split(' ')[^3], System.Globalization.NumberStyles.AllowThousands, System.Globalization.CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void Exception_FromAnotherPlaceOrContext_IsWrittenInFullToo()
    {
        long now = 0;
        using var book = new LogBook(null, TextWriter.Null);
        book.repeats = new ExceptionRepeats(() => now);

        book.Exception(Caught(() => Throw(1)), "A.Update on 'a'");
        book.Exception(Caught(() => Throw(2)), "B.Update on 'b'");
        book.Exception(Caught(() => _ = int.Parse("x", System.Globalization.CultureInfo.InvariantCulture)), "A.Update on 'a'");
        // Repeats the first call's place and context with another message, so it adds no fourth
        // entry.
        book.Exception(Caught(() => Throw(3)), "A.Update on 'a'");

        Assert.Equal(3, book.Entries.Count);
        Assert.All(book.Entries, e => Assert.Contains("   at ", e.Text));
    }

    [Fact]
    public void Behaviour_ThrowingEveryFrame_IsLoggedInFullOnceNotEveryFrame()
    {
        var book = new LogBook(null, TextWriter.Null);
        using (HeadlessEngine host = HeadlessEngine.Start(logBook: book))
        {
            new GameObject("Faulty").AddComponent<CallRecorder>().onUpdate = _ => throw new InvalidOperationException("every frame");
            host.Step(3000);
        }

        LogEntry[] errors = book.Entries.Where(e => e.Level == LogLevel.Error).ToArray();
        Assert.Contains("every frame", errors[0].Text);
        Assert.Contains("   at ", errors[0].Text);
        // This book keeps its own clock, so the number of counts is only bounded, far below 3,000
        // frames.
        Assert.InRange(errors.Length, 1, 30);
        Assert.All(errors.Skip(1), e => Assert.Contains("the same error", e.Text));
    }
}
