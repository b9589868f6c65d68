using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Raylib_cs;

namespace Engine.RaylibBackend;

/// <summary>Counts presses of the left mouse button as the window system reports them. raylib keeps only the
/// button's state at the end of each frame's event poll, so a click that goes down and up within one poll (a quick
/// click on a slow frame) never shows in it. raylib has no call for this; its GLFW is built into the library but
/// not exported, so the button callback setter is found in the library's symbol table and our callback is put in
/// front of raylib's own, which it still calls. Where that cannot be done, <see cref="Installed"/> stays false and
/// quick clicks are lost as before.</summary>
internal static unsafe partial class MouseClickLatch
{
    private const string SetterName = "glfwSetMouseButtonCallback";
    private const string KnownExport = "IsMouseButtonDown";
    private const int LeftButton = 0, Press = 1;

    private static IntPtr window, previous, setterAddress;
    private static int leftPresses;

    public static bool Installed { get; private set; }

    /// <summary>Left-button presses since the last call.</summary>
    public static int TakeLeftPresses()
    {
        int n = leftPresses;
        leftPresses = 0;
        return n;
    }

    /// <summary>Hooks the open window's button callback; call after the window exists, on its thread.</summary>
    public static void Install()
    {
        if (Installed || !OperatingSystem.IsLinux()) return;
        try
        {
            var setter = FindSetter();
            if (setter == IntPtr.Zero)
            {
                Log.Info("Quick mouse clicks are not caught here (no button callback found)");
                return;
            }
            window = (IntPtr)Raylib.GetWindowHandle();
            if (window == IntPtr.Zero) return;
            var set = (delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setter;
            setterAddress = setter;
            previous = set(window, (IntPtr)(delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)&OnButton);
            leftPresses = 0;
            Installed = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or DllNotFoundException
                                      or EntryPointNotFoundException or BadImageFormatException)
        {
            Log.Info("Quick mouse clicks are not caught here: " + e.Message);
        }
    }

    /// <summary>Puts raylib's own callback back (before the window closes).</summary>
    public static void Uninstall()
    {
        if (!Installed) return;
        Installed = false;
        ((delegate* unmanaged[Cdecl]<IntPtr, IntPtr, IntPtr>)setterAddress)(window, previous);
        window = previous = IntPtr.Zero;
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static void OnButton(IntPtr w, int button, int action, int mods)
    {
        if (button == LeftButton && action == Press) leftPresses++;
        if (previous != IntPtr.Zero) ((delegate* unmanaged[Cdecl]<IntPtr, int, int, int, void>)previous)(w, button, action, mods);
    }

    /// <summary>The setter's address in the loaded raylib: its symbol-table value moved by the library's load base,
    /// trusted only when a known export comes out where the loader put it.</summary>
    private static IntPtr FindSetter()
    {
        if (!NativeLibrary.TryLoad("raylib", typeof(Raylib).Assembly, null, out var lib) ||
            !NativeLibrary.TryGetExport(lib, KnownExport, out var known)) return IntPtr.Zero;
        DlInfo info;
        if (dladdr(known, &info) == 0 || info.FileName == IntPtr.Zero) return IntPtr.Zero;
        string? path = Marshal.PtrToStringUTF8(info.FileName);
        if (path == null || !File.Exists(path)) return IntPtr.Zero;
        var symbols = ElfSymbols.Find(File.ReadAllBytes(path), KnownExport, SetterName);
        if (symbols[0] == 0 || symbols[1] == 0 || info.Base + (nint)symbols[0] != known) return IntPtr.Zero;
        return info.Base + (nint)symbols[1];
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct DlInfo
    {
        public IntPtr FileName, Base, SymbolName, SymbolAddress;
    }

    [LibraryImport("libc.so.6")]
    private static partial int dladdr(IntPtr address, DlInfo* info);
}
