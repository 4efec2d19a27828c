/*
 * Tests world codes from text to finished terrain: writing and parsing, catching typing errors,
 * choosing a code through the stored settings, and building the landscape it names. The landscape
 * test hashes generated tiles with Fingerprints and compares the five sums with stored constants,
 * first in this process and then in a child process. Tests that touch settings or build terrain
 * open a ShellHost first, which gives them their own settings file. A code has to be stored or
 * chosen before LandscapeSettings.Apply runs, since that call settles which world is built.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>A world code names one landscape: the same tiles on every machine and run, and a mistyped code changes nothing.</summary>
[Collection("Engine")]
public sealed class WorldCodeTests
{
    /// <summary>
    /// Eleven characters, one short of a full code, so it serves as mistyped input. Adding 0 or #
    /// makes twelve with a bad last character, and adding XX makes thirteen.
    /// </summary>
    private const string SharedCode = "7KQ2-MX4P-9BT";

    // A code once shared must name the same world in every later version of the game.
    private const string SharedWorld = "9CEN-8WE2-N5RN";

    // Taken in another process; any change of the landscape's arithmetic or of the code's meaning shows here.
    private const ulong StoredHeights = 4735887697413676213UL;
    private const ulong StoredAlphamaps = 12289052687684509703UL;
    private const ulong StoredGrass = 15296865499913434443UL;
    private const ulong StoredObjects = 1956157188463502017UL;
    private const ulong StoredTrees = 1739922708439833349UL;

    /// <summary>
    /// The order matters: one player visits the points in turn, and each visit is mixed into the
    /// same running hashes.
    /// </summary>
    private static readonly Vec3[] Points = [new(0f, 0f, 0f), new(1700f, 0f, -900f), new(-3300f, 0f, 4100f)];

    [Fact]
    public void GameLandscape_FromOneCode_BuildsTheStoredTilesAroundThreePoints_InThisProcessAndAnother()
    {
        Assert.True(WorldCode.TryParse(SharedWorld, out WorldCode code, out string? error), error);
        Assert.Equal(new WorldCode(WorldCode.GamePreset, 0x2A5F00D1UL), code);
        var stored = (StoredHeights, StoredAlphamaps, StoredGrass, StoredObjects, StoredTrees);

        // The check in this process comes first, so a failure here means the landscape itself
        // changed, while a failure only on the next line means the result depends on the process.
        Assert.Equal(stored, Fingerprints(code));
        Assert.Equal(FingerprintProgram.Format(stored), FingerprintsInAnotherProcess(code));
    }

    /// <summary>
    /// Runs this test assembly through "dotnet exec" with the fingerprint command and the code as
    /// arguments, and returns the trimmed standard output, which must match
    /// FingerprintProgram.Format exactly.
    /// </summary>
    private static string FingerprintsInAnotherProcess(WorldCode code)
    {
        string dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } host ? host : "dotnet";
        var start = new System.Diagnostics.ProcessStartInfo(dotnet)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (string arg in new[] { "exec", typeof(WorldCodeTests).Assembly.Location, FingerprintProgram.Command, code.ToString() })
        {
            start.ArgumentList.Add(arg);
        }

        using var child = System.Diagnostics.Process.Start(start)!;
        // Both streams are read while the child runs. If they were read only after the wait, a
        // child that filled one of the pipes would block on writing and never exit.
        Task<string> output = child.StandardOutput.ReadToEndAsync();
        Task<string> errors = child.StandardError.ReadToEndAsync();
        Assert.True(child.WaitForExit(TimeSpan.FromMinutes(2)), "The other process did not finish within 2 minutes.");
        Assert.True(child.ExitCode == 0, errors.Result);
        return output.Result.Trim();
    }

    [Theory]
    [InlineData(0u, 0UL)]
    [InlineData(1u, 1UL)]
    [InlineData(WorldCode.PresetMask, WorldCode.SeedMask)]
    [InlineData(0x5A5A5u, 0x123456789UL)]
    public void WorldCode_WrittenAndReadBack_IsTheSameCode(uint preset, ulong seed)
    {
        var code = new WorldCode(preset, seed);
        string text = code.ToString();

        Assert.Matches("^[2-9A-HJ-NP-Z]{4}-[2-9A-HJ-NP-Z]{4}-[2-9A-HJ-NP-Z]{4}$", text);
        // Lower case and spaces in place of hyphens must parse to the same code.
        Assert.True(WorldCode.TryParse(text.ToLowerInvariant().Replace("-", " "), out WorldCode back, out string? error), error);
        Assert.Equal(code, back);
    }

    [Fact]
    public void WorldCode_OneCharacterChangedOrTwoSwapped_IsCaughtByTheCheck()
    {
        string text = new WorldCode(0x1234u, 0x2A5F00D1UL).ToString().Replace("-", "");
        // Tries every other alphabet character at each position, then a swap with the right-hand
        // neighbour. The hyphens are gone, so each index is a code character.
        for (int i = 0; i < text.Length; i++)
        {
            foreach (char other in WorldCode.Alphabet)
            {
                // The check is taken modulo 31, so the first and last characters of the alphabet stand for each other.
                if (other != text[i] && Math.Abs(WorldCode.Alphabet.IndexOf(other) - WorldCode.Alphabet.IndexOf(text[i])) != 31)
                {
                    string typo = text[..i] + other + text[(i + 1)..];
                    Assert.False(WorldCode.TryParse(typo, out _, out _), typo);
                }
            }

            // The last character has no right-hand neighbour. Equal neighbours swap to the same
            // text, and two whose indices lie 31 apart are equal modulo 31, so the check cannot
            // see either swap.
            if (i + 1 < text.Length && text[i] != text[i + 1] && Math.Abs(WorldCode.Alphabet.IndexOf(text[i]) - WorldCode.Alphabet.IndexOf(text[i + 1])) != 31)
            {
                string swapped = text[..i] + text[i + 1] + text[i] + text[(i + 2)..];
                Assert.False(WorldCode.TryParse(swapped, out _, out _), swapped);
            }
        }
    }

    [Theory]
    [InlineData("", "Type or paste")]
    [InlineData(SharedCode, "12 characters")]
    [InlineData("7KQ2-MX4P-9BT0", "avoid 0, 1, I and O")]
    [InlineData("7KQ2-MX4P-9BT#", "not a world-code character")]
    [InlineData("7KQ2-MX4P-9BTXX", "longer")]
    public void WorldSelection_MistypedCode_SaysWhyAndKeepsTheChoice(string typed, string because)
    {
        using var host = new ShellHost();
        string chosen = new WorldCode(0u, 77UL).ToString();
        // A valid choice is stored first, so a rejected code that overwrote or cleared it would
        // show.
        StoredSettings.SetString(WorldSelection.StoredKey, chosen);

        string? message = WorldSelection.Choose(typed);

        Assert.Contains(because, message);
        Assert.Equal(chosen, StoredSettings.GetString(WorldSelection.StoredKey));
    }

    [Fact]
    public void WorldSelection_CodeOfAPresetNotSavedHere_SaysSoAndKeepsTheChoice()
    {
        using var host = new ShellHost();
        // The variable holds for the whole process, so the finally block removes it even when an
        // assertion fails. The new folder name holds no saved preset.
        Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", Path.Combine(Path.GetTempPath(), "groundweave-tests", Guid.NewGuid().ToString("N")));
        try
        {
            string? message = WorldSelection.Choose(new WorldCode(0x4321u, 5UL).ToString());

            Assert.Contains("not saved on this computer", message);
            Assert.Equal("", StoredSettings.GetString(WorldSelection.StoredKey));
        }
        finally
        {
            Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", null);
        }
    }

    [Fact]
    public void RandomWorld_ItsCodeTypedIn_GivesTheSameOffsets_AndAnAcceptableStart()
    {
        using var host = new ShellHost();
        Groundweave random = new GameObject("Random").AddComponent<Groundweave>();
        LandscapeSettings.Apply(random, randomWorld: true, startHeight: 1f);
        // Nothing was chosen in this fresh store, so Apply drew a world itself and left its code
        // here.
        WorldCode drawn = WorldSelection.Current!.Value;
        Assert.True(random.IsAcceptableStart(Groundweave.GetTerrainSample(Vec3.zero)));

        // Null means the code was accepted. The second Apply must then follow this choice instead
        // of drawing again, which the equal noise offsets confirm.
        Assert.Null(WorldSelection.Choose(drawn.ToString()));
        Groundweave typed = new GameObject("Typed").AddComponent<Groundweave>();
        LandscapeSettings.Apply(typed, randomWorld: true, startHeight: 1f);

        Assert.Equal(drawn, WorldSelection.Current);
        NoiseSampleSettings a = random.heightmapNoiseSettings;
        NoiseSampleSettings b = typed.heightmapNoiseSettings;
        Assert.Equal((a.offsetX, a.offsetY, a.offsetZ), (b.offsetX, b.offsetY, b.offsetZ));
        Assert.Equal(random.treesProperties.Select(k => k.noiseSettings.offsetY), typed.treesProperties.Select(k => k.noiseSettings.offsetY));
        Assert.Equal(random.gameObjectsProperties.Select(k => k.noiseSettings.offsetY), typed.gameObjectsProperties.Select(k => k.noiseSettings.offsetY));
    }

    /// <summary>Builds the game's landscape from <paramref name="code"/> and hashes every tile after a pass at each point.</summary>
    internal static (ulong, ulong, ulong, ulong, ulong) Fingerprints(WorldCode code)
    {
        using var host = new ShellHost(frameTime: 1f / 60f);
        StoredSettings.SetString(WorldSelection.StoredKey, code.ToString());
        Transform player = new GameObject("Player").transform;
        Groundweave terrain = new GameObject("Landscape").AddComponent<Groundweave>();
        LandscapeSettings.Apply(terrain, randomWorld: true, startHeight: 1f);
        terrain.player = player;
        Assert.Equal(code, WorldSelection.Current);

        // One hash for each kind of content, so a mismatch tells which part of the landscape
        // changed.
        ulong heights = Fnv1a.Offset, alphamaps = Fnv1a.Offset, grass = Fnv1a.Offset, objects = Fnv1a.Offset, trees = Fnv1a.Offset;
        foreach (Vec3 point in Points)
        {
            player.position = point;
            // One step lets the terrain see the moved player. Without it, the wait below could be
            // met by the idle state left from the previous point.
            host.Engine.Step();
            // Waits until the tiles are idle, the overall status is 1 and each tile lies within
            // three tile sizes of the point along x, so tiles left behind at an earlier point are
            // not hashed.
            Assert.True(host.Engine.RunUntil(() => terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle) && Groundweave._updateStatus == 1f
                && terrain.tileList.TrueForAll(t => MathF.Abs(t.gridX * LandscapeSettings.TileSize - point.x) <= 3 * LandscapeSettings.TileSize), 2_000_000));
            // The hash depends on order, so tiles are sorted by grid position and the order of
            // tileList has no effect.
            foreach (Tile tile in terrain.tileList.OrderBy(t => t.gridX).ThenBy(t => t.gridZ))
            {
                TerrainData data = tile.terrainData!;
                // Grid coordinates go into the height hash only, so the right heights on the wrong
                // tile still change it.
                heights = Fnv1a.MixBytes(Fnv1a.MixBytes(heights, tile.gridX), tile.gridZ);
                heights = Fnv1a.MixBytes(heights, data.HeightsSpan);
                alphamaps = Fnv1a.MixBytes(alphamaps, data.AlphamapsSpan);
                for (int layer = 0; layer < data.detailPrototypes.Length; layer++)
                {
                    foreach (int count in data.GetDetailLayerSpan(layer))
                    {
                        grass = Fnv1a.MixBytes(grass, count);
                    }
                }

                // Trees are hashed in their stored order, so the same trees in a different order
                // give a different sum.
                foreach (TreeInstance t in data.TreeInstancesSpan)
                {
                    trees = Fnv1a.MixBytes(Fnv1a.MixBytes(trees, t.prototypeIndex), [t.position.x, t.position.y, t.position.z, t.widthScale, t.heightScale, t.rotation]);
                }

                foreach (Transform child in tile.gameObject!.transform)
                {
                    // Inactive children are left out; active ones count in child order by position
                    // and x scale.
                    if (child.gameObject.activeSelf)
                    {
                        Vec3 p = child.position;
                        objects = Fnv1a.MixBytes(objects, [p.x, p.y, p.z, child.localScale.x]);
                    }
                }
            }
        }

        return (heights, alphamaps, grass, objects, trees);
    }
}
