/*
 * Checks how grass kinds become detail counts and engine prototypes. For each detail cell the
 * terrain adds up the splat weights of the channels a kind is flagged for, multiplies by its
 * strength and by 8, and rounds into detailLayer. The tests fill a splatmap by hand and call the
 * generation step directly, so no streaming is involved. The last test covers the translation of
 * kinds into DetailPrototype objects.
 */
using Groundweave.Engine;

namespace Groundweave.Game.Tests;

[Collection("Engine")]
public class GrassLayerTests
{
    /// <summary>
    /// The counts are weight * strength * 8. 0.3125 gives 2.5 and goes down to 2, while 0.4375
    /// gives 3.5 and goes up to 4, so halves go to the even number. Two flagged channels at 0.5 add
    /// up to 8, and full weights without flags give 0.
    /// </summary>
    [Theory]
    [InlineData(1f, 0f, true, false, 1f, 8)]
    [InlineData(0.3f, 0f, true, false, 1f, 2)]
    [InlineData(0.3125f, 0f, true, false, 1f, 2)]
    [InlineData(0.4375f, 0f, true, false, 1f, 4)]
    [InlineData(0.5f, 0.5f, true, true, 1f, 8)]
    [InlineData(1f, 1f, false, false, 1f, 0)]
    [InlineData(0.25f, 0f, true, false, 2f, 4)]
    public void UpdateTiles_detailmapThread_Weights_GiveRoundedCountsHalvesToEven(
        float weight0, float weight1, bool flag0, bool flag1, float strength, int expected)
    {
        using var h = HeadlessEngine.Start();
        var kind = new PropertiesGrass { strength = strength };
        kind.applyToSplatTexture[0] = flag0;
        kind.applyToSplatTexture[1] = flag1;
        // The callback adds the kind while the terrain is being set up, and the test keeps the
        // reference to read detailLayer from it later.
        Groundweave terrain = TerrainScene.Create(t => t.detailsProperties.Add(kind));
        var splatmap = new float[33, 33, 2];
        for (int r = 0; r < 33; r++)
        {
            for (int q = 0; q < 33; q++)
            {
                splatmap[r, q, 0] = weight0;
                splatmap[r, q, 1] = weight1;
            }
        }

        terrain.UpdateTiles_detailmapThread(splatmap);

        Assert.Equal(33, kind.detailLayer.GetLength(0));
        Assert.All(kind.detailLayer.Cast<int>(), count => Assert.Equal(expected, count));
    }

    [Fact]
    public void UpdateTiles_detailmapThread_HalfResolution_ReadsEverySecondTexelAndIgnoresMissingChannels()
    {
        using var h = HeadlessEngine.Start();
        var kind = new PropertiesGrass();
        kind.applyToSplatTexture[0] = true;
        // The splatmap below has one channel only, so the flag for channel 7 points past its end
        // and must be skipped rather than read.
        kind.applyToSplatTexture[7] = true;
        Groundweave terrain = TerrainScene.Create(t =>
        {
            t.alphamapResolution = new Resolution(ResolutionEnum._65);
            // 64 splat intervals over 32 detail intervals make a stride of 2.
            t.detailResolution = new Resolution(ResolutionEnum._33);
            t.detailsProperties.Add(kind);
        });
        var splatmap = new float[65, 65, 1];
        for (int r = 0; r < 65; r++)
        {
            for (int q = 0; q < 65; q++)
            {
                // Texels with an odd row or column hold 1, which would give a count of 8, so a
                // read at the wrong place shows. The even ones rise from 0 to 1 at the far corner,
                // (64 + 64) / 128.
                splatmap[r, q, 0] = (r % 2 == 0 && q % 2 == 0) ? (r + q) / 128f : 1f;
            }
        }

        terrain.UpdateTiles_detailmapThread(splatmap);

        for (int r = 0; r < 33; r++)
        {
            for (int q = 0; q < 33; q++)
            {
                // At detail cell (r, q) this comes to (r + q) / 8, so halves occur here too: a sum
                // of 4 gives 0.5 and rounds to 0, a sum of 12 gives 1.5 and rounds to 2.
                Assert.Equal(Mathf.RoundToInt(splatmap[2 * r, 2 * q, 0] * 1f * 8f), kind.detailLayer[r, q]);
            }
        }
    }

    [Fact]
    public void CreateDetailPrototypes_Kinds_UseGreyTextureMeshOrTextureAndRenderMode()
    {
        using var h = HeadlessEngine.Start();
        var mesh = new GameObject("Tuft");
        var texture = new Texture2D(4, 4);
        Groundweave terrain = TerrainScene.Create(t =>
        {
            // Has neither a mesh nor a texture, so the terrain must supply a texture of its own.
            t.detailsProperties.Add(new PropertiesGrass { minScale = 0.5f, maxScale = 2f, bendFactor = 0.3f });
            t.detailsProperties.Add(new PropertiesGrass { prototype = mesh, billboard = true });
            t.detailsProperties.Add(new PropertiesGrass { prototypeTexture = texture, billboard = false });
        });

        DetailPrototype[] kinds = terrain.CreateDetailPrototypes();

        DetailPrototype plain = kinds[0];
        Assert.Null(plain.prototype);
        Assert.False(plain.usePrototypeMesh);
        Assert.Equal((1, 1), (plain.prototypeTexture!.width, plain.prototypeTexture.height));
        Assert.Equal(new Rgba(128 / 255f, 128 / 255f, 128 / 255f, 1f), plain.prototypeTexture.GetPixel(0, 0));
        // One scale pair feeds both width and height, and noiseSpread is 1 although the kind does
        // not set it.
        Assert.Equal((0.5f, 0.5f, 2f, 2f, 0.3f, 1f), (plain.minWidth, plain.minHeight, plain.maxWidth, plain.maxHeight, plain.bendFactor, plain.noiseSpread));
        Assert.Equal((new PropertiesGrass().color1, new PropertiesGrass().color2), (plain.dryColor, plain.healthyColor));

        // Prototypes keep the order of detailsProperties, so the index identifies the kind.
        Assert.Same(mesh, kinds[1].prototype);
        Assert.True(kinds[1].usePrototypeMesh);
        Assert.Equal(DetailRenderMode.GrassBillboard, kinds[1].renderMode);

        Assert.Same(texture, kinds[2].prototypeTexture);
        Assert.False(kinds[2].usePrototypeMesh);
        Assert.Equal(DetailRenderMode.Grass, kinds[2].renderMode);
    }
}
