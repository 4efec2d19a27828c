/*
 * Covers what Material and Texture2D store: named properties that a copy holds separately, and
 * pixels kept at eight bits a channel with a version that Apply moves. Bad coordinates and arrays
 * of the wrong length must throw.
 */
namespace Groundweave.Engine.Tests;

public class MaterialAndTextureTests
{
    [Fact]
    public void Material_Properties_ReadBackAndCopyIndependently()
    {
        var material = new Material("Terrain");
        material.SetVector("_TerrainTileSize", new Vec4(1000f, 300f, 1000f, 0f));
        material.SetFloat("_MainTexDistance", 250f);

        var copy = new Material(material);
        copy.SetFloat("_MainTexDistance", 10f);

        Assert.Equal(new Vec4(1000f, 300f, 1000f, 0f), material.GetVector("_TerrainTileSize"));
        Assert.Equal(250f, material.GetFloat("_MainTexDistance"));
        Assert.Equal(10f, copy.GetFloat("_MainTexDistance"));
        Assert.True(copy.HasProperty("_TerrainTileSize"));
        Assert.False(material.HasProperty("_Missing"));
        // A missing property reads as zero, so only HasProperty can tell it from one set to zero.
        Assert.Equal(0f, material.GetFloat("_Missing"));
    }

    [Fact]
    public void Texture_SetPixel_IsStoredAtEightBitsAndShownAfterApply()
    {
        var texture = new Texture2D(2, 3);
        int before = texture.version;

        // 0.5 * 255 is 127.5 and is stored as 128, while 1.2 and -0.1 are clamped to 1 and 0.
        texture.SetPixel(1, 2, new Rgba(0.5f, 1.2f, -0.1f, 1f));
        Assert.Equal(before, texture.version);
        texture.Apply();

        Assert.Equal(before + 1, texture.version);
        Assert.Equal(new Rgba(128f / 255f, 1f, 0f, 1f), texture.GetPixel(1, 2));
        // Pixels lie row by row, so the index is y * width + x, here 5.
        Assert.Equal(new Rgba32(128, 255, 0, 255), texture.rawPixels[2 * 2 + 1]);
    }

    [Theory]
    [InlineData(-1, 0)]
    [InlineData(2, 0)]
    [InlineData(0, 3)]
    public void Texture_PixelOutside_ThrowsWithTheCoordinates(int x, int y)
    {
        var texture = new Texture2D(2, 3) { name = "grass" };

        var error = Assert.Throws<ArgumentOutOfRangeException>(() => texture.SetPixel(x, y, Rgba.white));

        Assert.Contains($"({x}, {y})", error.Message);
    }

    [Fact]
    public void Texture_SetPixelsOfTheWrongLength_IsRefused()
    {
        var texture = new Texture2D(2, 2);

        // A 2 by 2 texture needs four pixels.
        Assert.Throws<ArgumentException>(() => texture.SetPixels(new Rgba[3]));
    }
}
