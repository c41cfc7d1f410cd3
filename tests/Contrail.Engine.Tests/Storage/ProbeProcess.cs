using System.Diagnostics;

namespace Contrail.Engine.Tests.Storage;

/// <summary>The settings store probe (tests/Contrail.StoreCrashProbe) run as a child process.</summary>
internal sealed class ProbeProcess : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(15);

    private readonly Process _process;

    private ProbeProcess(Process process) => _process = process;

    /// <summary>The build copies the probe beside the test assembly.</summary>
    public static string DllPath => Path.Combine(AppContext.BaseDirectory, "StoreCrashProbe", "Contrail.StoreCrashProbe.dll");

    public static ProbeProcess Start(string mode, string folder)
    {
        Assert.True(File.Exists(DllPath), $"The store probe was not built beside the tests: {DllPath}");
        var info = new ProcessStartInfo(DotnetHost())
        {
            UseShellExecute = false,
            RedirectStandardInput = true,
            RedirectStandardOutput = true,
        };
        info.ArgumentList.Add(DllPath);
        info.ArgumentList.Add(mode);
        info.ArgumentList.Add(folder);
        return new ProbeProcess(Process.Start(info)!);
    }

    /// <summary>Waits until the probe holds the folder and has saved once; returns what its "ready" line says after the word.</summary>
    public string WaitUntilReady() => WaitFor("ready");

    /// <summary>Waits for the probe's next line, which must start with <paramref name="word"/>; returns the rest of it.</summary>
    public string WaitFor(string word)
    {
        Task<string?> line = _process.StandardOutput.ReadLineAsync();
        Assert.True(line.Wait(Patience), $"The store probe did not say {word} in time.");
        if (line.Result is not { } text || !(text == word || text.StartsWith(word + " ", StringComparison.Ordinal)))
        {
            _process.WaitForExit();
            Assert.Fail($"The store probe stopped with code {_process.ExitCode} before it said {word}.");
            return "";
        }
        return text.Length > word.Length ? text[(word.Length + 1)..] : "";
    }

    /// <summary>After a kill: what the probe's "ready" line said, when it got that far, else null.</summary>
    public string? ReadyLine()
    {
        string? line = _process.StandardOutput.ReadLine();
        return line is not null && line.StartsWith("ready ", StringComparison.Ordinal) ? line[6..] : null;
    }

    /// <summary>Sends the probe a line on its standard input.</summary>
    public void Say(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    public void Kill()
    {
        _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    /// <summary>Sends the line the probe waits for and returns its exit code.</summary>
    public int Finish()
    {
        _process.StandardInput.WriteLine("go");
        _process.StandardInput.Close();
        Assert.True(_process.WaitForExit(Patience), "The store probe did not finish in time.");
        return _process.ExitCode;
    }

    public void Dispose()
    {
        if (!_process.HasExited) Kill();
        _process.Dispose();
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        if (!string.IsNullOrEmpty(host) && File.Exists(host)) return host;
        string? current = Environment.ProcessPath;
        if (current != null && Path.GetFileNameWithoutExtension(current) == "dotnet") return current;
        return "dotnet";
    }
}
