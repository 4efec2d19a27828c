namespace Groundweave.Engine;

/// <summary>Int, float and string values by key that outlive the game: the engine's stored settings.</summary>
/// <remarks>
/// Main thread only. Changes are saved at once (see <see cref="SettingsStore"/>). Values live in the
/// store the engine installed, or in a default store at <see cref="SettingsStore.DefaultPath"/>, opened on first use.
/// </remarks>
public static class StoredSettings
{
    private static SettingsStore? store;

    private static SettingsStore Store => store ??= new SettingsStore(SettingsStore.DefaultPath);

    /// <summary>The int stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it is of another type.</summary>
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);

    /// <summary>The float stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it is of another type.</summary>
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);

    /// <summary>The string stored under <paramref name="key"/>, or <paramref name="defaultValue"/> if there is none or it is of another type.</summary>
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);

    /// <summary>Stores an int under <paramref name="key"/> and saves.</summary>
    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>Stores a float under <paramref name="key"/> and saves.</summary>
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    /// <summary>Stores a string under <paramref name="key"/> and saves.</summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);

    /// <summary>Removes the value stored under <paramref name="key"/> and saves.</summary>
    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Removes every value and saves.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Writes unsaved values; the engine calls it when the game quits.</summary>
    public static void Save() => Store.Save();

    /// <summary>Makes <paramref name="settingsStore"/> the store behind this facade.</summary>
    internal static void Use(SettingsStore settingsStore)
    {
        ArgumentNullException.ThrowIfNull(settingsStore);
        store = settingsStore;
    }
}
