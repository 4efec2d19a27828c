using System.Diagnostics;
using System.Numerics;
using System.Runtime.CompilerServices;
using System.Text;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>The window's own keys (F11 full screen, F12 screenshot), the display settings the game asks for and, in development builds, the frame rate in the title.</summary>
/// <remarks>
/// Main thread, once per frame after the frame is drawn and before it is shown, so a screenshot holds the whole frame. The
/// short note that a screenshot was saved is drawn after the picture is taken, so it is never in it.
/// </remarks>
internal sealed unsafe class WindowControls
{
    private const double NoteSeconds = 2.5;
    private const int NoteFontSize = 20;

    // Pinned for good, so its address can be handed to Raylib at any time; filled once per screenshot.
    private readonly byte[] note = GC.AllocateArray<byte>(256, pinned: true);
    private long noteSince;
    private bool noteShown;
    // Requests made before this window opened (an earlier run in the same process) are not this window's to follow.
    private int appliedRequests = Screen.resolutionRequests;

    /// <summary>False keeps the refresh wait off whatever the game asks, for runs that must not wait (tests, measurements).</summary>
    public bool VSyncAllowed { get; init; } = true;
    private int appliedVSync = -1;
    private int appliedFrameRate = -1;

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
        if (Input.GetKeyDown(KeyCode.F11))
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

        ApplyDisplay();

        if (Input.GetKeyDown(KeyCode.F12))
        {
            string path = UserPictures.ScreenshotPath(DateTime.Now);
            if (DesktopApp.SaveScreenshot(path))
            {
                Log.Info($"Screenshot saved to {path}");
                ShowNote("Screenshot saved: " + Path.GetFileName(path));
            }
            else
            {
                ShowNote("The screenshot could not be saved (see the log).");
            }
        }

        DrawNote();

#if DEBUG
        UpdateTitle();
#endif
    }

    /// <summary>Applies the window size, refresh wait and frame-rate cap the game asked for, each when it changed.</summary>
    private void ApplyDisplay()
    {
        if (Screen.resolutionRequests != appliedRequests)
        {
            appliedRequests = Screen.resolutionRequests;
            (int width, int height) = Screen.requestedSize;
            if (!Screen.fullScreen && !fullScreenApplied && width > 0 && height > 0)
            {
                int monitor = Raylib.GetCurrentMonitor();
                int maxWidth = Raylib.GetMonitorWidth(monitor);
                int maxHeight = Raylib.GetMonitorHeight(monitor);
                int w = maxWidth > 0 ? Math.Min(width, maxWidth) : width;
                int h = maxHeight > 0 ? Math.Min(height, maxHeight) : height;
                if (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())
                {
                    Raylib.SetWindowSize(w, h);

                    // A window grown in place may reach past the monitor's edge: it starts again from the middle.
                    if (maxWidth > 0 && maxHeight > 0)
                    {
                        Vector2 monitorAt = Raylib.GetMonitorPosition(monitor);
                        Raylib.SetWindowPosition((int)monitorAt.X + (maxWidth - w) / 2, (int)monitorAt.Y + (maxHeight - h) / 2);
                    }
                }
            }
        }

        int vSync = QualitySettings.vSyncCount > 0 && VSyncAllowed ? 1 : 0;
        if (vSync != appliedVSync)
        {
            appliedVSync = vSync;
            if (vSync == 1)
            {
                Raylib.SetWindowState(ConfigFlags.VSyncHint);
            }
            else
            {
                Raylib.ClearWindowState(ConfigFlags.VSyncHint);
            }
        }

        int frameRate = Math.Max(0, Application.targetFrameRate);
        if (frameRate != appliedFrameRate)
        {
            appliedFrameRate = frameRate;
            Raylib.SetTargetFPS(frameRate);
        }
    }

    private void ShowNote(string text)
    {
        int length = System.Text.Encoding.UTF8.GetBytes(text.AsSpan(0, Math.Min(text.Length, 200)), note);
        note[length] = 0;
        noteSince = Stopwatch.GetTimestamp();
        noteShown = true;
    }

    private void DrawNote()
    {
        if (!noteShown)
        {
            return;
        }

        if (Stopwatch.GetElapsedTime(noteSince).TotalSeconds > NoteSeconds)
        {
            noteShown = false;
            return;
        }

        sbyte* text = (sbyte*)Unsafe.AsPointer(ref note[0]);
        int width = Raylib.MeasureText(text, NoteFontSize);
        int x = (Raylib.GetScreenWidth() - width) / 2;
        int y = Raylib.GetScreenHeight() / 8;
        Raylib.DrawRectangleRounded(new Rectangle(x - 14, y - 10, width + 28, NoteFontSize + 20), 0.4f, 6, new Color(10, 12, 16, 210));
        Raylib.DrawText(text, x, y, NoteFontSize, new Color(240, 242, 245, 255));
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
    private const double TitleInterval = 0.5;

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
