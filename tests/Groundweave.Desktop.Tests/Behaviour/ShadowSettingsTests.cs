/*
 * Checks that the shadow level of each listed quality preset, passed through ShadowSettings.For,
 * yields the expected map size, and that level 0 yields no map.
 */
using Groundweave.Engine;

namespace Groundweave.Desktop.Tests;

public class ShadowSettingsTests
{
    [Theory]
    [InlineData("Low", true, 1024)]
    [InlineData("Medium", true, 1024)]
    [InlineData("High", true, 2048)]
    public void For_EachPreset_DrawsTheMapItsShadowLevelAsks(string preset, bool enabled, int size)
    {
        ShadowSettings settings = ShadowSettings.For(RenderQuality.Preset(preset)!.Shadows);

        Assert.Equal(enabled, settings.Enabled);
        Assert.Equal(size, settings.Size);
    }

    [Fact]
    public void For_LevelZero_DrawsNoMap()
    {
        // Off must show in both values: a cleared flag and a size of 0.
        ShadowSettings settings = ShadowSettings.For(0);

        Assert.False(settings.Enabled);
        Assert.Equal(0, settings.Size);
    }
}
