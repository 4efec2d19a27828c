/*
 * Follows landscape values from the designer or a preset file to the terrain. Edits go into
 * designer.values, Commit checks them, and ApplyPending hands them to the terrain, whose tiles
 * then regenerate as the engine runs. Presets are JSON files in a folder set by the
 * GROUNDWEAVE_DATA variable, which belongs to the whole process, so those tests set it before
 * touching a preset and clear it in a finally block. A preset is found again by its fingerprint,
 * which also goes into a world code.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

/// <summary>The designer's changes are validated, regenerate the tiles through the loop, and can be undone and redone.</summary>
[Collection("Engine")]
public sealed class LandscapeDesignerTests
{
    [Fact]
    public void Commit_ValuesOutOfBounds_AreClampedWithAMessage_AndTheTilesRegenerate()
    {
        using StreamingScene scene = StreamingScene.Start();
        var designer = new LandscapeDesigner(scene.Terrain);
        // One height is kept from before the change, so the end of the test can prove that new
        // terrain data was generated and not just new settings stored.
        float before = scene.TileAt(0, 0).terrainData!.HeightsSpan[100];

        designer.values.octaves = 99;
        designer.values.maxHeight = 80f;
        designer.Commit();
        designer.ApplyPending();
        // ApplyPending changes the settings only; the tiles get their new heights in this pass.
        scene.RunPass();

        Assert.Equal(Groundweave.MaxOctaves, scene.Terrain.heightmapNoiseSettings.octaves);
        // The clamped number must also return to the designer, or its values would disagree with
        // the terrain.
        Assert.Equal(Groundweave.MaxOctaves, designer.values.octaves);
        Assert.Contains(designer.messages, m => m.Contains("octaves", StringComparison.Ordinal));
        Assert.Equal(80f, scene.Terrain.heightmapMaxHeight);
        Assert.NotEqual(before, scene.TileAt(0, 0).terrainData!.HeightsSpan[100]);
    }

    [Fact]
    public void UndoThenRedo_StepsBackAndForthThroughTheChanges()
    {
        using StreamingScene scene = StreamingScene.Start();
        var designer = new LandscapeDesigner(scene.Terrain);
        int first = designer.values.octaves;

        designer.values.octaves = first + 1;
        designer.Commit();
        designer.ApplyPending();
        designer.Undo();
        // Undo and Redo need ApplyPending just as Commit does before the terrain shows the result.
        designer.ApplyPending();
        Assert.Equal(first, scene.Terrain.heightmapNoiseSettings.octaves);
        Assert.True(designer.canRedo);

        designer.Redo();
        designer.ApplyPending();
        scene.RunPass();
        Assert.Equal(first + 1, scene.Terrain.heightmapNoiseSettings.octaves);
        Assert.True(scene.Settled);
    }

    [Fact]
    public void Preset_SavedAndFound_ByItsFingerprint_GivesTheSameValues()
    {
        using StreamingScene scene = StreamingScene.Start();
        // A fresh folder name for each run keeps presets from earlier runs out of the search by
        // fingerprint.
        string folder = Path.Combine(Path.GetTempPath(), "groundweave-tests", Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", folder);
        try
        {
            LandscapePreset p = LandscapePreset.Capture(scene.Terrain);
            p.name = "hills";
            // Save returns null on success, so a failed write stops the test here with the
            // returned value in view.
            Assert.Null(LandscapePresets.Save(p));

            LandscapePreset? found = LandscapePresets.Find(p.Fingerprint());

            Assert.NotNull(found);
            Assert.True(found!.SameValues(p));
            Assert.Contains("\"octaves\": 3", File.ReadAllText(Path.Combine(LandscapePresets.Folder, "hills.json")));
        }
        finally
        {
            Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", null);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void GridChange_OnTheGameLandscape_RebuildsTheTilesAroundThePlayer_WithTreesAndTheirColliders()
    {
        using var host = new ShellHost(frameTime: 1f / 60f);
        Transform player = new GameObject("Player").transform;
        Groundweave terrain = new GameObject("Landscape").AddComponent<Groundweave>();
        LandscapeSettings.Apply(terrain, randomWorld: false, startHeight: 1f);
        terrain.player = player;
        // The large number limits how long the engine may run, so a landscape that never settles
        // ends the wait instead of hanging the test.
        host.Engine.RunUntil(() => Settled(terrain), 2_000_000);
        player.position = new Vec3(900f, 50f, -400f);
        // Settled alone could still be true from before the move, so the wait also asks for a tile
        // in column 3, which shows that streaming has followed the player.
        host.Engine.RunUntil(() => Settled(terrain) && terrain.tileList.Exists(t => t.gridX == 3), 2_000_000);
        var designer = new LandscapeDesigner(terrain);

        designer.values.layout = LayoutEnum._3x3;
        designer.values.heightmapResolution = ResolutionEnum._65;
        designer.Commit();
        designer.ApplyPending();
        // The result is asserted here because false means the limit ran out before the rebuild had
        // finished.
        Assert.True(host.Engine.RunUntil(() => Settled(terrain), 2_000_000));

        Assert.Equal(9, terrain.tileList.Count);
        // Rebuilding the grid must leave the player in place, and the next check looks for the
        // tiles around that place rather than around the origin.
        Assert.Equal(new Vec3(900f, 50f, -400f).x, player.position.x);
        Assert.Contains(terrain.tileList, t => t.gridX == 2 && t.gridZ == -1);
        Assert.All(terrain.tileList, t => Assert.Equal(65, t.terrainData!.heightmapResolution));
        Assert.Contains(terrain.tileList, t => t.terrainData!.TreeInstancesSpan.Length > 0);
        Assert.All(terrain.treesProperties, k => Assert.NotNull(k.colliderPrefab));
        Assert.DoesNotContain(Log.Entries, e => e.Level >= LogLevel.Warning);
    }

    /// <summary>
    /// TrueForAll is true for an empty list, so the count is checked first; otherwise a terrain
    /// that has not made its tiles yet would pass as settled.
    /// </summary>
    private static bool Settled(Groundweave terrain) =>
        terrain.tileList.Count > 0 && terrain.tileList.TrueForAll(t => t.updateStatus == TileUpdateStatus.Idle) && Groundweave.GetUpdateStatusFactor() >= 1f;

    /// <summary>
    /// Three kinds of damage lead to the same message: text that breaks off, valid JSON with an
    /// array at the top, and a name that noiseType does not know.
    /// </summary>
    [Theory]
    [InlineData("{ \"octaves\": ", "could not be read")]
    [InlineData("[1, 2]", "could not be read")]
    [InlineData("{ \"noiseType\": \"Wobbly\" }", "could not be read")]
    public void Preset_DamagedFile_GivesAMessageAndNoPreset(string json, string because)
    {
        using var host = new ShellHost();
        string folder = Path.Combine(Path.GetTempPath(), "groundweave-tests", Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", folder);
        try
        {
            // The folder is made by hand because the file is written directly, without Save.
            // LandscapePresets.Folder is read only after the variable is set.
            Directory.CreateDirectory(LandscapePresets.Folder);
            File.WriteAllText(Path.Combine(LandscapePresets.Folder, "broken.json"), json);

            Assert.Null(LandscapePresets.Load("broken", out string? error));
            Assert.Contains(because, error);
            // A search by fingerprint runs with the broken file in the folder and must come back
            // empty rather than throw.
            Assert.Null(LandscapePresets.Find(1u));
        }
        finally
        {
            Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", null);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Preset_WithListsLeftOutAndValuesOutOfBounds_AppliesWhatItHas_InBoundsAndInOrder()
    {
        using StreamingScene scene = StreamingScene.Start();
        var designer = new LandscapeDesigner(scene.Terrain);
        string folder = Path.Combine(Path.GetTempPath(), "groundweave-tests", Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", folder);
        try
        {
            Directory.CreateDirectory(LandscapePresets.Folder);
            File.WriteAllText(Path.Combine(LandscapePresets.Folder, "odd.json"),
                "{ \"octaves\": 4, \"heightLayers\": null, \"steepnessLayers\": [{ \"blendStart\": 40, \"blendEnd\": 10 }], \"trees\": [null], \"maxHeight\": -50 }");

            // The file is read here, so the folder can be deleted before the results are checked.
            designer.LoadPreset("odd");
            designer.ApplyPending();
            scene.RunPass();
        }
        finally
        {
            Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", null);
            Directory.Delete(folder, recursive: true);
        }

        Assert.Equal(4, scene.Terrain.heightmapNoiseSettings.octaves);
        // -50 is raised to the lower bound of 0, and a message names the setting.
        Assert.Equal(0f, scene.Terrain.heightmapMaxHeight);
        Assert.Contains(designer.messages, m => m.Contains("heightmapMaxHeight", StringComparison.Ordinal));
        // Messages count layers from 1, so this one is about index 0, whose ends 40 and 10 were
        // swapped into order.
        Assert.Contains(designer.messages, m => m.Contains("slope layer 1 range", StringComparison.Ordinal));
        Assert.Equal((10f, 40f), (scene.Terrain.splatTexturesSteepness[0].blendStart, scene.Terrain.splatTexturesSteepness[0].blendEnd));
        // A null heightLayers leaves the terrain's own layers alone instead of emptying them.
        Assert.Equal(0.6f, scene.Terrain.splatTexturesHeightness[0].blendEnd);
    }

    [Fact]
    public void WorldCodeOfASavedPreset_ChosenInTheGarage_BuildsThePresetsLandscape()
    {
        using var host = new ShellHost();
        string folder = Path.Combine(Path.GetTempPath(), "groundweave-tests", Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", folder);
        try
        {
            Groundweave source = new GameObject("Source").AddComponent<Groundweave>();
            LandscapeSettings.Apply(source, randomWorld: false, startHeight: 1f);
            // The preset is changed after the capture, so its fingerprint has to be taken after
            // those changes, and the source terrain keeps its old values.
            LandscapePreset p = LandscapePreset.Capture(source);
            (p.name, p.octaves, p.offsetX) = ("ridges", 3, 1234f);
            Assert.Null(LandscapePresets.Save(p));

            // Goes through the text form of the code, and null means that it was accepted.
            Assert.Null(WorldSelection.Choose(new WorldCode(p.Fingerprint(), 0UL).ToString()));
            Groundweave built = new GameObject("Built").AddComponent<Groundweave>();
            // With randomWorld on, the settings come from the chosen world code, so the offset of
            // 1234 can reach this terrain only through the preset.
            LandscapeSettings.Apply(built, randomWorld: true, startHeight: 1f);

            Assert.Equal(3, built.heightmapNoiseSettings.octaves);
            Assert.Equal(1234f, built.heightmapNoiseSettings.offsetX);
            Assert.Equal(new WorldCode(p.Fingerprint(), 0UL), WorldSelection.Current);
        }
        finally
        {
            Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", null);
            Directory.Delete(folder, recursive: true);
        }
    }
}
