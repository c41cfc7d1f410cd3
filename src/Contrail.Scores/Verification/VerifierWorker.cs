using System.Diagnostics;

namespace Contrail.Scores.Verification;

/// <summary>
/// One verifier process, owned by one pool thread. It is started on first use, restarted after it dies, and
/// killed when a replay takes more processor time than the cap (or four times that in wall time, for a wait).
/// </summary>
public sealed class VerifierWorker : IDisposable
{
    private static readonly TimeSpan ReadyDeadline = TimeSpan.FromMinutes(2);

    private readonly VerifierCommand _command;
    private readonly TimeSpan _cpuCap;
    private Process? _process;

    public VerifierWorker(VerifierCommand command, TimeSpan cpuCap)
    {
        _command = command;
        _cpuCap = cpuCap;
    }

    public Verdict Verify(byte[] replay)
    {
        var process = _process is { HasExited: false } ? _process : Start();
        TimeSpan cpuBefore = CpuTime(process) ?? TimeSpan.Zero;
        try
        {
            VerifierProtocol.WriteReplay(process.StandardInput.BaseStream, replay);
        }
        catch (IOException)
        {
            Stop();
            return Verdict.Refuse("the game stopped on this replay");
        }
        var reply = VerifierProtocol.ReadMessageAsync(process.StandardOutput.BaseStream);
        var wall = Stopwatch.StartNew();
        var wallCap = _cpuCap * 4 + TimeSpan.FromSeconds(10);
        while (!Answered(reply))
        {
            var cpu = CpuTime(process);
            bool tooLong = cpu is null || cpu.Value - cpuBefore > _cpuCap || wall.Elapsed > wallCap;
            if (!tooLong) continue;
            bool died = cpu is null;
            Stop();
            return Verdict.Refuse(died ? "the game stopped on this replay"
                : $"the replay takes more than {_cpuCap.TotalSeconds:0.#} s of processor time to fly again");
        }
        byte[]? message = reply.IsCompletedSuccessfully ? reply.Result : null;
        if (message is null)
        {
            Stop();
            return Verdict.Refuse("the game stopped on this replay");
        }
        try
        {
            return VerifierProtocol.ReadVerdict(message);
        }
        catch (Exception e) when (e is EndOfStreamException or IOException or FormatException)
        {
            Stop();
            return Verdict.Refuse("the game stopped on this replay");
        }
    }

    /// <summary>The process's processor time so far, or null once it has ended.</summary>
    private static TimeSpan? CpuTime(Process process)
    {
        try
        {
            process.Refresh();
            return process.HasExited ? null : process.TotalProcessorTime;
        }
        catch (InvalidOperationException)
        {
            return null;
        }
    }

    /// <summary>Whether the reply has come (or the pipe broke, which the caller reads as no reply), waiting a moment for it.</summary>
    private static bool Answered(Task<byte[]?> reply)
    {
        try
        {
            return reply.Wait(TimeSpan.FromMilliseconds(50));
        }
        catch (AggregateException)
        {
            return true;
        }
    }

    /// <summary>Starts the process now rather than on the first replay, so that the first player does not wait for it.</summary>
    public void Warm()
    {
        if (_process is null or { HasExited: true }) Start();
    }

    private Process Start()
    {
        Stop();
        var info = new ProcessStartInfo(_command.FileName)
        {
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
            RedirectStandardError = false,
            UseShellExecute = false,
        };
        foreach (string a in _command.Arguments) info.ArgumentList.Add(a);
        var process = Process.Start(info) ?? throw new InvalidOperationException("the verifier process did not start");
        _process = process;
        // The process says when it has made the game's content; until then no replay is timed.
        var ready = VerifierProtocol.ReadMessageAsync(process.StandardOutput.BaseStream);
        bool isReady;
        try
        {
            isReady = ready.Wait(ReadyDeadline) && ready.Result is { Length: 0 };
        }
        catch (AggregateException)
        {
            isReady = false;
        }
        if (!isReady)
        {
            Stop();
            throw new InvalidOperationException("the verifier process did not get ready");
        }
        return process;
    }

    private void Stop()
    {
        var process = _process;
        _process = null;
        if (process is null) return;
        try
        {
            if (!process.HasExited) process.Kill(entireProcessTree: true);
            process.WaitForExit(5000);
        }
        catch (Exception e) when (e is InvalidOperationException or System.ComponentModel.Win32Exception)
        {
            // Already gone.
        }
        process.Dispose();
    }

    public void Dispose() => Stop();
}
