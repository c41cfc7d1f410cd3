using System.Reflection;
using Contrail.Game.Scene;

namespace Contrail.Scores.Verification;

/// <summary>The version of the game code this service flies runs with; replays of any other are refused.</summary>
public static class GameVersion
{
    public static string Text { get; } = Read();

    private static string Read()
    {
        var assembly = typeof(GameApp).Assembly;
        string? informational = assembly.GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
        if (string.IsNullOrEmpty(informational)) return assembly.GetName().Version?.ToString() ?? "unknown";
        int plus = informational.IndexOf('+');
        return plus > 0 ? informational[..plus] : informational;
    }
}
