using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;

namespace Contrail.Desktop.Platform;

/// <summary>
/// A window destroyed from outside (a window manager's or a tool's XDestroyWindow rather than the close
/// button's message) makes the next drawing call fail with an X error, and Xlib's own handler ends the process
/// on the spot, without a save. This handler notes the loss instead, and the window loop quits the ordinary way.
/// </summary>
public static unsafe partial class X11WindowLoss
{
    private const string X11 = "libX11.so.6";
    private const byte BadWindow = 3;
    private const byte BadDrawable = 9;

    private static volatile bool _lost;

    /// <summary>Whether the game's window is gone (only ever on X11).</summary>
    public static bool WindowLost => _lost;

    /// <summary>Takes over X errors for the process; does nothing where there is no X11 library.</summary>
    public static void Install()
    {
        if (!OperatingSystem.IsLinux()) return;
        try
        {
            XSetErrorHandler((nint)(delegate* unmanaged[Cdecl]<nint, XErrorEvent*, int>)&OnError);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            // Wayland without Xwayland: there are no X errors to catch.
        }
    }

    [UnmanagedCallersOnly(CallConvs = [typeof(CallConvCdecl)])]
    private static int OnError(nint display, XErrorEvent* error)
    {
        // Other errors (a failed query of the monitors, say) are ignored, as GLFW itself ignores them.
        if (error->ErrorCode is BadWindow or BadDrawable) _lost = true;
        return 0;
    }

    [LibraryImport(X11)]
    private static partial nint XSetErrorHandler(nint handler);

    /// <summary>Xlib's XErrorEvent as laid out on 64-bit Linux, the only place this runs.</summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct XErrorEvent
    {
        public int Type;
        public nint Display;
        public nuint ResourceId;
        public nuint Serial;
        public byte ErrorCode;
        public byte RequestCode;
        public byte MinorCode;
    }
}
