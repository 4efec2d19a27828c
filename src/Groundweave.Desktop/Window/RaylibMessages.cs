using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using System.Text;
using Groundweave.Engine;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Sends the window library's own messages to our log, and keeps it from writing files of its own.</summary>
/// <remarks>
/// Raylib's warnings and errors become warnings in our log; its information lines are debug lines. Raylib saves a picture of
/// its own when F12 is pressed ("screenshotNNN.png" in the working folder), beside the game's: that file is refused here, and
/// the messages about it are debug lines only; every other file raylib is asked to write is written as usual. Main thread
/// for <see cref="Install"/>; the callbacks may run on any thread and never throw.
/// </remarks>
internal static unsafe class RaylibMessages
{
    private const int BufferSize = 1024;

    /// <summary>Routes raylib's messages and refuses its file writes; <paramref name="verbose"/> lets its information lines through as debug lines.</summary>
    public static void Install(bool verbose)
    {
        Raylib.SetTraceLogLevel(verbose ? TraceLogLevel.Info : TraceLogLevel.Warning);
        Raylib.SetTraceLogCallback(&Trace);
        Raylib.SetSaveFileDataCallback(&Save);
    }

    /// <summary>The level a raylib message is logged at.</summary>
    internal static LogLevel LevelOf(int raylibLevel, string text)
    {
        if (raylibLevel < (int)TraceLogLevel.Warning || IsRefusedCapture(text))
        {
            return LogLevel.Debug;
        }

        return LogLevel.Warning;
    }

    private static bool IsRefusedCapture(string text) =>
        text.Contains("screenshot", StringComparison.OrdinalIgnoreCase) || text.Contains("Failed to export image", StringComparison.Ordinal)
        || text.Contains("Failed to save file", StringComparison.Ordinal);

    /// <remarks>
    /// NOTE: raylib hands the format and its variadic arguments as a va_list, which vsnprintf formats; it is used once only,
    /// as a va_list may not be read twice.
    /// </remarks>
    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void Trace(int level, sbyte* format, sbyte* arguments)
    {
        try
        {
            byte* buffer = stackalloc byte[BufferSize];
            int length = vsnprintf(buffer, BufferSize, format, arguments);
            if (length < 0)
            {
                return;
            }

            string text = "raylib: " + Encoding.UTF8.GetString(buffer, Math.Min(length, BufferSize - 1));
            Log.Write(LevelOf(level, text), text);
        }
        catch (Exception)
        {
            // A message lost is better than an exception thrown into native code.
        }
    }

    /// <summary>Whether <paramref name="path"/> is raylib's own F12 picture, "screenshot" and three or more digits.</summary>
    internal static bool IsOwnCapture(string path)
    {
        string name = Path.GetFileName(path);
        if (!name.StartsWith("screenshot", StringComparison.Ordinal) || !name.EndsWith(".png", StringComparison.Ordinal))
        {
            return false;
        }

        ReadOnlySpan<char> digits = name.AsSpan("screenshot".Length, name.Length - "screenshot".Length - ".png".Length);
        if (digits.Length < 3)
        {
            return false;
        }

        foreach (char c in digits)
        {
            if (!char.IsAsciiDigit(c))
            {
                return false;
            }
        }

        return true;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static CBool Save(sbyte* fileName, void* data, int dataSize)
    {
        try
        {
            string? path = Marshal.PtrToStringUTF8((IntPtr)fileName);
            if (path is null || IsOwnCapture(path) || dataSize < 0)
            {
                return false;
            }

            using var file = new FileStream(path, FileMode.Create, FileAccess.Write);
            file.Write(new ReadOnlySpan<byte>(data, dataSize));
            return true;
        }
        catch (Exception e)
        {
            Log.Write(LogLevel.Warning, $"raylib: a file could not be written: {e.Message}");
            return false;
        }
    }

    [DllImport("libc", CallingConvention = CallingConvention.Cdecl)]
    private static extern int vsnprintf(byte* buffer, nuint size, sbyte* format, sbyte* arguments);
}
