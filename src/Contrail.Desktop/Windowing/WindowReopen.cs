using System.Runtime.InteropServices;
using Raylib_cs;

namespace Contrail.Desktop.Windowing;

/// <summary>
/// Closes the window and opens a new one in its place with other framebuffer flags: multisampling belongs to a
/// window's framebuffer and is chosen only as the window is made. Raylib has one window at a time, so the old
/// one goes first; everything the GPU held goes with it and the caller uploads it again.
/// </summary>
public static partial class WindowReopen
{
    /// <summary>Where the window was and what it was; the new window's placement, or null when none could be
    /// opened. Raylib keeps every flag it was once given for the windows after, so there is no going back to
    /// the old flags once the window is closed.</summary>
    public static Placement? Reopen(string title, WindowMemory where, ConfigFlags flags, bool automatic,
        Action<string> log)
    {
        // A display server with no other client resets once the window's connection closes, and the next
        // window then cannot connect (seen on Xvfb): a connection of our own keeps it up for the moment between.
        nint keepAlive = OpenX11();
        try
        {
            Raylib.CloseWindow();
            return WindowSetup.Open(title, null, where.Fullscreen, where, flags, log, automatic);
        }
        finally
        {
            if (keepAlive != 0) XCloseDisplay(keepAlive);
        }
    }

    private static nint OpenX11()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("DISPLAY") is null or "") return 0;
        try
        {
            return XOpenDisplay(0);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return 0;
        }
    }

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);
}
