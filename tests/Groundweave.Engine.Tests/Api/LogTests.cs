/*
 * Shows that the static Log passes writes, reads and Clear on to the book given to Log.Use. That
 * book is shared static state, so the class joins the "Engine" collection, whose tests xUnit runs
 * one after another.
 */
namespace Groundweave.Engine.Tests;

[Collection("Engine")]
public class LogTests
{
    [Fact]
    public void Log_AfterUse_WritesToTheInstalledBook()
    {
        var book = new LogBook(null, TextWriter.Null);
        Log.Use(book);

        Log.Info("garage opened");
        Log.Warning("no spoiler for this car");
        Log.Exception(new FormatException("bad number"), "Garage.Start");

        Assert.Equal([LogLevel.Info, LogLevel.Warning, LogLevel.Error], Log.Entries.Select(e => e.Level));
        Assert.True(book.Contains("garage opened"));
        Assert.True(Log.Contains("no spoiler"));
        Assert.True(Log.Contains("System.FormatException: bad number"));

        Log.Clear();
        Assert.Empty(book.Entries);
        Assert.Empty(Log.Entries);
    }
}
