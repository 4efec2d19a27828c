using System.Diagnostics;
using System.Runtime.CompilerServices;
using System.Text;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The window's own keys (F11 full screen, F12 screenshot) and, in development builds, the frame rate in the title.</summary>
/// <remarks>Main thread, once per frame after the frame is drawn and before it is shown, so a screenshot holds the whole frame.</remarks>
internal sealed unsafe class WindowControls
{
    private const double TitleInterval = 0.5;

    private bool fullScreenApplied;
    private bool portraitApplied;
    private int landscapeWidth;
    private int landscapeHeight;
#if DEBUG
    private static readonly byte[] TitlePrefix = Encoding.UTF8.GetBytes(DesktopApp.Title + " - ");
    private static readonly byte[] TitleSuffix = " fps\0"u8.ToArray();

    // Pinned for good, so its address can be handed to Raylib at any time.
    private readonly byte[] title = GC.AllocateArray<byte>(64, pinned: true);
    private long titleSince = Stopwatch.GetTimestamp();
    private int titleFrames;
#endif

    public void Update()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            Screen.fullScreen = !Screen.fullScreen;
        }

        // The game may ask for full screen too; whoever asked, the window follows the engine's flag.
        if (Screen.fullScreen != fullScreenApplied)
        {
            // Borderless keeps the desktop's resolution, so switching is quick and the other screens stay as they are.
            Raylib.ToggleBorderlessWindowed();
            fullScreenApplied = Screen.fullScreen;
        }

        ApplyOrientation();

        if (Raylib.IsKeyPressed(KeyboardKey.F12))
        {
            string path = UserPictures.ScreenshotPath(DateTime.Now);
            if (DesktopApp.SaveScreenshot(path))
            {
                Log.Info($"Screenshot saved to {path}");
            }
        }

#if DEBUG
        UpdateTitle();
#endif
    }

    /// <summary>A portrait orientation turns the window to portrait proportions; a landscape one brings back the size it had.</summary>
    private void ApplyOrientation()
    {
        bool portrait = Screen.orientation is ScreenOrientation.Portrait or ScreenOrientation.PortraitUpsideDown;
        if (portrait == portraitApplied || Screen.fullScreen)
        {
            return;
        }

        portraitApplied = portrait;
        if (portrait)
        {
            landscapeWidth = Raylib.GetScreenWidth();
            landscapeHeight = Raylib.GetScreenHeight();

            // As tall as the landscape window was wide, within the monitor, at a phone's 9:16.
            int monitorHeight = Raylib.GetMonitorHeight(Raylib.GetCurrentMonitor());
            int height = monitorHeight > 0 ? Math.Min(landscapeWidth, monitorHeight - monitorHeight / 10) : landscapeWidth;
            height = Math.Max(height, 360);
            Raylib.SetWindowSize(height * 9 / 16, height);
        }
        else if (landscapeWidth > 0)
        {
            Raylib.SetWindowSize(landscapeWidth, landscapeHeight);
        }
    }

#if DEBUG
    private void UpdateTitle()
    {
        titleFrames++;
        double elapsed = Stopwatch.GetElapsedTime(titleSince).TotalSeconds;
        if (elapsed < TitleInterval)
        {
            return;
        }

        int fps = (int)Math.Round(titleFrames / elapsed);
        titleFrames = 0;
        titleSince = Stopwatch.GetTimestamp();
        Span<byte> buffer = title;
        TitlePrefix.CopyTo(buffer);
        int length = TitlePrefix.Length;
        fps.TryFormat(buffer[length..], out int digits, provider: System.Globalization.CultureInfo.InvariantCulture);
        length += digits;
        TitleSuffix.CopyTo(buffer[length..]);
        Raylib.SetWindowTitle((sbyte*)Unsafe.AsPointer(ref title[0]));
    }
#endif
}
