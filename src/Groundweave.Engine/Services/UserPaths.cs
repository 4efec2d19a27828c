/*
 * Works out where the settings file, the log file and the data folder belong, as path strings
 * only; nothing is created or checked on disk. The parameterless methods pass the process
 * environment and the user's profile folder to overloads that take both as arguments, so those
 * overloads can run against any lookup. Each tries its own override variable, then an XDG folder,
 * then a default under the home folder.
 */
namespace Groundweave.Engine;

/// <summary>Where the engine keeps its per-user files, following the XDG base directory rules.</summary>
internal static class UserPaths
{
    /// <summary>
    /// An override is the complete path, returned verbatim with nothing appended; an empty value
    /// counts as unset.
    /// </summary>
    public const string SettingsVariable = "GROUNDWEAVE_SETTINGS";
    public const string LogVariable = "GROUNDWEAVE_LOG";
    public const string DataVariable = "GROUNDWEAVE_DATA";

    public static string Settings() => Settings(Environment.GetEnvironmentVariable, Home());

    public static string Log() => Log(Environment.GetEnvironmentVariable, Home());

    public static string Data() => Data(Environment.GetEnvironmentVariable, Home());

    public static string Settings(Func<string, string?> getVariable, string home) =>
        getVariable(SettingsVariable) is { Length: > 0 } overridden
            ? overridden
            : Path.Combine(BaseFolder(getVariable, "XDG_CONFIG_HOME", home, ".config"), "groundweave", "settings.json");

    /// <summary>
    /// Overriding the data folder does not move the log: only LogVariable or XDG_DATA_HOME does.
    /// </summary>
    public static string Log(Func<string, string?> getVariable, string home) =>
        getVariable(LogVariable) is { Length: > 0 } overridden
            ? overridden
            : Path.Combine(BaseFolder(getVariable, "XDG_DATA_HOME", home, Path.Combine(".local", "share")), "groundweave", "groundweave.log");

    public static string Data(Func<string, string?> getVariable, string home) =>
        getVariable(DataVariable) is { Length: > 0 } overridden
            ? overridden
            : Path.Combine(BaseFolder(getVariable, "XDG_DATA_HOME", home, Path.Combine(".local", "share")), "groundweave");

    // A relative XDG folder is invalid by the XDG rules and must be ignored, not resolved against the working folder.
    private static string BaseFolder(Func<string, string?> getVariable, string variable, string home, string fallback) =>
        getVariable(variable) is { Length: > 0 } folder && Path.IsPathRooted(folder)
            ? folder
            : Path.Combine(home, fallback);

    private static string Home() => Environment.GetFolderPath(Environment.SpecialFolder.UserProfile);
}
