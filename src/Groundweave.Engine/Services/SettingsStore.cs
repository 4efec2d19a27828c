using System.Globalization;

namespace Groundweave.Engine;

/// <summary>Int, float and string values by key, kept in a JSON file: the store behind <see cref="StoredSettings"/>.</summary>
/// <remarks>
/// Main thread only. A change is saved at once, so a crash later never loses it; setting a value
/// a key already holds writes nothing. Saving is atomic (temporary file, flush to disk, rename):
/// the file holds either the old or the new values, never half of them. A damaged file reads as
/// empty with one warning in the log and is kept aside, never overwritten; a key that cannot be read
/// is skipped alone, with one warning naming it, and the original file is copied aside.
/// </remarks>
public sealed partial class SettingsStore
{
    private readonly Dictionary<string, object> values = new(StringComparer.Ordinal);
    private readonly LogBook? log;
    private bool dirty;

    /// <summary>The file exists but could not be read: it may hold everything the player set, so it is never written over.</summary>
    private bool unreadable;
    private bool unreadableReported;

    /// <summary>Called with the temporary file's path after it is written and before it replaces the file.</summary>
    internal Action<string>? beforeRename;

    /// <summary>Opens the store kept in <paramref name="path"/> and reads it.</summary>
    /// <param name="path">The settings file; it and its folder are created on the first save.</param>
    /// <param name="log">Where load and save problems are reported; the engine's <see cref="Log"/> when null.</param>
    public SettingsStore(string path, LogBook? log = null)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Path = System.IO.Path.GetFullPath(path);
        this.log = log;
        Load();
    }

    /// <summary>The settings file in the user's config folder, or the file named by <c>GROUNDWEAVE_SETTINGS</c>.</summary>
    public static string DefaultPath => UserPaths.Settings();

    /// <summary>The file this store is kept in.</summary>
    public string Path { get; }

    private string TempPath => Path + ".tmp";

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it is of another type.</summary>
    public int GetInt(string key, int defaultValue = 0) =>
        values.TryGetValue(key, out var value) && value is int stored ? stored : defaultValue;

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it is of another type.</summary>
    public float GetFloat(string key, float defaultValue = 0f) =>
        values.TryGetValue(key, out var value) && value is float stored ? stored : defaultValue;

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it is of another type.</summary>
    public string GetString(string key, string defaultValue = "") =>
        values.TryGetValue(key, out var value) && value is string stored ? stored : defaultValue;

    /// <summary>Stores an int under <paramref name="key"/>, replacing any value, and saves.</summary>
    public void SetInt(string key, int value)
    {
        if (!(values.TryGetValue(key, out var old) && old is int same && same == value))
        {
            Change(key, value);
        }
    }

    /// <summary>Stores a float under <paramref name="key"/>, replacing any value, and saves.</summary>
    public void SetFloat(string key, float value)
    {
        // Compared by bits, so that NaN and -0 count as changes like any other value.
        if (!(values.TryGetValue(key, out var old) && old is float same && BitConverter.SingleToInt32Bits(same) == BitConverter.SingleToInt32Bits(value)))
        {
            Change(key, value);
        }
    }

    /// <summary>Stores a string under <paramref name="key"/>, replacing any value, and saves.</summary>
    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        if (!(values.TryGetValue(key, out var old) && old is string same && same == value))
        {
            Change(key, value);
        }
    }

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    public bool HasKey(string key) => values.ContainsKey(key);

    /// <summary>Removes the value stored under <paramref name="key"/>, if any, and saves.</summary>
    public void DeleteKey(string key)
    {
        if (values.Remove(key))
        {
            dirty = true;
            Save();
        }
    }

    /// <summary>Removes every value and saves.</summary>
    public void DeleteAll()
    {
        if (values.Count > 0)
        {
            values.Clear();
            dirty = true;
            Save();
        }
    }

    /// <summary>Writes the values to the file if they changed since the last successful save.</summary>
    /// <remarks>
    /// A failure is logged as an error and the values stay in memory, to be written by the next save. A file that could
    /// not be read at start is never written: the values of that session stay in memory, with one warning.
    /// </remarks>
    public void Save()
    {
        if (!dirty)
        {
            return;
        }
        if (unreadable)
        {
            if (!unreadableReported)
            {
                unreadableReported = true;
                Report(LogLevel.Warning, $"Stored settings are not saved this session: \"{Path}\" could not be read at start, and saving would overwrite it.");
            }
            return;
        }
        try
        {
            string? folder = System.IO.Path.GetDirectoryName(Path);
            if (!string.IsNullOrEmpty(folder))
            {
                Directory.CreateDirectory(folder);
            }
            using (var stream = new FileStream(TempPath, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                WriteValues(stream);
                stream.Flush(flushToDisk: true);
            }
            beforeRename?.Invoke(TempPath);
            File.Move(TempPath, Path, overwrite: true);
            dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(TempPath);
            Report(LogLevel.Error, $"Stored settings could not be saved to \"{Path}\" ({e.Message}); the previous file is unchanged.");
        }
    }

    private void Change(string key, object value)
    {
        ArgumentNullException.ThrowIfNull(key);
        values[key] = value;
        dirty = true;
        Save();
    }

    private void Load()
    {
        // What an interrupted save left behind is never read; the next save would replace it anyway.
        TryDelete(TempPath);
        byte[] bytes;
        try
        {
            if (!File.Exists(Path))
            {
                return;
            }
            bytes = File.ReadAllBytes(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            unreadable = true;
            Report(LogLevel.Warning, $"Stored settings file \"{Path}\" cannot be read ({e.Message}); starting with empty settings. " +
                "The file is left as it is: changes this session are kept in memory only.");
            return;
        }

        var skipped = new List<(string key, string reason)>();
        string? fault = ReadValues(bytes, values, skipped);
        if (fault is not null)
        {
            values.Clear();
            Report(LogLevel.Warning, $"Stored settings file \"{Path}\" is damaged ({fault}); starting with empty settings. {KeepAside(copy: false)}");
            return;
        }
        if (skipped.Count == 0)
        {
            return;
        }

        // The next save writes only the keys that loaded, so the original is copied first: nothing in it is lost.
        string aside = KeepAside(copy: true);
        foreach ((string key, string reason) in skipped)
        {
            Report(LogLevel.Warning, $"Stored settings key \"{key}\" in \"{Path}\" is skipped ({reason}); the other keys are loaded. {aside}");
        }
    }

    // Moves (or copies) the damaged file out of the way so that the next save cannot overwrite what it held.
    private string KeepAside(bool copy)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", CultureInfo.InvariantCulture);
        string aside = $"{Path}.damaged-{stamp}";
        for (int n = 2; File.Exists(aside); n++)
        {
            aside = $"{Path}.damaged-{stamp}-{n}";
        }
        try
        {
            if (copy)
            {
                File.Copy(Path, aside);
                return $"The original file is copied to \"{aside}\".";
            }
            File.Move(Path, aside);
            return $"The damaged file is kept as \"{aside}\".";
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The damaged file could not be kept aside ({e.Message}).";
        }
    }

    private void Report(LogLevel level, string text)
    {
        if (log is not null)
        {
            log.Write(level, text);
        }
        else if (level == LogLevel.Warning)
        {
            Log.Warning(text);
        }
        else
        {
            Log.Error(text);
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: loading never reads it and the next save replaces it.
        }
    }
}
