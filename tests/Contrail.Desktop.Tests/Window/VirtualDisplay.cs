using System.Diagnostics;

namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// The X display the window tests use: the session's own when DISPLAY is set, otherwise one Xvfb started
/// for the whole test run; null (with the reason) when neither can be had.
/// </summary>
internal static class VirtualDisplay
{
    private static readonly Lazy<(string? Display, string Reason)> Shared = new(Open);
    private static Process? _xvfb;

    public static string? Display => Shared.Value.Display;
    public static string Reason => Shared.Value.Reason;

    private static (string?, string) Open()
    {
        var existing = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(existing) && Environment.GetEnvironmentVariable("CONTRAIL_TEST_OWN_XVFB") is null)
            return (existing, "");
        var xvfb = Which("Xvfb");
        if (xvfb is null) return (null, "no DISPLAY and Xvfb is not installed (apt-get install xvfb)");
        if (Which("xdotool") is null) return (null, "xdotool is not installed (apt-get install xdotool)");
        for (int n = 90 + Environment.ProcessId % 50; n < 200; n++)
        {
            if (IsTaken(n)) continue;
            var psi = new ProcessStartInfo(xvfb)
            {
                UseShellExecute = false,
                RedirectStandardError = true,
                RedirectStandardOutput = true,
            };
            // No reset between clients: a root property a test sets must outlive the tool that set it.
            foreach (var a in new[] { $":{n}", "-screen", "0", "1600x1200x24", "-nolisten", "tcp", "-noreset" }) psi.ArgumentList.Add(a);
            var p = Process.Start(psi)!;
            p.ErrorDataReceived += (_, _) => { };
            p.BeginErrorReadLine();
            p.BeginOutputReadLine();
            // A dead server's socket may still be there: the display is ours once its lock names our server.
            for (int i = 0; i < 50; i++)
            {
                if (File.Exists($"/tmp/.X11-unix/X{n}") && LockNames(n, p.Id)) break;
                if (p.HasExited) break;
                Thread.Sleep(100);
            }
            if (p.HasExited) continue;
            _xvfb = p;
            AppDomain.CurrentDomain.ProcessExit += (_, _) => Stop();
            return ($":{n}", "");
        }
        return (null, "could not start Xvfb");
    }

    /// <summary>A display whose lock names a live process is taken; Xvfb itself replaces a lock left by a dead one.</summary>
    private static bool IsTaken(int n)
    {
        var lockFile = $"/tmp/.X{n}-lock";
        if (!File.Exists(lockFile)) return false;
        try
        {
            if (!int.TryParse(File.ReadAllText(lockFile).Trim(), out int pid)) return true;
            using var owner = Process.GetProcessById(pid);
            return !owner.HasExited;
        }
        catch (ArgumentException)
        {
            return false;
        }
        catch (IOException)
        {
            return true;
        }
        catch (UnauthorizedAccessException)
        {
            return true;
        }
    }

    private static bool LockNames(int n, int pid)
    {
        try
        {
            return int.TryParse(File.ReadAllText($"/tmp/.X{n}-lock").Trim(), out int holder) && holder == pid;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return false;
        }
    }

    private static void Stop()
    {
        try
        {
            if (_xvfb is { HasExited: false }) _xvfb.Kill();
        }
        catch (InvalidOperationException)
        {
        }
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
