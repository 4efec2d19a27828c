using System.Numerics;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop.Tests;

/// <summary>A real window under Xvfb with a fresh engine, drawing one frame per engine step.</summary>
internal sealed class TerrainWindow : IDisposable
{
    private readonly VirtualDisplay display;
    private readonly HeadlessEngine engine;

    private TerrainWindow(VirtualDisplay display, HeadlessEngine engine)
    {
        this.display = display;
        this.engine = engine;
    }

    public int Frame { get; private set; }

    public static TerrainWindow Open(int width, int height)
    {
        VirtualDisplay display = VirtualDisplay.Ensure();
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(width, height, "terrain");
        if (!Raylib.IsWindowReady())
        {
            display.Dispose();
            throw new InvalidOperationException("No window could be opened under Xvfb.");
        }

        return new TerrainWindow(display, HeadlessEngine.Start());
    }

    /// <summary>What the engine calls to draw each frame.</summary>
    public Action? Render
    {
        set => engine.Engine.Render = value;
    }

    /// <summary>Draws one frame; writes it to <paramref name="screenshot"/> before showing it when a path is given.</summary>
    public void Step(string? screenshot = null)
    {
        Frame++;
        Raylib.BeginDrawing();
        engine.Step();
        if (screenshot is not null)
        {
            Rlgl.DrawRenderBatchActive();
            Image image = Raylib.LoadImageFromScreen();
            Raylib.ExportImage(image, screenshot);
            Raylib.UnloadImage(image);
        }

        Raylib.EndDrawing();
    }

    /// <summary>Draws frames until <paramref name="done"/> holds; false if it did not within <paramref name="maxFrames"/>.</summary>
    public bool StepUntil(Func<bool> done, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            Step();
            if (done())
            {
                return true;
            }

            Thread.Sleep(1);
        }

        return false;
    }

    /// <summary>A draw call of the terrain alone over a magenta clear, so that any hole shows as magenta.</summary>
    public static Action TerrainOnly(TerrainRenderer terrain, Func<int> frame) => () =>
    {
        Raylib.ClearBackground(new Color(255, 0, 255, 255));
        Groundweave.Engine.Camera camera = Groundweave.Engine.Camera.main!;
        Groundweave.Engine.Transform view = camera.transform;
        Matrix4x4 projection = RenderMatrices.Perspective(camera.fieldOfView, camera.aspect, camera.nearClipPlane, camera.farClipPlane);
        Rlgl.EnableDepthTest();
        terrain.Draw(camera, view.position, projection, RenderMatrices.View(view.rotation), frame(), SceneLight.Of(camera));
        Rlgl.DisableDepthTest();
    };

    public void Dispose()
    {
        engine.Dispose();
        Raylib.CloseWindow();
        display.Dispose();
    }
}
