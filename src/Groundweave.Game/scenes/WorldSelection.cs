using Groundweave.Engine;

namespace Groundweave.Game;

/// <summary>Which world the landscape scenes build: the code the player chose in the garage, or a new random one.</summary>
/// <remarks>
/// The stored "World" holds the chosen code; empty means a new world at every start, drawn until the origin is an acceptable
/// start (flat, on a start layer), exactly as a random start does. <see cref="Current"/> is the code of the world built last,
/// so the menus can show and copy it, and typing it in the garage gives the same world again.
/// </remarks>
public static class WorldSelection
{
    public const string StoredKey = "World";

    /// <summary>One try plus this many repeats, as for any random start.</summary>
    private const int Repeats = 1000;

    /// <summary>The code of the world built last; null before any landscape scene was built.</summary>
    public static WorldCode? Current { get; private set; }

    /// <summary>The code stored for the next drive, or null for a random world.</summary>
    public static WorldCode? Chosen =>
        WorldCode.TryParse(StoredSettings.GetString(StoredKey), out WorldCode code, out _) ? code : null;

    /// <summary>Checks <paramref name="text"/> and stores it as the world of the next drive; nothing changes when it is not usable.</summary>
    /// <returns>Null on success, else the message for the player.</returns>
    public static string? Choose(string text)
    {
        if (!WorldCode.TryParse(text, out WorldCode code, out string? error))
        {
            return error;
        }

        if (code.preset != WorldCode.GamePreset && LandscapePresets.Find(code.preset) is null)
        {
            return "That code uses a landscape preset that is not saved on this computer; save the preset in the designer first.";
        }

        StoredSettings.SetString(StoredKey, code.ToString());
        return null;
    }

    /// <summary>A new world at every drive.</summary>
    public static void ChooseRandom() => StoredSettings.SetString(StoredKey, "");

    /// <summary>Sets the world of a landscape scene's terrain (already given the game's landscape) from the chosen code or a random one.</summary>
    /// <remarks>Main thread, while the scene is built, before the terrain starts: the start-up tries are made here.</remarks>
    public static void Prepare(Groundweave terrain)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        terrain.randomizeAtStart = false;
        if (Chosen is WorldCode chosen)
        {
            LandscapePreset? preset = chosen.preset == WorldCode.GamePreset ? null : LandscapePresets.Find(chosen.preset);
            if (chosen.preset == WorldCode.GamePreset || preset is not null)
            {
                preset?.ApplyTo(terrain);
                Use(terrain, chosen);
                return;
            }

            Log.Warning($"The world {chosen} needs a landscape preset that is no longer saved; a random world is built instead.");
        }

        UseRandomStart(terrain);
    }

    /// <summary>Gives <paramref name="terrain"/> the offsets of <paramref name="code"/> over the values it holds.</summary>
    public static void Use(Groundweave terrain, WorldCode code)
    {
        ArgumentNullException.ThrowIfNull(terrain);
        var bases = Bases.Of(terrain);
        bases.Apply(terrain, code.Offsets());
        Current = code;
    }

    private static void UseRandomStart(Groundweave terrain)
    {
        Bases bases = Bases.Of(terrain);
        var generator = new Random(RandomSource.Range(0, int.MaxValue));

        // The mirrors share the height noise record, so once written every try below samples the offsets it set.
        terrain.Initialize();
        WorldCode code = default;
        for (int attempt = 0; attempt <= Repeats; attempt++)
        {
            code = WorldCode.Random(generator);
            bases.Apply(terrain, code.Offsets());
            if (terrain.IsAcceptableStart(Groundweave.GetTerrainSample(Vec3.zero)))
            {
                Current = code;
                return;
            }
        }

        Log.Info(Groundweave.StartPlacementFailedMessage);
        Current = code;
    }

    /// <summary>The offsets a terrain had before a world was chosen, so every try starts from them and not from the last try.</summary>
    private sealed class Bases
    {
        private readonly float x;
        private readonly float y;
        private readonly float z;
        private readonly float[] trees;
        private readonly float[] objects;

        private Bases(Groundweave t)
        {
            NoiseSampleSettings n = t.heightmapNoiseSettings;
            (x, y, z) = (n.offsetX, n.offsetY, n.offsetZ);
            trees = t.treesProperties.Select(k => k.noiseSettings.offsetY).ToArray();
            objects = t.gameObjectsProperties.Select(k => k.noiseSettings.offsetY).ToArray();
        }

        public static Bases Of(Groundweave t) => new(t);

        public void Apply(Groundweave t, WorldOffsets o)
        {
            NoiseSampleSettings n = t.heightmapNoiseSettings;
            n.offsetX = Groundweave.WrapOffset(x + o.heightX);
            n.offsetY = Groundweave.WrapOffset(y + o.heightY);
            n.offsetZ = Groundweave.WrapOffset(z + o.heightZ);
            for (int i = 0; i < trees.Length && i < t.treesProperties.Count; i++)
            {
                t.treesProperties[i].noiseSettings.offsetY = Groundweave.WrapOffset(trees[i] + o.trees);
            }

            for (int i = 0; i < objects.Length && i < t.gameObjectsProperties.Count; i++)
            {
                t.gameObjectsProperties[i].noiseSettings.offsetY = Groundweave.WrapOffset(objects[i] + o.objects);
            }
        }
    }
}
