using System.Runtime.InteropServices;

namespace Engine.RaylibBackend;

/// <summary>The few libc and X11 calls the backend needs before raylib starts.</summary>
internal static partial class Native
{
    [LibraryImport("libX11.so.6")]
    private static partial IntPtr XOpenDisplay(IntPtr name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);

    [LibraryImport("libc.so.6")]
    private static partial int mallopt(int param, int value);

    /// <summary>raylib kills the process when GLFW finds no display, so look first.</summary>
    public static bool HasDisplay()
    {
        if (!OperatingSystem.IsLinux()) return true;
        try
        {
            var display = XOpenDisplay(IntPtr.Zero);
            if (display == IntPtr.Zero) return false;
            XCloseDisplay(display);
            return true;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") != null;
        }
    }

    /// <summary>Stops glibc from trimming and re-mapping the heap every frame (a large frame-rate cost with
    /// the GL driver's per-frame buffers).</summary>
    public static void TuneAllocator()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            mallopt(-1, 1 << 30);  // M_TRIM_THRESHOLD
            mallopt(-2, 64 << 20); // M_TOP_PAD
            mallopt(-3, 32 << 20); // M_MMAP_THRESHOLD
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Not glibc: nothing to tune.
        }
    }
}
