using System.Text.Json;
using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Saved landscape presets: readable JSON files in the "presets" folder of the user's data folder.</summary>
/// <remarks>Main thread. Writes are atomic (a temporary file renamed over the old one), so a preset is never half-written.</remarks>
public static class LandscapePresets
{
    public static string Folder => Path.Combine(Application.persistentDataPath, "presets");

    /// <summary>The names of the saved presets, sorted.</summary>
    public static List<string> Names()
    {
        var names = new List<string>();
        if (Directory.Exists(Folder))
        {
            foreach (string file in Directory.EnumerateFiles(Folder, "*.json"))
            {
                names.Add(Path.GetFileNameWithoutExtension(file));
            }
        }

        names.Sort(StringComparer.OrdinalIgnoreCase);
        return names;
    }

    /// <summary>Saves <paramref name="preset"/> under its name; returns null, or why it could not be saved.</summary>
    public static string? Save(LandscapePreset preset)
    {
        ArgumentNullException.ThrowIfNull(preset);
        string? bad = CheckName(preset.name);
        if (bad is not null)
        {
            return bad;
        }

        string path = PathOf(preset.name);
        string temporary = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Folder);
            File.WriteAllText(temporary, preset.ToJson());
            File.Move(temporary, path, overwrite: true);
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"The preset could not be saved: {e.Message}";
        }
    }

    /// <summary>Loads the preset called <paramref name="name"/>; on failure <paramref name="error"/> says why.</summary>
    public static LandscapePreset? Load(string name, out string? error)
    {
        error = CheckName(name);
        if (error is not null)
        {
            return null;
        }

        try
        {
            LandscapePreset p = LandscapePreset.FromJson(File.ReadAllText(PathOf(name)));
            p.name = name;
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            error = $"The preset \"{name}\" could not be read: {e.Message}";
            return null;
        }
    }

    /// <summary>The saved preset whose fingerprint is <paramref name="fingerprint"/>, or null when none is.</summary>
    /// <remarks>Files that cannot be read are passed over: a damaged preset must not hide the others.</remarks>
    public static LandscapePreset? Find(uint fingerprint)
    {
        foreach (string name in Names())
        {
            LandscapePreset? p = Load(name, out _);
            if (p is not null && p.Fingerprint() == fingerprint)
            {
                return p;
            }
        }

        return null;
    }

    private static string PathOf(string name) => Path.Combine(Folder, name + ".json");

    private static string? CheckName(string name)
    {
        if (string.IsNullOrWhiteSpace(name))
        {
            return "Give the preset a name.";
        }

        if (name.Length > 60 || name.IndexOfAny(Path.GetInvalidFileNameChars()) >= 0 || name.StartsWith('.'))
        {
            return "A preset name is up to 60 letters, digits, spaces or dashes, without / or a leading dot.";
        }

        return null;
    }
}
