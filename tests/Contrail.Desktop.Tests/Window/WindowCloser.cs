/*
 * Sends one X11 client message to another program's window through libX11 and returns without
 * waiting for that program to react. Close opens its own connection for each call, looks up the
 * two atoms there, fills the event struct, sends it and closes the connection even on failure.
 * Callers wait for the process to exit themselves.
 */
using System.Runtime.InteropServices;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// Asks a window to close as a desktop's close button does (the WM_DELETE_WINDOW message), so that the game
/// quits the ordinary way: saving, remembering its window and printing its last line.
/// </summary>
internal static partial class WindowCloser
{
    private const int ClientMessage = 33;
    private const string X11 = "libX11.so.6";

    /// <summary>
    /// Offsets follow Xlib's 64-bit layout, where longs and pointers take 8 bytes. The size is that
    /// of the whole XEvent union, 24 longs or 192 bytes, because Xlib may read past the fields set
    /// here.
    /// </summary>
    [StructLayout(LayoutKind.Explicit, Size = 192)]
    private struct ClientMessageEvent
    {
        [FieldOffset(0)] public int Type;
        [FieldOffset(16)] public int SendEvent;
        [FieldOffset(32)] public nuint Window;
        [FieldOffset(40)] public nuint MessageType;
        [FieldOffset(48)] public int Format;
        [FieldOffset(56)] public nint Data0;
        [FieldOffset(64)] public nint Data1;
    }

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nint XOpenDisplay(string name);

    [LibraryImport(X11, StringMarshalling = StringMarshalling.Utf8)]
    private static partial nuint XInternAtom(nint display, string name, int onlyIfExists);

    [LibraryImport(X11)]
    private static partial int XSendEvent(nint display, nuint window, int propagate, nint mask, ref ClientMessageEvent e);

    [LibraryImport(X11)]
    private static partial int XFlush(nint display);

    [LibraryImport(X11)]
    private static partial int XCloseDisplay(nint display);

    public static void Close(string display, string window)
    {
        nint x = XOpenDisplay(display);
        if (x == 0) throw new InvalidOperationException($"cannot open display {display}");
        try
        {
            // The id must be decimal, as xdotool prints it; a "0x" form makes Parse throw.
            var e = new ClientMessageEvent
            {
                Type = ClientMessage,
                SendEvent = 1,
                Window = nuint.Parse(window),
                MessageType = XInternAtom(x, "WM_PROTOCOLS", 0),
                Format = 32,
                Data0 = (nint)XInternAtom(x, "WM_DELETE_WINDOW", 0),
                Data1 = 0,
            };
            // With an empty mask the event goes to the client that created the window.
            if (XSendEvent(x, e.Window, 0, 0, ref e) == 0) throw new InvalidOperationException("the close message was not sent");
            XFlush(x);
        }
        finally
        {
            XCloseDisplay(x);
        }
    }
}
