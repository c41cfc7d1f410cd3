namespace Contrail.Scores.Verification;

/// <summary>How to start this program again as a verifier: its own executable, or the dotnet host with its assembly.</summary>
public sealed record VerifierCommand(string FileName, string[] Arguments)
{
    public static VerifierCommand ForThisProgram()
    {
        string assembly = typeof(VerifierCommand).Assembly.Location;
        string folder = Path.GetDirectoryName(assembly)!;
        string appHost = Path.Combine(folder, OperatingSystem.IsWindows() ? "Contrail.Scores.exe" : "Contrail.Scores");
        if (File.Exists(appHost)) return new VerifierCommand(appHost, [VerifierProtocol.Argument]);
        string host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH") is { Length: > 0 } set && File.Exists(set) ? set : "dotnet";
        return new VerifierCommand(host, [assembly, VerifierProtocol.Argument]);
    }
}
