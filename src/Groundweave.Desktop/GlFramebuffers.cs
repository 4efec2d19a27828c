/*
 * Loads OpenGL framebuffer functions as raw pointers and wraps them for drawing into multisampled
 * buffers. Load comes first, and Available tells whether the framebuffer calls can be used. A
 * caller then makes a framebuffer, attaches render buffers to it, checks Complete, draws, and
 * hands the result to ResolveToWindow. The wrappers act on OpenGL's current bindings, so their
 * order matters, and the caller keeps the returned ids and deletes them.
 */
using System.Runtime.InteropServices;

namespace Groundweave.Desktop;

/// <summary>The OpenGL 3 framebuffer calls Rlgl does not offer: multisampled render buffers and the blit that resolves them.</summary>
/// <remarks>
/// Found through <see cref="GlProcedures"/>. Main thread, with the window's context current; <see cref="Load"/> once the window is open.
/// </remarks>
internal static unsafe class GlFramebuffers
{
    /// <summary>
    /// These values are fixed by the OpenGL standard and passed to the driver unchanged.
    /// Framebuffer binds the read and draw targets together; the next two bind one each.
    /// </summary>
    public const int Framebuffer = 0x8D40;
    public const int ReadFramebuffer = 0x8CA8;
    public const int DrawFramebuffer = 0x8CA9;
    public const int Renderbuffer = 0x8D41;
    public const int ColorAttachment0 = 0x8CE0;
    public const int DepthAttachment = 0x8D00;
    public const int Rgba8 = 0x8058;
    public const int DepthComponent24 = 0x81A6;
    public const int FramebufferComplete = 0x8CD5;
    public const int ColorBufferBit = 0x4000;
    public const int Nearest = 0x2600;
    public const int Renderer = 0x1F01;

    /// <summary>
    /// The pointers are null until Load finds them, and the wrappers for framebuffers and render
    /// buffers call them without a check. Each signature must match the OpenGL function exactly, as
    /// nothing verifies it at the call.
    /// </summary>
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, uint, void> bindFramebuffer;
    private static delegate* unmanaged<int, uint*, void> genFramebuffers;
    private static delegate* unmanaged<int, uint*, void> deleteFramebuffers;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;
    private static delegate* unmanaged<int, int> checkFramebufferStatus;
    private static delegate* unmanaged<int, byte*> getString;

    /// <summary>
    /// True once Load has found the ten framebuffer and render buffer functions; glGetString does
    /// not count towards it.
    /// </summary>
    public static bool Available { get; private set; }

    /// <summary>
    /// Returns at once after a success; after a failure, another call looks the functions up again.
    /// </summary>
    public static void Load()
    {
        if (Available)
        {
            return;
        }

        genRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlProcedures.Find("glGenRenderbuffers");
        deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)GlProcedures.Find("glDeleteRenderbuffers");
        bindRenderbuffer = (delegate* unmanaged<int, uint, void>)GlProcedures.Find("glBindRenderbuffer");
        renderbufferStorageMultisample = (delegate* unmanaged<int, int, int, int, int, void>)GlProcedures.Find("glRenderbufferStorageMultisample");
        framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)GlProcedures.Find("glFramebufferRenderbuffer");
        bindFramebuffer = (delegate* unmanaged<int, uint, void>)GlProcedures.Find("glBindFramebuffer");
        genFramebuffers = (delegate* unmanaged<int, uint*, void>)GlProcedures.Find("glGenFramebuffers");
        deleteFramebuffers = (delegate* unmanaged<int, uint*, void>)GlProcedures.Find("glDeleteFramebuffers");
        blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)GlProcedures.Find("glBlitFramebuffer");
        checkFramebufferStatus = (delegate* unmanaged<int, int>)GlProcedures.Find("glCheckFramebufferStatus");
        getString = (delegate* unmanaged<int, byte*>)GlProcedures.Find("glGetString");
        // One missing function makes the whole set unavailable, so callers need a single test.
        // getString is left out because RendererName handles its absence itself.
        Available = genRenderbuffers != null && deleteRenderbuffers != null && bindRenderbuffer != null
            && renderbufferStorageMultisample != null && framebufferRenderbuffer != null && bindFramebuffer != null
            && genFramebuffers != null && deleteFramebuffers != null
            && blitFramebuffer != null && checkFramebufferStatus != null;
    }

    /// <summary>The driver's name for the device that draws, or "" when it cannot be read.</summary>
    public static string RendererName()
    {
        // Needs Load to have run, otherwise the pointer is null and the name comes back empty. The
        // driver owns the returned text, so it is copied into a string and not freed.
        byte* text = getString == null ? null : getString(Renderer);
        return text == null ? "" : Marshal.PtrToStringUTF8((nint)text) ?? "";
    }

    /// <summary>A render buffer of <paramref name="samples"/> samples a pixel, attached to the bound framebuffer.</summary>
    public static uint AttachMultisampled(int attachment, int format, int samples, int width, int height)
    {
        uint id;
        genRenderbuffers(1, &id);
        // Storage is allocated for whichever render buffer is bound, so binding comes before it.
        // The buffers attached to one framebuffer need the same sample count, or Complete returns
        // false.
        bindRenderbuffer(Renderbuffer, id);
        renderbufferStorageMultisample(Renderbuffer, samples, format, width, height);
        framebufferRenderbuffer(Framebuffer, attachment, Renderbuffer, id);
        // Unbinding does not detach the buffer: the framebuffer still refers to it, and the caller
        // deletes it later by the returned id.
        bindRenderbuffer(Renderbuffer, 0);
        return id;
    }

    /// <summary>A new framebuffer, bound.</summary>
    public static uint CreateFramebuffer()
    {
        uint id;
        genFramebuffers(1, &id);
        // Left bound on purpose, since AttachMultisampled and Complete work on the bound
        // framebuffer.
        bindFramebuffer(Framebuffer, id);
        return id;
    }

    public static void DeleteFramebuffer(uint id)
    {
        // An id of 0 stands for nothing created, so cleanup may run after a partial setup, even
        // when the pointer was not loaded.
        if (id != 0)
        {
            deleteFramebuffers(1, &id);
        }
    }

    public static void DeleteRenderbuffer(uint id)
    {
        if (id != 0)
        {
            deleteRenderbuffers(1, &id);
        }
    }

    /// <summary>
    /// Looks at the framebuffer bound now, so ask after the attachments are made and before another
    /// one is bound.
    /// </summary>
    public static bool Complete() => checkFramebufferStatus(Framebuffer) == FramebufferComplete;

    /// <summary>Copies (and resolves) <paramref name="source"/>'s colour onto the window's framebuffer, which stays bound.</summary>
    public static void ResolveToWindow(uint source, int width, int height)
    {
        bindFramebuffer(ReadFramebuffer, source);
        bindFramebuffer(DrawFramebuffer, 0);
        // Both rectangles have the same size because OpenGL does not scale while resolving
        // samples. Only colour is copied; the window's depth is left as it was.
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, ColorBufferBit, Nearest);
        // Binds the window for reading as well as drawing; without this, later reads would still
        // come from the source.
        bindFramebuffer(Framebuffer, 0);
    }
}
