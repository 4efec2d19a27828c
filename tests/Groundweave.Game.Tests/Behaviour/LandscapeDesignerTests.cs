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
        float before = scene.TileAt(0, 0).terrainData!.HeightsSpan[100];

        designer.values.octaves = 99;
        designer.values.maxHeight = 80f;
        designer.Commit();
        designer.ApplyPending();
        scene.RunPass();

        Assert.Equal(LandscapeLimits.MaxOctaves, scene.Terrain.heightmapNoiseSettings.octaves);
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
        string folder = Path.Combine(Path.GetTempPath(), "groundweave-tests", Guid.NewGuid().ToString("N"));
        Environment.SetEnvironmentVariable("GROUNDWEAVE_DATA", folder);
        try
        {
            LandscapePreset p = LandscapePreset.Capture(scene.Terrain);
            p.name = "hills";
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
}
