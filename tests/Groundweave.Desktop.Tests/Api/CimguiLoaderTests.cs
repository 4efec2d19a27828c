/*
 * Checks CimguiLoader.Mend on the packaged Linux library and on bytes that are no library. The
 * first test mends the image in memory, writes it to a temporary file and loads that, so the
 * packaged file stays untouched; byte counts before and after show the rename.
 */
using System.Runtime.InteropServices;
using System.Text;

namespace Groundweave.Desktop.Tests;

/// <summary>The mended copy of ImGui's native library loads on this system and asks for no C23 scanf.</summary>
public sealed class CimguiLoaderTests
{
    [Fact]
    public void Mend_PackagedLinuxLibrary_LoadsAndNoLongerNamesTheC23Scanf()
    {
        // On other systems the test passes without checking anything.
        if (!OperatingSystem.IsLinux())
        {
            return;
        }

        string packaged = Path.Combine(AppContext.BaseDirectory, "runtimes", "linux-x64", "native", "libcimgui.so");
        byte[] image = File.ReadAllBytes(packaged);
        // Counted before Mend, which changes this same array in place. The trailing \0 makes a
        // match end where the name ends.
        int before = Occurrences(image, "__isoc23_sscanf\0");
        CimguiLoader.Mend(image);
        string copy = Path.Combine(Path.GetTempPath(), "groundweave-cimgui-" + Guid.NewGuid().ToString("N") + ".so");
        File.WriteAllBytes(copy, image);
        try
        {
            // The dynamic symbol's name is the one renamed; a debugging symbol table may keep its own copy.
            Assert.Equal(before - 1, Occurrences(image, "__isoc23_sscanf\0"));
            Assert.True(NativeLibrary.TryLoad(copy, out IntPtr handle), "The mended library did not load.");
            Assert.True(NativeLibrary.TryGetExport(handle, "igCreateContext", out _));
        }
        finally
        {
            // Linux lets a file be deleted while it is still mapped, so the loaded library does
            // not block this.
            File.Delete(copy);
        }
    }

    private static int Occurrences(byte[] bytes, string text)
    {
        byte[] wanted = Encoding.ASCII.GetBytes(text);
        int count = 0;
        for (int at = bytes.AsSpan().IndexOf(wanted); at >= 0; at = NextAfter(bytes, wanted, at))
        {
            count++;
        }

        return count;
    }

    /// <summary>
    /// Resumes one byte past the last match, so overlapping matches count too; -1 ends the caller's
    /// loop.
    /// </summary>
    private static int NextAfter(byte[] bytes, byte[] wanted, int at)
    {
        int next = bytes.AsSpan(at + 1).IndexOf(wanted);
        return next < 0 ? -1 : at + 1 + next;
    }

    [Fact]
    public void Mend_NotAnElfFile_IsRefusedWithAReason()
    {
        var e = Assert.Throws<InvalidDataException>(() => CimguiLoader.Mend(Encoding.ASCII.GetBytes("not a library at all, just text....................................")));
        Assert.Contains("ELF", e.Message);
    }
}
