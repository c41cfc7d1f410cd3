using System.Diagnostics;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// A virtual X display of the test's own, 1600x1200, started for one test and gone with it: a test may set
/// root properties, hold keys or leave a window behind without touching any other, window tests run side by
/// side, and an outer display (xvfb-run, a desktop) never changes what a test sees.
/// </summary>
internal sealed class TestDisplay : IDisposable
{
    public const int Width = 1600, Height = 1200;
    private static readonly TimeSpan StartDeadline = TimeSpan.FromSeconds(20);
    private readonly Process _server;

    private TestDisplay(Process server, string name)
    {
        _server = server;
        Name = name;
    }

    /// <summary>":N", for DISPLAY.</summary>
    public string Name { get; }

    /// <summary>A new display, or the test skipped with the reason when none can be had.</summary>
    public static TestDisplay Open() => Open(Width, Height);

    /// <summary>A new display of a size of its own, for a window larger than the usual screen.</summary>
    public static TestDisplay Open(int width, int height)
    {
        var xvfb = Which("Xvfb");
        Skip.If(xvfb is null, "Xvfb is not installed (apt-get install xvfb)");
        Skip.If(Which("xdotool") is null, "xdotool is not installed (apt-get install xdotool)");
        var psi = new ProcessStartInfo(xvfb!)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        // The server picks a free display itself and names it on standard output once it accepts clients, so
        // tests and other programs starting servers at the same moment never race for a number. No reset
        // between clients: a root property a test sets must outlive the tool that set it.
        foreach (var a in new[] { "-displayfd", "1", "-screen", "0", $"{width}x{height}x24", "-nolisten", "tcp", "-noreset" })
            psi.ArgumentList.Add(a);
        var server = Process.Start(psi)!;
        server.ErrorDataReceived += (_, _) => { };
        server.BeginErrorReadLine();
        var line = server.StandardOutput.ReadLineAsync();
        if (!line.Wait(StartDeadline) || !int.TryParse(line.Result, out int number))
        {
            Stop(server);
            throw new InvalidOperationException("Xvfb did not name its display within " + StartDeadline.TotalSeconds + " s");
        }
        return new TestDisplay(server, $":{number}");
    }

    public void Dispose() => Stop(_server);

    private static void Stop(Process server)
    {
        try
        {
            if (!server.HasExited)
            {
                server.Kill();
                server.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        server.Dispose();
    }

    public static string? Which(string tool)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(':'))
        {
            if (dir.Length == 0) continue;
            var path = Path.Combine(dir, tool);
            if (File.Exists(path)) return path;
        }
        return null;
    }
}
