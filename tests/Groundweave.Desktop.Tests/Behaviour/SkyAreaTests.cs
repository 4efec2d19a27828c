using System.Numerics;

namespace Groundweave.Desktop.Tests;

/// <summary>The sky pass covers only the screen above the horizon, whatever the camera's pitch and roll.</summary>
public sealed class SkyAreaTests
{
    // y0, dx, dy: the view ray's height at the screen centre and its change across and up the screen.
    [Theory]
    [InlineData(0f, 0f, 0.5f, 0.5f, 4)]
    [InlineData(0.9f, 0f, 0.2f, 1f, 4)]
    [InlineData(-0.9f, 0f, 0.2f, 0f, 0)]
    [InlineData(0f, 0.5f, 0f, 0.5f, 4)]
    [InlineData(0f, 0.4f, 0.2f, 0.5f, 4)]
    [InlineData(0.2f, 0.4f, 0.4f, 0.72f, 5)]
    public void AboveHorizon_ForACameraPose_CoversTheShareOfTheScreenWhoseRaysPointUp(float y0, float dx, float dy, float share, int corners)
    {
        Span<Vector2> area = stackalloc Vector2[8];
        int count = SkyRenderer.AboveHorizon(y0, dx, dy, area);

        Assert.Equal(corners, count);
        float twice = 0f;
        for (int i = 0; i < count; i++)
        {
            Vector2 a = area[i], b = area[(i + 1) % count];
            twice += a.X * b.Y - b.X * a.Y;
        }

        // The margin below the horizon, where the glow fades out, adds a band.
        Assert.InRange(twice * 0.5f / 4f, share - 0.01f, share + 0.16f);
    }
}
