using System.Runtime.InteropServices;

namespace Contrail.Desktop.Platform;

/// <summary>
/// Finds out, before any window is made, whether one can be: raylib's InitWindow without a display kills
/// the process outright, so the check has to come first.
/// </summary>
public static partial class DisplayProbe
{
    public const string NeedDisplayMessage = "Contrail needs a display: set DISPLAY, run it under xvfb-run, or pass --headless.";

    /// <summary>True when a window can be opened; otherwise false with the one line to show the user.</summary>
    public static bool HasDisplay(out string reason)
    {
        reason = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;

        // The bundled GLFW speaks X11 only, so a Wayland session counts through XWayland's DISPLAY.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display) || !CanOpenX(display))
        {
            reason = NeedDisplayMessage;
            return false;
        }
        return true;
    }

    private static bool CanOpenX(string display)
    {
        try
        {
            IntPtr connection = XOpenDisplay(display);
            if (connection == IntPtr.Zero) return false;
            XCloseDisplay(connection);
            return true;
        }
        catch (DllNotFoundException)
        {
            return false;
        }
        catch (EntryPointNotFoundException)
        {
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string displayName);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
