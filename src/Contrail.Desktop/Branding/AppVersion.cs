using System.Reflection;

namespace Contrail.Desktop.Branding;

/// <summary>The version the build was stamped with, as --version, crash reports and replays name it.</summary>
public static class AppVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(AppVersion).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString() ?? "unknown";
        // The build appends the commit after '+'; players and file headers need the release number.
        int plus = informational.IndexOf('+');
        return plus > 0 ? informational[..plus] : informational;
    }
}
