/*
 * Narrows a monitor's rectangle to the part that windows may cover. WorkAreaOf picks one native
 * query by operating system, treats a null or empty answer as none, and intersects any other with
 * the given monitor. Both queries return null when the system reports failure, while a missing
 * library or entry point is caught in WorkAreaOf. No state is kept between calls: the X11 query
 * opens and closes its own display connection each time.
 */
using System.Runtime.InteropServices;

namespace Contrail.Desktop.Windowing;

/// <summary>
/// The part of the desktop that windows may cover, without panels, task bar or dock: asked of the X server
/// (_NET_WORKAREA, set by the window manager) or of Windows; where neither answers, the monitor itself.
/// </summary>
internal static partial class WorkAreaProbe
{
    /// <summary>The monitor's work area; the monitor when the desktop does not say.</summary>
    public static ScreenRect WorkAreaOf(ScreenRect monitor)
    {
        ScreenRect? desktop = null;
        try
        {
            if (OperatingSystem.IsWindows()) desktop = WindowsWorkArea();
            else if (OperatingSystem.IsLinux() && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) desktop = X11WorkArea();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            desktop = null;
        }
        if (desktop is not { IsEmpty: false } d) return monitor;
        // The answer need not match this monitor. An area from x 0 to 3840 is cut to 1920 to 3840
        // for a right-hand monitor; Windows reports the primary monitor only, so another one
        // shares nothing with it and is returned whole.
        var inside = monitor.Intersect(d);
        return inside.IsEmpty ? monitor : inside;
    }

    private static unsafe ScreenRect? X11WorkArea()
    {
        nint display = XOpenDisplay(0);
        if (display == 0) return null;
        try
        {
            // The last argument asks only for an atom that already exists, so 0 means that nothing
            // on this server has named the property.
            nint atom = XInternAtom(display, "_NET_WORKAREA", 1);
            if (atom == 0) return null;
            // Offset and length count 32-bit units: 0 and 4 fetch the first x, y, width and
            // height, even if more desktops are listed.
            int status = XGetWindowProperty(display, XDefaultRootWindow(display), atom, 0, 4, 0, XaCardinal,
                out _, out int format, out nuint items, out _, out nint data);
            if (status != 0 || data == 0) return null;
            try
            {
                // Checked inside the try, so that a rejected answer is still freed; fewer than
                // four items would make the reads below run past the data.
                if (format != 32 || items < 4) return null;
                // Format-32 properties arrive as C longs, whatever their width on this machine.
                var values = (nint*)data;
                return new ScreenRect((int)values[0], (int)values[1], (int)values[2], (int)values[3]);
            }
            finally
            {
                XFree(data);
            }
        }
        finally
        {
            XCloseDisplay(display);
        }
    }

    private static ScreenRect? WindowsWorkArea()
    {
        var rect = new WinRect();
        if (!SystemParametersInfoW(SpiGetWorkArea, 0, ref rect, 0)) return null;
        // Windows gives edges, not sizes: top 40 and bottom 1080 become a height of 1040.
        return new ScreenRect(rect.Left, rect.Top, rect.Right - rect.Left, rect.Bottom - rect.Top);
    }

    private const nint XaCardinal = 6;
    private const uint SpiGetWorkArea = 0x0030;

    /// <summary>
    /// The native call writes four integers in this order, so the fields must not be rearranged.
    /// </summary>
    [StructLayout(LayoutKind.Sequential)]
    private struct WinRect
    {
        public int Left, Top, Right, Bottom;
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libX11.so.6")]
    private static partial nint XDefaultRootWindow(nint display);

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport("libX11.so.6")]
    private static partial int XGetWindowProperty(nint display, nint window, nint property, nint offset, nint length,
        int delete, nint type, out nint actualType, out int actualFormat, out nuint items, out nuint bytesAfter, out nint data);

    [LibraryImport("libX11.so.6")]
    private static partial int XFree(nint data);

    [LibraryImport("user32.dll")]
    [return: MarshalAs(UnmanagedType.Bool)]
    private static partial bool SystemParametersInfoW(uint action, uint param, ref WinRect rect, uint winIni);
}
