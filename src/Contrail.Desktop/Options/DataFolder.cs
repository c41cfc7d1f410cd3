namespace Contrail.Desktop.Options;

/// <summary>Where saved data lives: the option, else CONTRAIL_DATA_DIR, else the desktop's per-user data folder.</summary>
public static class DataFolder
{
    public const string EnvironmentVariable = "CONTRAIL_DATA_DIR";

    public static string Resolve(CommandLineOptions options) => Resolve(options.DataDir, Environment.GetEnvironmentVariable);

    /// <summary>The folder to use, given the option's value and a way to read the environment (tests pass their own).</summary>
    public static string Resolve(string? option, Func<string, string?> environment)
    {
        if (!string.IsNullOrEmpty(option)) return Path.GetFullPath(option);
        string? fromEnvironment = environment(EnvironmentVariable);
        if (!string.IsNullOrWhiteSpace(fromEnvironment)) return Path.GetFullPath(fromEnvironment);
        return PlatformDefault(environment);
    }

    /// <summary>The names the game keeps in its data folder; a recording must not take one, or the game overwrites it.</summary>
    private static readonly string[] OwnNames = ["settings.", "window.txt", "history.txt", "contrail.log", "contrail.previous.log", "screenshot.png", "crash-", "contrail-", "music.cache"];

    /// <summary>Whether <paramref name="path"/> is, or may become, one of the game's own files in <paramref name="folder"/>.</summary>
    public static bool IsGameFile(string path, string folder)
    {
        var comparison = OperatingSystem.IsLinux() ? StringComparison.Ordinal : StringComparison.OrdinalIgnoreCase;
        string full = Path.GetFullPath(path);
        string? parent = Path.GetDirectoryName(full);
        if (parent is null || !string.Equals(Path.TrimEndingDirectorySeparator(parent), Path.TrimEndingDirectorySeparator(Path.GetFullPath(folder)), comparison))
            return false;
        string name = Path.GetFileName(full);
        foreach (string own in OwnNames)
        {
            if (name.StartsWith(own, comparison)) return true;
        }
        return false;
    }

    public static string PlatformDefault(Func<string, string?> environment)
    {
        if (OperatingSystem.IsWindows())
        {
            string appData = environment("APPDATA") is { Length: > 0 } a
                ? a
                : Environment.GetFolderPath(Environment.SpecialFolder.ApplicationData, Environment.SpecialFolderOption.DoNotVerify);
            return Path.Combine(appData, "Contrail");
        }

        string home = environment("HOME") is { Length: > 0 } h
            ? h
            : Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
        if (OperatingSystem.IsMacOS()) return Path.Combine(home, "Library", "Application Support", "Contrail");

        // The XDG rules say a relative XDG_DATA_HOME is invalid and must be ignored.
        string? dataHome = environment("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(dataHome) && Path.IsPathRooted(dataHome)) return Path.Combine(dataHome, "contrail");
        return Path.Combine(home, ".local", "share", "contrail");
    }
}
