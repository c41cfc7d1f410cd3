/*
 * Runs an X command-line tool as a child process against one display and returns its trimmed
 * standard output. Both entry points share one helper, which throws TimeoutException if the tool
 * outlives the deadline.
 */
using System.Diagnostics;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The X tools (xdotool, xprop) run against a test display.</summary>
internal static class XDo
{
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(20);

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
        // Both pipes are drained while the tool runs: a child blocks once an unread pipe fills up,
        // and would then sit there until the deadline.
        var output = p.StandardOutput.ReadToEndAsync();
        p.StandardError.ReadToEndAsync();
        if (!p.WaitForExit(Deadline))
        {
            p.Kill();
            throw new TimeoutException($"{tool} {string.Join(' ', args)} did not finish within {Deadline.TotalSeconds} s");
        }
        return output.Result.Trim();
    }
}
