/*
 * Puts SettingsStore through damaged, missing, locked and half-written files in a temporary
 * folder. The tests prepare the file, open a store on it, and check the values, the log entries
 * and the bytes on disk. Setting a value saves at once, so opening a second store on the same path
 * shows what really reached the file. A failed load or save must show up as a log entry and not as
 * an exception, and the values set must stay readable in memory.
 */
using System.Text;

namespace Groundweave.Engine.Tests;

public class SettingsStoreRobustnessTests
{
    /// <summary>
    /// Turns a readable case name into file content, so test results show the name and not the
    /// bytes. An unknown name throws, which keeps a mistyped case from passing unnoticed.
    /// </summary>
    private static byte[] Damaged(string kind) => kind switch
    {
        "truncated JSON" => Encoding.UTF8.GetBytes("{\n  \"Car\": {\n    \"int\": 2\n  },\n  \"body_col"),
        "empty file" => [],
        "random bytes" => [0xFF, 0xFE, 0x00, 0x7B, 0x93, 0x22, 0xC3, 0x28, 0x01, 0x80],
        "array" => Encoding.UTF8.GetBytes("[1, 2, 3]"),
        "untyped value" => Encoding.UTF8.GetBytes("{\"Car\": 2}"),
        "text where an int belongs" => Encoding.UTF8.GetBytes("{\"Car\": {\"int\": \"two\"}}"),
        "fraction where an int belongs" => Encoding.UTF8.GetBytes("{\"Car\": {\"int\": 2.5}}"),
        "unknown type" => Encoding.UTF8.GetBytes("{\"Car\": {\"bool\": true}}"),
        _ => throw new ArgumentOutOfRangeException(nameof(kind)),
    };

    [Theory]
    [InlineData("truncated JSON")]
    [InlineData("empty file")]
    [InlineData("random bytes")]
    [InlineData("array")]
    [InlineData("untyped value")]
    [InlineData("text where an int belongs")]
    [InlineData("fraction where an int belongs")]
    [InlineData("unknown type")]
    public void Load_DamagedFile_ReadsEmptyWarnsOnceAndKeepsTheFileAside(string kind)
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        byte[] original = Damaged(kind);
        File.WriteAllBytes(path, original);
        var log = new LogBook(null, TextWriter.Null);

        var store = new SettingsStore(path, log);

        Assert.False(store.HasKey("Car"));
        var warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains(path, warning.Text);
        // The suffix after "damaged-" varies, so the copy is found by pattern, and there must be
        // exactly one.
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));

        // Saving new values must not touch the copy.
        store.SetInt("Car", 1);
        Assert.Equal(original, File.ReadAllBytes(aside));
        Assert.Equal(1, new SettingsStore(path, log).GetInt("Car"));
        // The same log served the reopened store, so a second warning here would mean the
        // rewritten file was still unreadable.
        Assert.Single(log.Entries);
    }

    [Fact]
    public void Load_MissingFile_IsEmptyWithoutWarning()
    {
        using var folder = new TempFolder();
        var log = new LogBook(null, TextWriter.Null);

        // Neither the file nor its parent folders exist, as on a first start.
        var store = new SettingsStore(Path.Combine(folder.Path, "not", "yet", "settings.json"), log);

        Assert.False(store.HasKey("Car"));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Save_InterruptedBeforeRename_LeavesThePreviousFileIntact()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        var log = new LogBook(null, TextWriter.Null);
        var store = new SettingsStore(path, log);
        store.SetInt("Car", 1);
        store.SetFloat("body_color_r", 0.5f);
        // Two successful saves have gone through by now, so these bytes hold both values.
        byte[] before = File.ReadAllBytes(path);

        // Fails the save at the last moment before the new file would replace the old one. SetInt
        // must survive the exception and log it.
        store.beforeRename = _ => throw new IOException("power lost");
        store.SetInt("Car", 2);

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Contains(log.Entries, e => e.Level == LogLevel.Error && e.Text.Contains("power lost"));
        // A separate log shows that the reopened store loads cleanly, since the first one already
        // holds the save error.
        var reader = new LogBook(null, TextWriter.Null);
        var reopened = new SettingsStore(path, reader);
        Assert.Equal(1, reopened.GetInt("Car"));
        Assert.Equal(0.5f, reopened.GetFloat("body_color_r"));
        Assert.Empty(reader.Entries);

        // Nothing is lost: the value waits in memory for the next save.
        Assert.Equal(2, store.GetInt("Car"));
        store.beforeRename = null;
        store.Save();
        Assert.Equal(2, new SettingsStore(path, reader).GetInt("Car"));
    }

    [Fact]
    public void Load_LeftoverTemporaryFileFromACrash_IsIgnoredAndRemoved()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        var log = new LogBook(null, TextWriter.Null);
        new SettingsStore(path, log).SetInt("Car", 1);
        // Cut off in mid-object and holding 9, so reading it would show either as a wrong value or
        // as a warning.
        File.WriteAllText(path + ".tmp", "{\"Car\": {\"int\": 9");

        var store = new SettingsStore(path, log);
        // Opening the store is enough to remove the leftover; no save is needed.
        Assert.False(File.Exists(path + ".tmp"));
        Assert.Equal(1, store.GetInt("Car"));
        store.SetInt("Car", 2);

        Assert.Equal(2, new SettingsStore(path, log).GetInt("Car"));
        Assert.Empty(log.Entries);
        Assert.Empty(Directory.GetFiles(folder.Path, "*damaged*"));
    }

    [Fact]
    public void Save_FolderCannotBeCreated_LogsAnErrorAndKeepsTheValue()
    {
        using var folder = new TempFolder();
        // A file with the folder's name prevents the folder from being created.
        File.WriteAllText(folder.File("blocker"), "");
        var log = new LogBook(null, TextWriter.Null);
        var store = new SettingsStore(Path.Combine(folder.File("blocker"), "settings.json"), log);

        store.SetInt("Car", 4);

        Assert.Equal(4, store.GetInt("Car"));
        // A single entry also means that opening the store logged nothing; only the save failed.
        Assert.Equal(LogLevel.Error, Assert.Single(log.Entries).Level);
    }

    /// <summary>
    /// Each case pairs one bad value with the reason the warning must give. 3000000000 exceeds the
    /// int maximum of 2147483647, and 1e39 the float maximum of about 3.4e38.
    /// </summary>
    [Theory]
    [InlineData("{\"string\": 2}", "a number where a string belongs")]
    [InlineData("\"2\"", "a string instead of an object")]
    [InlineData("{\"int\": 3000000000}", "not a whole number within")]
    [InlineData("{\"int\": 2.5}", "not a whole number within")]
    [InlineData("{\"float\": 1e39}", "beyond the float range")]
    [InlineData("{\"bool\": true}", "unknown type")]
    [InlineData("{}", "no value")]
    public void Load_OneUnreadableKeyAmongGoodOnes_SkipsItAloneWithOneWarningAndCopiesTheOriginalAside(string bad, string reason)
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        // Good keys stand on both sides of the bad one, so a loader that stopped at the first
        // error would lose "Name" and "Red".
        byte[] original = Encoding.UTF8.GetBytes($"{{\"Car\": {{\"int\": 2}}, \"Bad\": {bad}, \"Name\": {{\"string\": \"Rally\"}}, \"Red\": {{\"float\": 0.5}}}}");
        File.WriteAllBytes(path, original);
        var log = new LogBook(null, TextWriter.Null);

        var store = new SettingsStore(path, log);

        Assert.Equal(2, store.GetInt("Car"));
        Assert.Equal("Rally", store.GetString("Name"));
        Assert.Equal(0.5f, store.GetFloat("Red"));
        Assert.False(store.HasKey("Bad"));
        LogEntry warning = Assert.Single(log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Contains("\"Bad\"", warning.Text);
        Assert.Contains(reason, warning.Text);
        string aside = Assert.Single(Directory.GetFiles(folder.Path, "settings.json.damaged-*"));
        Assert.Equal(original, File.ReadAllBytes(aside));

        // The next start reads the saved keys without a word and copies nothing more.
        store.SetInt("Car", 3);
        var again = new LogBook(null, TextWriter.Null);
        Assert.Equal("Rally", new SettingsStore(path, again).GetString("Name"));
        Assert.Empty(again.Entries);
        Assert.Single(Directory.GetFiles(folder.Path, "settings.json.damaged-*"));
    }

    [Fact]
    public void Load_WholeNumberWrittenAsFloatForAnInt_LoadsAsThatInt()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        // JSON has one number type, so 2.0 and 1e2 are the whole numbers 2 and 100 in another
        // spelling.
        File.WriteAllText(path, "{\"Car\": {\"int\": 2.0}, \"Laps\": {\"int\": 1e2}}");
        var log = new LogBook(null, TextWriter.Null);

        var store = new SettingsStore(path, log);

        // The default of -1 tells a key that was skipped from one that was loaded.
        Assert.Equal(2, store.GetInt("Car", -1));
        Assert.Equal(100, store.GetInt("Laps", -1));
        Assert.Empty(log.Entries);
    }

    [Fact]
    public void Save_FileLockedByAnotherProgramAtStart_IsNeverOverwrittenAndWarnsOnce()
    {
        using var folder = new TempFolder();
        string path = folder.File("settings.json");
        new SettingsStore(path, new LogBook(null, TextWriter.Null)).SetInt("Car", 2);
        byte[] before = File.ReadAllBytes(path);
        var log = new LogBook(null, TextWriter.Null);
        SettingsStore store;
        // FileShare.None makes the store's own attempt to open the file fail while this stream is
        // open.
        using (new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.None))
        {
            store = new SettingsStore(path, log);
            store.SetInt("Car", 5);
            store.SetFloat("Red", 0.25f);
        }

        Assert.Equal(before, File.ReadAllBytes(path));
        Assert.Equal(5, store.GetInt("Car"));
        // One warning for the failed read and one for the refused saves, although two values were
        // set.
        Assert.Equal(2, log.Entries.Count);
        Assert.All(log.Entries, e => Assert.Equal(LogLevel.Warning, e.Level));
        Assert.Contains(log.Entries, e => e.Text.Contains("cannot be read"));
        Assert.Contains(log.Entries, e => e.Text.Contains("not saved"));

        // Even after the lock is gone, this session leaves the file to the next one.
        store.SetInt("Car", 6);
        Assert.Equal(before, File.ReadAllBytes(path));
        // The new store reads the 2 from before the lock; 5 and 6 lived only in the other store's
        // memory.
        Assert.Equal(2, new SettingsStore(path, log).GetInt("Car"));
    }
}
