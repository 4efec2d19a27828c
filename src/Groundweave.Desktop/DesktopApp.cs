using System.Diagnostics;
using Groundweave.Engine;
using Groundweave.Game;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The desktop game: one window, one engine, and the loop that drives both.</summary>
public static class DesktopApp
{
    public const string Title = "Groundweave";

    /// <summary>Opens the window, runs the game until it quits (or the frame limit), closes the window.</summary>
    /// <returns>0 after a normal end, 1 when no window could be opened.</returns>
    /// <remarks>One window per process: call it from one thread at a time.</remarks>
    public static int Run(DesktopRunOptions options)
    {
        ArgumentNullException.ThrowIfNull(options);
        // No multisampling on the window: the scene is smoothed on its way into it, as the option says at each frame.
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (options.VSync)
        {
            flags |= ConfigFlags.VSyncHint;
        }

        // Opening the window takes a while; the solver's code compiles meanwhile.
        Physics.Prepare();
        RaylibMessages.Install(Log.debugWritten);
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(options.Width, options.Height, Title);
        if (!Raylib.IsWindowReady())
        {
            Log.Error("The window could not be opened: a desktop with OpenGL 3.3 is needed (on a server, run under xvfb-run).");
            return 1;
        }

        try
        {
            // Escape is a game key (pause, back); the game's own buttons quit, and so does closing the window.
            Raylib.SetExitKey(KeyboardKey.Null);
            var input = new RaylibInput();
            using GameEngine engine = GameEngine.Create(new EngineOptions
            {
                Input = options.Input ?? input,
                Clipboard = new RaylibClipboard(),
                SettingsPath = options.SettingsPath,
                RandomSeed = options.RandomSeed,
                ScreenWidth = Raylib.GetScreenWidth(),
                ScreenHeight = Raylib.GetScreenHeight(),
            });
            ReportGraphicsDevice();
            using var renderer = new SceneRenderer { AntiAliasing = options.AntiAliasing, RenderResolution = options.RenderResolution, FixedScale = options.RenderScale };
            using var widgets = new WidgetRenderer();
            using var sound = new EngineSound();
            using var designer = new DesignerOverlay(input);
            engine.Render = () =>
            {
                renderer.Draw();
                long mark = PartClock.Begin(FrameCost.Ui);
                widgets.Draw();
                designer.Draw();
                PartClock.End(FrameCost.Ui, mark);
                sound.Update();
            };
            var controls = new WindowControls { VSyncAllowed = options.VSync };
            (options.RegisterScenes ?? GameScenes.Register)(engine);
            FrontEndHost.ReportScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            engine.LoadSceneNow(options.Scene);
            RunLoop(engine, options, controls);
        }
        finally
        {
            Raylib.CloseWindow();
        }

        return 0;
    }

    /// <summary>Tells the engine which device draws, so the options can suit a software driver.</summary>
    private static void ReportGraphicsDevice()
    {
        GlFramebuffers.Load();
        string name = GlFramebuffers.RendererName();
        bool software = IsSoftwareRenderer(name);
        FrontEndHost.ReportGraphicsDevice(name, software);
        Log.Info($"Drawing with \"{name}\"{(software ? ", a software renderer" : "")}.");
    }

    /// <summary>The drivers that draw on the processor: Mesa's llvmpipe and softpipe, SwiftShader, Windows' basic renderers.</summary>
    internal static bool IsSoftwareRenderer(string name) =>
        name.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
        || name.Contains("swiftshader", StringComparison.OrdinalIgnoreCase)
        || name.Contains("software", StringComparison.OrdinalIgnoreCase)
        || name.Contains("GDI Generic", StringComparison.OrdinalIgnoreCase)
        || name.Contains("Basic Render", StringComparison.OrdinalIgnoreCase);

    /// <remarks>
    /// NOTE: Raylib gathers window events in EndDrawing, so every pass draws a whole Raylib frame even if the engine's
    /// render call fails; and the screenshot is read before EndDrawing, while the back buffer still holds the frame.
    /// </remarks>
    private static void RunLoop(GameEngine engine, DesktopRunOptions options, WindowControls controls)
    {
        long last = Stopwatch.GetTimestamp();
        int frames = 0;
        bool quitAsked = false;
        while (!engine.ExitRequested)
        {
            if (!quitAsked && Raylib.WindowShouldClose())
            {
                quitAsked = true;
                Application.Quit();
            }

            long now = Stopwatch.GetTimestamp();
            float delta = options.FrameTime ?? (float)Stopwatch.GetElapsedTime(last, now).TotalSeconds;
            last = now;
            FrontEndHost.ReportScreenSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());

            Raylib.BeginDrawing();
            engine.RunFrame(delta);
            controls.Update();
            frames++;
            bool lastFrame = (options.MaxFrames is int max && frames >= max) || (options.StopWhen?.Invoke() ?? false);
            if (lastFrame && options.ScreenshotPath is string path)
            {
                SaveScreenshot(path);
            }
            else if (options.ScreenshotNow?.Invoke() is string shot)
            {
                SaveScreenshot(shot);
            }

            long present = FrameTimings.Begin();
            Raylib.EndDrawing();
            FrameTimings.End(FrameCost.Present, present);
            PartClock.EndFrame();
            options.AfterFrame?.Invoke();
            if (lastFrame)
            {
                break;
            }
        }
    }

    /// <summary>Writes the frame drawn so far to a PNG; call it before EndDrawing.</summary>
    /// <remarks>The picture is encoded by raylib but written here: raylib itself may write no file (see <see cref="RaylibMessages"/>).</remarks>
    internal static unsafe bool SaveScreenshot(string path)
    {
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        byte* encoded = null;
        try
        {
            string? folder = Path.GetDirectoryName(Path.GetFullPath(path));
            if (folder is not null)
            {
                Directory.CreateDirectory(folder);
            }

            int size = 0;
            fixed (byte* type = ".png\0"u8)
            {
                encoded = (byte*)Raylib.ExportImageToMemory(image, (sbyte*)type, &size);
            }

            if (encoded is null || size <= 0)
            {
                Log.Error($"The screenshot could not be encoded for {path}.");
                return false;
            }

            using (var file = new FileStream(path, FileMode.Create, FileAccess.Write))
            {
                file.Write(new ReadOnlySpan<byte>(encoded, size));
            }

            return true;
        }
        catch (IOException e)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        catch (UnauthorizedAccessException e)
        {
            Log.Error($"The screenshot could not be written to {path}: {e.Message}");
            return false;
        }
        finally
        {
            if (encoded is not null)
            {
                Raylib.MemFree(encoded);
            }

            Raylib.UnloadImage(image);
        }
    }
}
