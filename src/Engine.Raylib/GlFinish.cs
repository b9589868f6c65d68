using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>glFinish, from the entry point raylib's GL loader found. The software renderer works behind the calls
/// that issue its work, so a pass's time is only its own when the pass waits for the GL to finish.</summary>
internal static unsafe class GlFinish
{
    private static bool loaded;
    private static delegate* unmanaged<void> finish;

    /// <summary>Flushes raylib's pending batch and waits until the GL has done everything issued so far.</summary>
    public static void Now()
    {
        Rlgl.DrawRenderBatchActive();
        if (!loaded)
        {
            loaded = true;
            try
            {
                var lib = NativeLibrary.Load("raylib", typeof(Raylib).Assembly, null);
                if (NativeLibrary.TryGetExport(lib, "glad_glFinish", out var slot)) finish = (delegate* unmanaged<void>)*(IntPtr*)slot;
            }
            catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
            {
                finish = null;
            }
        }
        if (finish != null) finish();
    }
}
