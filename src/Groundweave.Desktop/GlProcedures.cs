using System.Runtime.InteropServices;
using Raylib_cs;

namespace Groundweave.Desktop;

/// <summary>Finds OpenGL calls that Rlgl does not offer: from the loader raylib ran when the window opened, else the system's library.</summary>
/// <remarks>raylib's loader keeps each pointer in an exported variable named "glad_" and the call; the system library exports the call itself.</remarks>
internal static unsafe class GlProcedures
{
    private static readonly nint Raylib = NativeLibrary.TryLoad("raylib", typeof(Raylib_cs.Raylib).Assembly, null, out nint r) ? r : 0;
    private static readonly nint System = OpenSystemLibrary();

    /// <summary>The call's address, or 0 where neither library has it.</summary>
    public static nint Find(string name)
    {
        if (Raylib != 0 && NativeLibrary.TryGetExport(Raylib, "glad_" + name, out nint slot) && *(nint*)slot != 0)
        {
            return *(nint*)slot;
        }

        return System != 0 && NativeLibrary.TryGetExport(System, name, out nint direct) ? direct : 0;
    }

    private static nint OpenSystemLibrary()
    {
        foreach (string name in new[] { "libGL.so.1", "libGL.so", "opengl32.dll", "/System/Library/Frameworks/OpenGL.framework/OpenGL" })
        {
            if (NativeLibrary.TryLoad(name, out nint library))
            {
                return library;
            }
        }

        return 0;
    }
}
