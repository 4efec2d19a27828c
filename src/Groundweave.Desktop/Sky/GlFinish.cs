using System.Runtime.InteropServices;

namespace Groundweave.Desktop;

/// <summary>Waits until the GL driver has carried out every command so far; for timing one pass in isolation.</summary>
/// <remarks>Linux only (the system's libGL), and only on the thread that holds the window's context.</remarks>
internal static partial class GlFinish
{
    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void Finish();

    public static void Now() => Finish();
}
