using System.Diagnostics;

namespace Contrail.Desktop.Tests.Window;

/// <summary>Real input through xdotool on the test display.</summary>
internal static class XDo
{
    public static string Run(string display, params string[] args) => Tool("xdotool", display, args);

    public static string Xprop(string display, params string[] args) => Tool("xprop", display, args);

    private static string Tool(string tool, string display, string[] args)
    {
        var psi = new ProcessStartInfo(tool)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        psi.Environment["DISPLAY"] = display;
        using var p = Process.Start(psi)!;
        var output = p.StandardOutput.ReadToEnd();
        p.WaitForExit(10_000);
        return output.Trim();
    }

    /// <summary>The window id of the game's window, waiting for it to appear.</summary>
    public static string FindWindow(string display, string title = "Contrail")
    {
        var ids = Run(display, "search", "--sync", "--onlyvisible", "--name", title);
        return ids.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
    }

    public static void Press(string display, string window, int x, int y)
    {
        Run(display, "mousemove", "--window", window, x.ToString(), y.ToString());
        // Several frames for the game to see the pointer arrive before the press: a busy machine may read a
        // press that comes with the move at the old place.
        Thread.Sleep(250);
        Run(display, "mousedown", "1");
        // Held over several frames: a press and release read within one stretched frame is no press at all.
        Thread.Sleep(200);
        Run(display, "mouseup", "1");
    }

    /// <summary>A key held long enough for a frame to see it (a quick tap can fall between two polls). Keys
    /// go to the focused window as real input: events sent to a named window are ignored by the game.</summary>
    public static void Key(string display, string window, string key)
    {
        Run(display, "windowfocus", "--sync", window);
        Run(display, "keydown", key);
        Thread.Sleep(90);
        Run(display, "keyup", key);
        Thread.Sleep(120);
    }
}
