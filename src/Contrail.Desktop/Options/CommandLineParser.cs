using System.Globalization;

namespace Contrail.Desktop.Options;

/// <summary>
/// Reads the command line strictly: an unknown option, a missing or malformed value, an option given twice
/// or a stray argument is an error (the caller prints it with the usage and exits with status 2).
/// Values follow their option as the next argument or after '='.
/// </summary>
public static class CommandLineParser
{
    public const int UsageExitCode = 2;

    private const int MaxWindowSide = 16384;
    private const int MinWindowSide = 64;

    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        options = new CommandLineOptions();
        error = "";

        foreach (string arg in args)
        {
            if (arg is "--help" or "-h")
            {
                options = new CommandLineOptions { Help = true };
                return true;
            }
        }

        string? dataDir = null, captureTo = null, scene = null;
        int? width = null, height = null, seed = null;
        double? quitAfter = null, captureAfter = null, seconds = null;
        bool fullscreen = false, headless = false, autopilot = false, ghost = false;
        var seen = new HashSet<string>(StringComparer.Ordinal);

        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            if (!arg.StartsWith("--", StringComparison.Ordinal) || arg.Length == 2)
            {
                error = $"unexpected argument '{arg}'";
                return false;
            }

            string name = arg;
            string? inlineValue = null;
            int equals = arg.IndexOf('=');
            if (equals > 0)
            {
                name = arg[..equals];
                inlineValue = arg[(equals + 1)..];
            }

            if (!IsKnown(name, out bool takesValue))
            {
                error = $"unknown option '{name}'";
                return false;
            }
            if (!seen.Add(name))
            {
                error = $"{name} is given more than once";
                return false;
            }

            string value = "";
            if (takesValue)
            {
                if (inlineValue is not null)
                {
                    value = inlineValue;
                }
                else if (i + 1 < args.Count && !args[i + 1].StartsWith("--", StringComparison.Ordinal))
                {
                    value = args[++i];
                }
                else
                {
                    error = $"{name} needs a value";
                    return false;
                }
                if (value.Length == 0)
                {
                    error = $"{name} needs a value";
                    return false;
                }
            }
            else if (inlineValue is not null)
            {
                error = $"{name} takes no value";
                return false;
            }

            switch (name)
            {
                case "--data-dir":
                    if (!TryFullPath(value, out dataDir))
                    {
                        error = $"--data-dir: '{value}' is not a usable path";
                        return false;
                    }
                    break;
                case "--window":
                    if (!TryParseSize(value, out int w, out int h))
                    {
                        error = $"--window expects WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide}, e.g. 540x960; got '{value}'";
                        return false;
                    }
                    (width, height) = (w, h);
                    break;
                case "--fullscreen":
                    fullscreen = true;
                    break;
                case "--quit-after":
                    if (!TryParseSeconds(value, out double q))
                    {
                        error = $"--quit-after expects seconds (a number, 0 or more); got '{value}'";
                        return false;
                    }
                    quitAfter = q;
                    break;
                case "--capture-after":
                    if (!TryParseSeconds(value, out double c))
                    {
                        error = $"--capture-after expects seconds (a number, 0 or more); got '{value}'";
                        return false;
                    }
                    captureAfter = c;
                    break;
                case "--capture-to":
                    if (!TryFullPath(value, out captureTo) || Path.EndsInDirectorySeparator(value))
                    {
                        error = $"--capture-to: '{value}' is not a usable file path";
                        return false;
                    }
                    break;
                case "--headless":
                    headless = true;
                    break;
                case "--seconds":
                    if (!TryParseSeconds(value, out double s))
                    {
                        error = $"--seconds expects a number, 0 or more; got '{value}'";
                        return false;
                    }
                    seconds = s;
                    break;
                case "--autopilot":
                    autopilot = true;
                    break;
                case "--ghost":
                    ghost = true;
                    break;
                case "--seed":
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seedValue))
                    {
                        error = $"--seed expects a whole number; got '{value}'";
                        return false;
                    }
                    seed = seedValue;
                    break;
                case "--scene":
                    scene = value;
                    break;
            }
        }

        if (captureAfter.HasValue != (captureTo is not null))
        {
            error = captureTo is null ? "--capture-after needs --capture-to FILE" : "--capture-to needs --capture-after SECONDS";
            return false;
        }

        options = new CommandLineOptions
        {
            DataDir = dataDir,
            WindowWidth = width,
            WindowHeight = height,
            Fullscreen = fullscreen,
            QuitAfter = quitAfter,
            CaptureAfter = captureAfter,
            CaptureTo = captureTo,
            Headless = headless,
            Seconds = seconds,
            Autopilot = autopilot,
            Ghost = ghost,
            Seed = seed,
            Scene = scene,
        };
        return true;
    }

    private static bool IsKnown(string name, out bool takesValue)
    {
        switch (name)
        {
            case "--data-dir":
            case "--window":
            case "--quit-after":
            case "--capture-after":
            case "--capture-to":
            case "--seconds":
            case "--seed":
            case "--scene":
                takesValue = true;
                return true;
            case "--fullscreen":
            case "--headless":
            case "--autopilot":
            case "--ghost":
                takesValue = false;
                return true;
            default:
                takesValue = false;
                return false;
        }
    }

    private static bool TryParseSeconds(string text, out double seconds)
    {
        return double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds)
            && double.IsFinite(seconds) && seconds >= 0;
    }

    private static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int x = text.IndexOfAny(['x', 'X']);
        return x > 0
            && int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out width)
            && int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
            && width is >= MinWindowSide and <= MaxWindowSide
            && height is >= MinWindowSide and <= MaxWindowSide;
    }

    private static bool TryFullPath(string text, out string? path)
    {
        path = null;
        if (text.IndexOf('\0') >= 0) return false;
        try
        {
            path = Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
