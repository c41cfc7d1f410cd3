using System.Diagnostics;
using System.Text;

namespace Contrail.Bench;

/// <summary>A program started by a benchmark as its own process, its output gathered, with the moment a line first appeared.</summary>
internal sealed class ChildProcess : IDisposable
{
    private readonly Process _process;
    private readonly StringBuilder _out = new();
    private readonly StringBuilder _err = new();
    private readonly long _started;
    private readonly string? _awaited;
    private readonly ManualResetEventSlim _seen = new();
    private long _seenAt;

    private ChildProcess(ProcessStartInfo psi, string? awaitedLine)
    {
        _awaited = awaitedLine;
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => Gather(_out, e.Data);
        _process.ErrorDataReceived += (_, e) => Gather(_err, e.Data);
        _started = Stopwatch.GetTimestamp();
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    /// <summary>The programs beside the benchmark's own: the game and the benchmark itself, by their native launchers.</summary>
    public static string Beside(string name) => Path.Combine(AppContext.BaseDirectory, OperatingSystem.IsWindows() ? name + ".exe" : name);

    public static ChildProcess Start(string program, IEnumerable<string> args, string? awaitedLine = null,
        IReadOnlyDictionary<string, string>? environment = null)
    {
        var psi = new ProcessStartInfo(program)
        {
            UseShellExecute = false,
            RedirectStandardOutput = true,
            RedirectStandardError = true,
        };
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment is not null)
        {
            foreach (var (k, v) in environment) psi.Environment[k] = v;
        }
        return new ChildProcess(psi, awaitedLine);
    }

    public string StandardOutput { get { lock (_out) return _out.ToString(); } }
    public string StandardError { get { lock (_err) return _err.ToString(); } }
    public int ExitCode => _process.ExitCode;
    public int Pid => _process.Id;

    /// <summary>Milliseconds from the start of the process to the awaited line, or null if it did not come in time.</summary>
    public double? WaitForLine(TimeSpan timeout)
    {
        if (!_seen.Wait(timeout)) return null;
        return Stopwatch.GetElapsedTime(_started, _seenAt).TotalMilliseconds;
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        _process.WaitForExit();
        return true;
    }

    /// <summary>The last line of standard output, where both programs print their JSON summary.</summary>
    public string LastLine()
    {
        var lines = StandardOutput.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return lines.Length > 0 ? lines[^1] : "";
    }

    private void Gather(StringBuilder into, string? line)
    {
        if (line is null) return;
        if (_awaited is not null && !_seen.IsSet && line.Contains(_awaited, StringComparison.Ordinal))
        {
            _seenAt = Stopwatch.GetTimestamp();
            _seen.Set();
        }
        lock (into) into.AppendLine(line);
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
            // It ended on its own meanwhile.
        }
        _process.Dispose();
        _seen.Dispose();
    }
}
