using System.Diagnostics;
using System.Text;

namespace Contrail.Desktop.Tests.Window;

/// <summary>The real game executable started as its own process, on the test display.</summary>
internal sealed class GameProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();

    private GameProcess(Process process)
    {
        _process = process;
        _process.OutputDataReceived += (_, e) => { if (e.Data is not null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data is not null) lock (_err) _err.AppendLine(e.Data); };
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static string ExecutablePath => Path.Combine(AppContext.BaseDirectory, "Contrail.dll");

    /// <param name="quietAlsa">Point ALSA at an empty configuration; off to see what the game itself does about it.</param>
    public static GameProcess Start(IEnumerable<string> args, string? display, bool removeDisplay = false,
        IReadOnlyDictionary<string, string>? environment = null, bool quietAlsa = true)
    {
        var psi = new ProcessStartInfo("dotnet")
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        psi.ArgumentList.Add(ExecutablePath);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (removeDisplay)
        {
            psi.Environment.Remove("DISPLAY");
            psi.Environment.Remove("WAYLAND_DISPLAY");
        }
        else if (display is not null)
        {
            psi.Environment["DISPLAY"] = display;
        }
        // No sound card on test machines: keep ALSA's complaints out of the way.
        if (quietAlsa) psi.Environment["ALSA_CONFIG_PATH"] = "/dev/null";
        if (environment is not null)
        {
            foreach (var (name, value) in environment) psi.Environment[name] = value;
        }
        return new GameProcess(Process.Start(psi)!);
    }

    public int Pid => _process.Id;

    public string StandardOutput
    {
        get { lock (_out) return _out.ToString(); }
    }

    public string StandardError
    {
        get { lock (_err) return _err.ToString(); }
    }

    /// <summary>Waits until standard error holds <paramref name="text"/> after its first <paramref name="from"/>
    /// characters; the position just past it, or -1 when the time ran out or the game ended first.</summary>
    public int WaitForError(string text, int from, TimeSpan timeout)
    {
        var until = DateTime.UtcNow + timeout;
        while (DateTime.UtcNow < until)
        {
            string err = StandardError;
            int at = from < err.Length ? err.IndexOf(text, from, StringComparison.Ordinal) : -1;
            if (at >= 0) return at + text.Length;
            if (_process.HasExited) return -1;
            Thread.Sleep(50);
        }
        return -1;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    public int ExitCode => _process.ExitCode;

    public bool HasExited => _process.HasExited;

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                // Gone for good, window and all, before the next test looks for its own window.
                _process.WaitForExit(5000);
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }
}
