/*
 * Holds the service's settings and reads them from the command line. From starts with the defaults
 * and replaces one property per recognised option, so the last of a repeated option wins. Numeric
 * options go through Number, which enforces a range and throws an ArgumentException with a
 * readable message.
 */
using System.Globalization;

namespace Contrail.Scores.Hosting;

/// <summary>The service's own options; --urls and the rest of ASP.NET Core's are read by ASP.NET Core.</summary>
public sealed record ScoresOptions
{
    public const string DefaultUrl = "http://127.0.0.1:5180";

    /// <summary>A PostgreSQL connection string; SQLite in <see cref="DataFolder"/> when absent.</summary>
    public string? Database { get; init; }
    public string DataFolder { get; init; } = DefaultDataFolder();
    /// <summary>
    /// Half the processors, kept within 1 to 8: one processor gives 0, raised to 1; six give 3; 32
    /// give 16, lowered to 8.
    /// </summary>
    public int Workers { get; init; } = Math.Clamp(Environment.ProcessorCount / 2, 1, 8);
    public int QueueLength { get; init; } = 64;
    public TimeSpan CpuCap { get; init; } = TimeSpan.FromSeconds(30);
    public int SubmitsPerMinute { get; init; } = 12;
    public int ReadsPerMinute { get; init; } = 600;

    /// <exception cref="ArgumentException">An option of ours has a value that cannot be used.</exception>
    public static ScoresOptions From(string[] args)
    {
        var o = new ScoresOptions();
        for (int i = 0; i < args.Length; i++)
        {
            string name = args[i];
            // Moves i onto the value, so the loop does not read it as an option name. The name was
            // copied beforehand, so the message still shows the option when its value is missing.
            string Value() => i + 1 < args.Length ? args[++i] : throw new ArgumentException($"{name} needs a value");
            // Unknown names fall through without an error, because ASP.NET Core receives the same
            // arguments and has options of its own.
            switch (name)
            {
                case "--database": o = o with { Database = Value() }; break;
                // A relative folder is fixed against the current directory at this moment.
                case "--data-dir": o = o with { DataFolder = Path.GetFullPath(Value()) }; break;
                case "--workers": o = o with { Workers = Number(name, Value(), 1, 256) }; break;
                case "--queue": o = o with { QueueLength = Number(name, Value(), 1, 100_000) }; break;
                case "--cpu-seconds": o = o with { CpuCap = TimeSpan.FromSeconds(Number(name, Value(), 1, 3600)) }; break;
                case "--submits-per-minute": o = o with { SubmitsPerMinute = Number(name, Value(), 1, 1_000_000) }; break;
                case "--reads-per-minute": o = o with { ReadsPerMinute = Number(name, Value(), 1, 1_000_000) }; break;
            }
        }
        return o;
    }

    /// <summary>
    /// Accepts plain digits within the inclusive range. Signs, spaces and separators fail, and so
    /// does a number too large for an int, all with the same message.
    /// </summary>
    private static int Number(string name, string text, int least, int most) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int n) && n >= least && n <= most
            ? n
            : throw new ArgumentException($"{name} takes a whole number from {least} to {most}, not \"{text}\"");

    private static string DefaultDataFolder()
    {
        // DoNotVerify returns the path even if the folder does not exist yet. When the system has
        // no such path the result is empty, and the program's own directory serves as the root.
        string root = Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify);
        if (string.IsNullOrEmpty(root)) root = AppContext.BaseDirectory;
        return Path.Combine(root, "contrail-scores");
    }
}
