/*
 * Feeds the terrain one bad setting at a time and checks that it is replaced, reported and
 * harmless. The spoilers table maps a readable key to the action that plants the bad value, and
 * the theories pass only the key. One test calls ValidateDesignerValues directly and checks the
 * message, another starts a whole streaming scene with the value in place, and the last checks the
 * limit on colliders created in advance.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class DesignerValueTests
{
    /// <summary>
    /// Keys must match the InlineData strings exactly, as an unknown key throws
    /// KeyNotFoundException. The actions index treesProperties[0], so a tree kind has to be added
    /// before the tree entries are applied.
    /// </summary>
    private static readonly Dictionary<string, Action<Groundweave>> spoilers = new()
    {
        ["noise type 99"] = t => t.heightmapNoiseSettings.type = (NoiseMethodType)99,
        ["octaves 100"] = t => t.heightmapNoiseSettings.octaves = 100,
        ["octaves 0"] = t => t.heightmapNoiseSettings.octaves = 0,
        ["frequency NaN"] = t => t.heightmapNoiseSettings.frequency = float.NaN,
        ["frequency ∞"] = t => t.heightmapNoiseSettings.frequency = float.PositiveInfinity,
        ["lacunarity NaN"] = t => t.heightmapNoiseSettings.lacunarity = float.NaN,
        ["persistence 1e9"] = t => t.heightmapNoiseSettings.persistence = 1e9f,
        ["offset ∞"] = t => t.heightmapNoiseSettings.offsetX = float.NegativeInfinity,
        ["max height NaN"] = t => t.heightmapMaxHeight = float.NaN,
        ["tile size 0"] = t => t.heightmapSize = 0f,
        ["tile size -500"] = t => t.heightmapSize = -500f,
        ["tile size NaN"] = t => t.heightmapSize = float.NaN,
        ["tile size 1e7"] = t => t.heightmapSize = 1e7f,
        ["layout 50"] = t => t.tileLayout.layout = (LayoutEnum)50,
        ["tree density 1e9"] = t => t.treesProperties[0].density = 1e9f,
        ["grass distance -5"] = t => t.detailObjectDistance = -5f,
        ["tree distance ∞"] = t => t.treeDistance = float.PositiveInfinity,
        ["free radius NaN"] = t => t.playerStartupFreeRadius = float.NaN,
        ["tree noise missing"] = t => t.treesProperties[0].noiseSettings = null!,
    };

    /// <summary>
    /// Each row holds the spoiler key, the setting and bad value as the message names them, and the
    /// replacement. Replacements are not simply the nearest limit: octaves 100 and 0 give 16 and 1,
    /// but tile sizes 0 and -500 both give 1000, while 1e7 gives 5000.
    /// </summary>
    [Theory]
    [InlineData("noise type 99", "heightmapNoiseSettings.type = 99", "Perlin3D")]
    [InlineData("octaves 100", "heightmapNoiseSettings.octaves = 100", "16")]
    [InlineData("octaves 0", "heightmapNoiseSettings.octaves = 0", "1")]
    [InlineData("frequency NaN", "heightmapNoiseSettings.frequency = NaN", "0.001")]
    [InlineData("frequency ∞", "heightmapNoiseSettings.frequency = Infinity", "0.001")]
    [InlineData("lacunarity NaN", "heightmapNoiseSettings.lacunarity = NaN", "2")]
    [InlineData("persistence 1e9", "heightmapNoiseSettings.persistence = 1E+09", "2")]
    [InlineData("offset ∞", "heightmapNoiseSettings.offsetX = -Infinity", "0")]
    [InlineData("max height NaN", "heightmapMaxHeight = NaN", "500")]
    [InlineData("tile size 0", "heightmapSize = 0", "1000")]
    [InlineData("tile size -500", "heightmapSize = -500", "1000")]
    [InlineData("tile size NaN", "heightmapSize = NaN", "1000")]
    [InlineData("tile size 1e7", "heightmapSize = 10000000", "5000")]
    [InlineData("layout 50", "tileLayout.layout = 50", "1x1")]
    [InlineData("tree density 1e9", "treesProperties[0].density = 1E+09", "100000")]
    [InlineData("grass distance -5", "detailObjectDistance = -5", "0")]
    [InlineData("tree distance ∞", "treeDistance = Infinity", "2000")]
    [InlineData("free radius NaN", "playerStartupFreeRadius = NaN", "10")]
    [InlineData("tree noise missing", "treesProperties[0].noiseSettings = nothing", "the default noise layer")]
    public void Validate_OneBadDesignerValue_WarnsOnceNamingItAndTheValueUsed(string spoil, string named, string used)
    {
        using var h = HeadlessEngine.Start();
        Groundweave terrain = new GameObject("Landscape").AddComponent<Groundweave>();
        terrain.treesProperties.Add(new PropertiesTree());
        terrain.colliderAgents.Add(new ColliderAgent());
        // The untouched terrain must pass first, or a complaint about a default value could be
        // mistaken for the planted one.
        Assert.Empty(terrain.ValidateDesignerValues());
        spoilers[spoil](terrain);
        // Clearing the log after the first validation leaves only entries from the call under
        // test.
        Log.Clear();

        IReadOnlyList<string> changes = terrain.ValidateDesignerValues();

        string change = Assert.Single(changes);
        // The space after the named value stops a prefix from matching: "octaves = 100 " does not
        // accept 1000.
        Assert.StartsWith("Landscape value " + named + " ", change);
        Assert.EndsWith("; using " + used + ".", change);
        LogEntry warning = Assert.Single(Log.Entries);
        Assert.Equal(LogLevel.Warning, warning.Level);
        Assert.Equal(change, warning.Text);
        // A second validation finds nothing, which shows that the replacement was written back to
        // the terrain and not just reported.
        Assert.Empty(terrain.ValidateDesignerValues());
    }

    [Theory]
    [InlineData("noise type 99")]
    [InlineData("octaves 100")]
    [InlineData("frequency NaN")]
    [InlineData("lacunarity NaN")]
    [InlineData("tile size NaN")]
    [InlineData("max height NaN")]
    public void Start_WithABadValue_BuildsEveryTileWithOneWarningAndKeepsThePlayerFinite(string spoil)
    {
        using StreamingScene scene = StreamingScene.Start(configure: t =>
        {
            t.treesProperties.Add(new PropertiesTree());
            t.colliderAgents.Add(new ColliderAgent());
            spoilers[spoil](t);
        });
        scene.Engine.Step(30);

        // Nine tiles is the full grid, so a bad value must not cost the scene a tile.
        Assert.Equal(9, scene.Terrain.tileList.Count);
        // Counting from Warning upwards also catches errors, so an exception logged by a worker
        // fails the test even if the tiles appear.
        Assert.Single(Log.Entries, e => e.Level >= LogLevel.Warning);
        Vec3 p = scene.Player.position;
        // NaN spreads through arithmetic, so a bad height or size that slipped through could end
        // up in the player's position.
        Assert.True(float.IsFinite(p.x) && float.IsFinite(p.y) && float.IsFinite(p.z), $"The player stands at {p}.");
        Assert.All(scene.Terrain.tileList, t => Assert.True(float.IsFinite(t.terrainData!.GetHeight(16, 16))));
    }

    [Fact]
    public void Start_ColliderReachOfFiveKilometres_PrefillsOnlyTheCapWithOneWarning()
    {
        using var h = HeadlessEngine.Start();
        // Generation at start is off, so the step below exercises the start-up work without
        // building tiles.
        Groundweave terrain = HandMadeTiles.Landscape(configure: t => t.generateAtStart = false);
        // A reach of 5000 asks for a pool of 50000 colliders, as the expected warning states, well
        // over the cap of 4096.
        terrain.colliderAgents.Add(new ColliderAgent { agentTransform = new GameObject("Agent").transform, treeColliderDistance = 5000f });
        Log.Clear();

        h.Step();

        Assert.Equal(Groundweave.MaxPrefilledCollidersPerKind, terrain.treesProperties[0].colliders.Count);
        LogEntry warning = Assert.Single(Log.Entries, e => e.Level == LogLevel.Warning);
        Assert.Equal("Landscape value treesProperties[0] collider pool pre-fill = 50000 is more than the reach can use at start; using 4096.", warning.Text);
    }
}
