/*
 * Builds, resolves and frees a framebuffer whose colour and depth live in multisampled
 * renderbuffers. TryCreate has Load fetch six GL entry points once, and that remembered answer
 * decides whether anything is created. The caller owns the three ids it gets: it draws into the
 * framebuffer, calls Resolve to copy the colour into an ordinary one, and hands the ids back
 * through Delete. The first TryCreate must come after raylib has set up GL, because pointers still
 * null at that moment are remembered as unavailable.
 */
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>A multisampled framebuffer (colour and depth renderbuffers), which raylib's own calls cannot make. The
/// GL entry points come from the function pointers raylib's GL loader already filled in.</summary>
internal static unsafe class GlMultisample
{
    private const int GlRenderbuffer = 0x8D41, GlFramebuffer = 0x8D40, GlRgba8 = 0x8058, GlDepth24 = 0x81A6;
    private const int GlColorAttachment0 = 0x8CE0, GlDepthAttachment = 0x8D00;
    private const int GlReadFramebuffer = 0x8CA8, GlDrawFramebuffer = 0x8CA9, GlColorBufferBit = 0x4000, GlNearest = 0x2600;

    /// <summary>
    /// loaded means the lookup was attempted, available that it found all six pointers. The
    /// pointers below may be called only while available is true.
    /// </summary>
    private static bool loaded, available;
    private static delegate* unmanaged<int, uint*, void> genRenderbuffers;
    private static delegate* unmanaged<int, uint, void> bindRenderbuffer;
    private static delegate* unmanaged<int, int, int, int, int, void> renderbufferStorageMultisample;
    private static delegate* unmanaged<int, int, int, uint, void> framebufferRenderbuffer;
    private static delegate* unmanaged<int, uint*, void> deleteRenderbuffers;
    private static delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void> blitFramebuffer;

    /// <summary>A framebuffer with <paramref name="samples"/> samples per pixel; false when the driver lacks it.</summary>
    public static bool TryCreate(int width, int height, int samples, out uint framebuffer, out uint color, out uint depth)
    {
        // Zeroed first, so a caller that gets false holds ids that Delete treats as nothing to
        // free.
        framebuffer = color = depth = 0;
        if (!Load()) return false;
        uint* ids = stackalloc uint[2];
        genRenderbuffers(2, ids);
        color = ids[0];
        depth = ids[1];
        bindRenderbuffer(GlRenderbuffer, color);
        // Colour and depth must share one sample count and size, or the framebuffer is not
        // complete.
        renderbufferStorageMultisample(GlRenderbuffer, samples, GlRgba8, width, height);
        bindRenderbuffer(GlRenderbuffer, depth);
        renderbufferStorageMultisample(GlRenderbuffer, samples, GlDepth24, width, height);
        bindRenderbuffer(GlRenderbuffer, 0);
        framebuffer = Rlgl.LoadFramebuffer();
        Rlgl.EnableFramebuffer(framebuffer);
        framebufferRenderbuffer(GlFramebuffer, GlColorAttachment0, GlRenderbuffer, color);
        framebufferRenderbuffer(GlFramebuffer, GlDepthAttachment, GlRenderbuffer, depth);
        Rlgl.DisableFramebuffer();
        // A driver that refuses this combination of samples and formats shows up here. The partly
        // built objects are then deleted and the ids return to zero.
        if (Rlgl.FramebufferComplete(framebuffer)) return true;
        Log.Warning($"No {samples}x multisampled scene target here; the world is drawn without it");
        Delete(ref framebuffer, ref color, ref depth);
        return false;
    }

    /// <summary>Averages the samples of <paramref name="from"/> into the single-sample <paramref name="to"/>.</summary>
    public static void Resolve(uint from, uint to, int width, int height)
    {
        // Relies on a successful TryCreate having filled the blit pointer, since nothing here
        // checks it.
        Rlgl.BindFramebuffer(GlReadFramebuffer, from);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, to);
        // GL requires source and destination rectangles of equal size when it resolves samples, so
        // this cannot scale. Only colour is copied; the depth of the target stays as it was.
        blitFramebuffer(0, 0, width, height, 0, 0, width, height, GlColorBufferBit, GlNearest);
        // Binding 0 makes the window's own framebuffer current again, not whichever one was bound
        // before the call.
        Rlgl.BindFramebuffer(GlReadFramebuffer, 0);
        Rlgl.BindFramebuffer(GlDrawFramebuffer, 0);
    }

    /// <summary>
    /// Zeroes the caller's ids at the end, so a second call with the same variables finds nothing
    /// to free.
    /// </summary>
    public static void Delete(ref uint framebuffer, ref uint color, ref uint depth)
    {
        if (framebuffer != 0) Rlgl.UnloadFramebuffer(framebuffer);
        if (available && (color != 0 || depth != 0))
        {
            uint* ids = stackalloc uint[2] { color, depth };
            deleteRenderbuffers(2, ids);
        }
        framebuffer = color = depth = 0;
    }

    private static bool Load()
    {
        if (loaded) return available;
        // Set before the attempt, so a failed lookup is not repeated on later calls.
        loaded = true;
        try
        {
            var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
            genRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(lib, "glad_glGenRenderbuffers");
            bindRenderbuffer = (delegate* unmanaged<int, uint, void>)Pointer(lib, "glad_glBindRenderbuffer");
            renderbufferStorageMultisample =
                (delegate* unmanaged<int, int, int, int, int, void>)Pointer(lib, "glad_glRenderbufferStorageMultisample");
            framebufferRenderbuffer = (delegate* unmanaged<int, int, int, uint, void>)Pointer(lib, "glad_glFramebufferRenderbuffer");
            deleteRenderbuffers = (delegate* unmanaged<int, uint*, void>)Pointer(lib, "glad_glDeleteRenderbuffers");
            blitFramebuffer = (delegate* unmanaged<int, int, int, int, int, int, int, int, int, int, void>)
                Pointer(lib, "glad_glBlitFramebuffer");
            // One missing entry point turns the whole feature off, because creating, resolving and
            // deleting need all of them between them.
            available = genRenderbuffers != null && bindRenderbuffer != null && renderbufferStorageMultisample != null &&
                        framebufferRenderbuffer != null && deleteRenderbuffers != null && blitFramebuffer != null;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            available = false;
        }
        return available;
    }

    // Each export is a variable holding the entry point that raylib's loader found.
    private static IntPtr Pointer(IntPtr lib, string name) =>
        NativeLibrary.TryGetExport(lib, name, out var slot) ? *(IntPtr*)slot : IntPtr.Zero;
}
