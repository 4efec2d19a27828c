namespace Groundweave.Desktop;

/// <summary>The few OpenGL 1.x calls Rlgl does not offer, found through <see cref="GlProcedures"/>.</summary>
/// <remarks>
/// Main thread, with the window's context current. Rlgl sets a depth texture's filters and wrap but not its compare mode,
/// which a filtered shadow lookup needs, and a framebuffer with only a depth attachment must draw to no colour buffer.
/// </remarks>
internal static unsafe class GlExtras
{
    public const int Texture2D = 0x0DE1;
    public const int CompareMode = 0x884C;
    public const int CompareRefToTexture = 0x884E;
    public const int CompareFunc = 0x884D;
    public const int LessEqual = 0x0203;
    public const int MinFilter = 0x2801;
    public const int MagFilter = 0x2800;
    public const int Linear = 0x2601;
    public const int None = 0;

    private static readonly delegate* unmanaged<int, int, int, void> texParameteri;
    private static readonly delegate* unmanaged<int, void> drawBuffer;
    private static readonly delegate* unmanaged<int, void> readBuffer;

    static GlExtras()
    {
        nint t = GlProcedures.Find("glTexParameteri");
        nint d = GlProcedures.Find("glDrawBuffer");
        nint r = GlProcedures.Find("glReadBuffer");
        if (t != 0 && d != 0 && r != 0)
        {
            texParameteri = (delegate* unmanaged<int, int, int, void>)t;
            drawBuffer = (delegate* unmanaged<int, void>)d;
            readBuffer = (delegate* unmanaged<int, void>)r;
        }
    }

    public static bool Available => texParameteri != null;

    /// <summary>Makes the bound 2D depth texture answer a shadow sampler with the filtered share of texels nearer than the reference.</summary>
    public static void MakeBoundTextureCompare()
    {
        texParameteri(Texture2D, CompareMode, CompareRefToTexture);
        texParameteri(Texture2D, CompareFunc, LessEqual);
        texParameteri(Texture2D, MinFilter, Linear);
        texParameteri(Texture2D, MagFilter, Linear);
    }

    /// <summary>The bound framebuffer draws and reads no colour.</summary>
    public static void NoColourBuffers()
    {
        drawBuffer(None);
        readBuffer(None);
    }
}
