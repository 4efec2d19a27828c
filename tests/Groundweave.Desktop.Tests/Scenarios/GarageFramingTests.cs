using Groundweave.Engine;
using Groundweave.Game;
using EngineRect = Groundweave.Engine.Rect;

namespace Groundweave.Desktop.Tests;

/// <summary>The garage's car stays in the part of the window the menus leave free, whatever the window's size.</summary>
[Collection("Window")]
[Trait("Category", "Window")]
public sealed class GarageFramingTests
{
    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1024, 768)]
    [InlineData(800, 600)]
    public void Car_AtEveryWindowSize_ShowsWhole_BetweenThePanels(int width, int height)
    {
        string path = RepositoryRoot.Artifact($"garage-{width}x{height}.png");
        File.Delete(path);
        string settings = Path.Combine(Path.GetTempPath(), "groundweave-framing-" + Guid.NewGuid().ToString("N"), "settings.json");
        EngineRect free = default;
        EngineRect[] panels = [];
        int exitCode = -1;
        using (VirtualDisplay.Ensure())
        {
            var window = new Thread(() => exitCode = DesktopApp.Run(new DesktopRunOptions
            {
                Width = width,
                Height = height,
                Scene = GameScenes.GarageIndex,
                MaxFrames = 60,
                ScreenshotPath = path,
                SettingsPath = settings,
                VSync = false,
                StopWhen = () =>
                {
                    GarageCamera camera = EngineObject.FindObjectOfType<GarageCamera>()!;
                    EngineRect left = camera.leftPanel!.GetScreenRect(), right = camera.rightPanel!.GetScreenRect();
                    EngineRect bottom = camera.bottomPanel!.GetScreenRect(), top = camera.topPanel!.GetScreenRect();
                    free = EngineRect.MinMaxRect(left.xMax, bottom.yMax, right.x, top.y);
                    panels = [left, right, bottom, top];
                    return false;
                },
            }));
            window.Start();
            Assert.True(window.Join(TimeSpan.FromMinutes(2)), "The window did not finish within 2 minutes.");
        }

        Assert.Equal(0, exitCode);
        Picture picture = Picture.Load(path);
        Assert.Equal((width, height), (picture.Width, picture.Height));

        // The first start paints the car red; outside the panels (whose swatches and sliders are red too), its red pixels must
        // not reach any edge of the free part: a car running on under a panel would show up to that edge.
        bool InPanel(int x, int y) => panels.Any(r => x >= r.x && x < r.xMax && height - y >= r.y && height - y < r.yMax);
        int minX = int.MaxValue, maxX = -1, minY = int.MaxValue, maxY = -1, count = 0;
        for (int y = 0; y < picture.Height; y++)
        {
            for (int x = 0; x < picture.Width; x++)
            {
                Raylib_cs.Color c = picture[x, y];
                if (c.R > 120 && c.R > 2 * c.G && c.R > 2 * c.B && !InPanel(x, y))
                {
                    count++;
                    (minX, maxX, minY, maxY) = (Math.Min(minX, x), Math.Max(maxX, x), Math.Min(minY, y), Math.Max(maxY, y));
                }
            }
        }

        // Picture rows count down from the top; engine rectangles count up from the bottom.
        float freeTop = height - (free.y + free.height);
        float freeBottom = height - free.y;
        Assert.True(count > width * height / 80, $"Only {count} red car pixels at {width}×{height}.");
        Assert.True(minX > free.x + 2 && maxX < free.xMax - 2 && minY > freeTop + 2 && maxY < freeBottom - 2,
            $"The car spans x {minX}..{maxX}, y {minY}..{maxY}; the free part is x {free.x:0}..{free.xMax:0}, y {freeTop:0}..{freeBottom:0}.");
    }
}
