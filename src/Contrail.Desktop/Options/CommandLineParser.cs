/*
 * Turns the arguments into a CommandLineOptions or a single line of error. TryParse first scans
 * the raw arguments for spellings the library would take differently, then lets System.CommandLine
 * parse them, looks for mistakes in the result and finally checks which options may go together.
 * The static option fields describe each option with its reader and its message; All lists them
 * for registration and for the error search. Values are read by small TryParse methods that refuse
 * text by returning false.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using Contrail.Desktop.Branding;
using Contrail.Desktop.Windowing;
using Contrail.Game.Ads.Simulated;

namespace Contrail.Desktop.Options;

/// <summary>
/// Reads the command line strictly: an unknown option, a missing or malformed value, an option given twice
/// or a stray argument is an error (the caller prints it with the usage and exits with status 2).
/// Values follow their option as the next argument or after '='.
/// </summary>
public static class CommandLineParser
{
    /// <summary>
    /// Also returned by the submit and leaderboard commands when they refuse an address or a name.
    /// </summary>
    public const int UsageExitCode = 2;

    private const int MaxWindowSide = WindowSize.MaxSide;
    private const int MinWindowSide = WindowSize.MinSide;

    /// <summary>About eleven days of game time: far more than any soak, and a count of frames that still fits.</summary>
    private const int MaxRunSeconds = 1_000_000;

    private static readonly Option<bool> Help = Flag("--help", "-h");
    private static readonly Option<string> DataDir = Value<string>("--data-dir", TryParsePath, v => $"--data-dir: '{v}' is not a usable path");
    private static readonly Option<(int Width, int Height)> Window = Value<(int, int)>("--window", TryParseSize,
        v => $"--window expects WIDTHxHEIGHT between {MinWindowSide} and {MaxWindowSide}, e.g. 540x960; got '{v}'");
    private static readonly Option<bool> Fullscreen = Flag("--fullscreen");
    private static readonly Option<double> QuitAfter = Value<double>("--quit-after", TryParseSeconds, v => $"--quit-after expects seconds (a number, 0 or more); got '{v}'");
    private static readonly Option<double> CaptureAfter = Value<double>("--capture-after", TryParseSeconds, v => $"--capture-after expects seconds (a number, 0 or more); got '{v}'");
    private static readonly Option<string> CaptureTo = Value<string>("--capture-to", TryParseCapturePath, v => $"--capture-to: '{v}' is not a usable path to a .png file");
    private static readonly Option<bool> Headless = Flag("--headless");
    private static readonly Option<double> Seconds = Value<double>("--seconds", TryParseRunSeconds,
        v => $"--seconds expects a number from 0 to {MaxRunSeconds}; got '{v}'");
    private static readonly Option<bool> Autopilot = Flag("--autopilot");
    private static readonly Option<bool> Ghost = Flag("--ghost");
    private static readonly Option<int> Seed = Value<int>("--seed", TryParseSeed, v => $"--seed expects a whole number; got '{v}'");
    /// <summary>
    /// The message is never used, as TryTakeText accepts any text; it only fills the parameter.
    /// </summary>
    private static readonly Option<string> Scene = Value<string>("--scene", TryTakeText, v => v);
    /// <summary>
    /// Shares its reader with CONTRAIL_ADS, so both take the same words, in any case and with
    /// spaces around them.
    /// </summary>
    private static readonly Option<AdFill> Ads = Value<AdFill>("--ads", AdsSetting.TryParse, v => $"--ads expects off, fill or no-fill; got '{v}'");
    private static readonly Option<string> Record = Value<string>("--record", TryParsePath, v => $"--record: '{v}' is not a usable path");
    private static readonly Option<string> Replay = Value<string>("--replay", TryParsePath, v => $"--replay: '{v}' is not a usable path");
    private static readonly Option<bool> Version = Flag("--version");
    private static readonly Option<bool> History = Flag("--history");
    private static readonly Option<string> Submit = Value<string>("--submit", TryParsePath, v => $"--submit: '{v}' is not a usable path");
    private static readonly Option<string> Name = Value<string>("--name", TryTakeText, v => v);
    private static readonly Option<string> Scores = Value<string>("--scores", TryTakeText, v => v);
    private static readonly Option<bool> Leaderboard = Flag("--leaderboard");
    private static readonly Option<string> Aircraft = Value<string>("--aircraft", TryTakeText, v => v);
    private static readonly Option<string> ExportIcon = Value<string>("--export-icon", TryParseIconPath, v => $"--export-icon: '{v}' is not a usable path to a .png, .ico or .icns file");

    /// <summary>What a replay takes from its file, so the command line cannot say otherwise.</summary>
    private static readonly Option[] RecordedInReplay = [Seed, Autopilot, Ghost, Scene, Seconds, Record];

    /// <summary>
    /// An option missing here is not registered and so is unknown to the parser. The order decides
    /// which mistake is reported first when there are several. It must stay below the option
    /// fields, which would otherwise still be null when the array is built.
    /// </summary>
    private static readonly Option[] All =
        [Help, DataDir, Window, Fullscreen, QuitAfter, CaptureAfter, CaptureTo, Headless, Seconds, Autopilot, Ghost, Seed, Scene, Record, Replay, Version, ExportIcon, Ads, History, Submit, Name, Scores, Leaderboard, Aircraft];

    // Response files, bundled short flags and bracketed directives are not part of this game's command line.
    private static readonly ParserConfiguration Configuration = new() { EnablePosixBundling = false, ResponseFileTokenReplacer = null };

    /// <summary>
    /// Must stay below All, since static fields are initialised in textual order and BuildRoot
    /// loops over that array.
    /// </summary>
    private static readonly RootCommand Root = BuildRoot();

    public static bool TryParse(IReadOnlyList<string> args, out CommandLineOptions options, out string error)
    {
        // What the caller sees after a failure: an instance with nothing set.
        options = new CommandLineOptions();
        error = "";

        if (FirstRawError(args) is { } raw)
        {
            error = raw;
            return false;
        }
        ParseResult parsed = Root.Parse(args, Configuration);
        // Help is looked for before the errors, so "--help --bogus" still shows the help. Only
        // what FirstRawError refuses comes earlier: "--help --" is an error.
        if (Given(parsed, Help) is not null)
        {
            options = new CommandLineOptions { Help = true };
            return true;
        }
        if (FirstError(parsed) is { } first)
        {
            error = first;
            return false;
        }
        // Version comes after the errors but before the checks on combinations: "--version
        // --bogus" fails, while "--version --name X" shows the version.
        if (Given(parsed, Version) is not null)
        {
            options = new CommandLineOptions { Version = true };
            return true;
        }
        if (Given(parsed, Replay) is not null)
        {
            foreach (Option option in RecordedInReplay)
            {
                if (Given(parsed, option) is null) continue;
                error = $"--replay plays the run as it was recorded; {option.Name} cannot be given with it";
                return false;
            }
        }

        // Both are kept as flags because the checks below run in both directions: what each
        // command needs, then which options make no sense without their command.
        bool submitting = Given(parsed, Submit) is not null;
        bool listing = Given(parsed, Leaderboard) is not null;
        if (submitting && listing)
        {
            error = "--submit and --leaderboard are separate commands";
            return false;
        }
        if (submitting && (Given(parsed, Name) is null || Given(parsed, Scores) is null))
        {
            error = "--submit FILE needs --name NAME and --scores URL (the score service's address)";
            return false;
        }
        if (listing && Given(parsed, Scores) is null)
        {
            error = "--leaderboard needs --scores URL (the score service's address)";
            return false;
        }
        if (!submitting && Given(parsed, Name) is not null)
        {
            error = "--name goes with --submit FILE";
            return false;
        }
        if (!submitting && !listing && Given(parsed, Scores) is not null)
        {
            error = "--scores goes with --submit FILE or --leaderboard";
            return false;
        }
        if (!listing && Given(parsed, Aircraft) is not null)
        {
            error = "--aircraft goes with --leaderboard";
            return false;
        }

        bool hasCaptureAfter = Given(parsed, CaptureAfter) is not null;
        bool hasCaptureTo = Given(parsed, CaptureTo) is not null;
        // Unequal means that just one of the pair was given; the message then names the missing
        // one.
        if (hasCaptureAfter != hasCaptureTo)
        {
            error = hasCaptureTo ? "--capture-to needs --capture-after SECONDS" : "--capture-after needs --capture-to FILE";
            return false;
        }
        // Past the check above, CaptureTo stands for both capture options.
        if (hasCaptureTo && Given(parsed, Headless) is not null)
        {
            error = "--capture-after and --capture-to take a picture of the window; a --headless run draws none";
            return false;
        }

        (int Width, int Height)? window = Optional(parsed, Window);
        // FirstError has let no error through, so GetValue finds converted values here. Flags can
        // be read directly, as an absent one is false; the other options go through Given or
        // Optional so that an absent one becomes null.
        options = new CommandLineOptions
        {
            DataDir = Given(parsed, DataDir) is null ? null : parsed.GetValue(DataDir),
            WindowWidth = window?.Width,
            WindowHeight = window?.Height,
            Fullscreen = parsed.GetValue(Fullscreen),
            QuitAfter = Optional(parsed, QuitAfter),
            CaptureAfter = Optional(parsed, CaptureAfter),
            CaptureTo = Given(parsed, CaptureTo) is null ? null : parsed.GetValue(CaptureTo),
            Headless = parsed.GetValue(Headless),
            Seconds = Optional(parsed, Seconds),
            Autopilot = parsed.GetValue(Autopilot),
            Ghost = parsed.GetValue(Ghost),
            Seed = Optional(parsed, Seed),
            Scene = Given(parsed, Scene) is null ? null : parsed.GetValue(Scene),
            RecordTo = Given(parsed, Record) is null ? null : parsed.GetValue(Record),
            ReplayFrom = Given(parsed, Replay) is null ? null : parsed.GetValue(Replay),
            ExportIconTo = Given(parsed, ExportIcon) is null ? null : parsed.GetValue(ExportIcon),
            Ads = Optional(parsed, Ads),
            History = parsed.GetValue(History),
            SubmitFrom = submitting ? parsed.GetValue(Submit) : null,
            LeaderboardName = submitting ? parsed.GetValue(Name) : null,
            ScoresAddress = submitting || listing ? parsed.GetValue(Scores) : null,
            ShowLeaderboard = listing,
            LeaderboardAircraft = Given(parsed, Aircraft) is null ? null : parsed.GetValue(Aircraft),
        };
        return true;
    }

    private static RootCommand BuildRoot()
    {
        var root = new RootCommand();
        // RootCommand brings its own help and version options and a directive; they are removed so
        // that only the options in All count.
        root.Options.Clear();
        root.Directives.Clear();
        foreach (Option option in All) root.Options.Add(option);
        return root;
    }

    /// <summary>
    /// Mistakes the library would read differently: a bare "--" ends its options, a leading "[name]" is its
    /// directive, "--name:value" is its other spelling of '=', and a flag's "=value" becomes a stray argument.
    /// </summary>
    private static string? FirstRawError(IReadOnlyList<string> args)
    {
        for (int i = 0; i < args.Count; i++)
        {
            string arg = args[i];
            // The library sees a directive only in first place, so "[x]" further on is left to the
            // later checks.
            if (arg == "--" || (i == 0 && arg.StartsWith('[') && arg.EndsWith(']'))) return $"unexpected argument '{arg}'";
            if (!arg.StartsWith("--", StringComparison.Ordinal)) continue;
            int equals = arg.IndexOf('=');
            string name = equals > 0 ? arg[..equals] : arg;
            if (name.Contains(':')) return $"unknown option '{name}'";
            if (equals < 0) continue;
            foreach (Option option in All)
            {
                // A maximum of 0 values marks a flag: "--headless=true" is refused here,
                // "--seed=4" is not.
                if (option.Arity.MaximumNumberOfValues == 0 && option.Name == name) return $"{name} takes no value";
            }
        }
        return null;
    }

    /// <summary>The first mistake in one line of this game's own wording; null when there is none.</summary>
    private static string? FirstError(ParseResult parsed)
    {
        foreach (Option option in All)
        {
            if (Given(parsed, option) is not { } result) continue;
            // Counts how often the name itself was written, which also catches a flag given twice.
            if (result.IdentifierTokenCount > 1) return $"{option.Name} is given more than once";
            bool takesValue = option.Arity.MaximumNumberOfValues > 0;
            if (!takesValue && result.Tokens.Count > 0) return $"{option.Name} takes no value";
            // A value that starts with two dashes is taken for a forgotten value followed by
            // another option. One dash is allowed, so "--seed -5" works.
            if (takesValue && (result.Tokens.Count == 0 || result.Tokens[0].Value.Length == 0 || result.Tokens[0].Value.StartsWith("--", StringComparison.Ordinal)))
            {
                return $"{option.Name} needs a value";
            }
            if (takesValue && result.Tokens.Count > 1) return $"{option.Name} is given more than once";
        }

        // After the options: in "--seconds --data-dir X" the mistake is the missing number, not the stray X.
        foreach (string token in parsed.UnmatchedTokens)
        {
            return token.StartsWith("--", StringComparison.Ordinal) ? $"unknown option '{token}'" : $"unexpected argument '{token}'";
        }

        // Last come the library's own errors, among them the messages added by the custom parsers
        // in Value. Line endings are replaced to keep the promise of one line.
        foreach (var error in parsed.Errors)
        {
            return error.Message.ReplaceLineEndings(" ");
        }
        return null;
    }

    /// <summary>The option's result when it was written on the command line, not only defaulted.</summary>
    private static OptionResult? Given(ParseResult parsed, Option option) => parsed.GetResult(option) is { Implicit: false } result ? result : null;

    /// <summary>
    /// Without the Given test an absent number would read as 0, no different from one that was
    /// typed.
    /// </summary>
    private static T? Optional<T>(ParseResult parsed, Option<T> option) where T : struct =>
        Given(parsed, option) is null ? null : parsed.GetValue(option);

    private static Option<bool> Flag(string name, params string[] aliases) => new(name, aliases) { Arity = ArgumentArity.Zero };

    /// <summary>
    /// A delegate of its own because Func has no out parameter; the TryParse methods below and
    /// AdsSetting.TryParse fit it.
    /// </summary>
    private delegate bool ValueReader<T>(string text, out T value);

    /// <summary>An option with exactly one value; a value <paramref name="read"/> refuses is reported with <paramref name="message"/>.</summary>
    private static Option<T> Value<T>(string name, ValueReader<T> read, Func<string, string> message)
    {
        var option = new Option<T>(name) { Arity = ArgumentArity.ExactlyOne };
        option.CustomParser = result =>
        {
            // No error is added here, since FirstError reports a missing value in its own words.
            if (result.Tokens.Count != 1) return default;
            string text = result.Tokens[0].Value;
            if (read(text, out T value)) return value;
            // The error is what counts; the default returned after it never reaches the options,
            // because TryParse stops at FirstError.
            result.AddError(message(text));
            return default;
        };
        return option;
    }

    /// <summary>
    /// Accepts everything; the text is judged later by whoever uses it, such as SubmitCommand for
    /// the name.
    /// </summary>
    private static bool TryTakeText(string text, out string value)
    {
        value = text;
        return true;
    }

    /// <summary>
    /// Only digits and a point are allowed: "1.5" passes, while "-1", "1e3" and "1,5" do not. The
    /// finite test is still needed, because double.TryParse accepts "NaN" and "Infinity" whatever
    /// the style and turns a number that is too large into infinity.
    /// </summary>
    private static bool TryParseSeconds(string text, out double seconds) =>
        double.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out seconds) && double.IsFinite(seconds) && seconds >= 0;

    private static bool TryParseRunSeconds(string text, out double seconds) => TryParseSeconds(text, out seconds) && seconds <= MaxRunSeconds;

    /// <summary>
    /// A minus sign is fine; a number outside the 32-bit range is refused, not wrapped.
    /// </summary>
    private static bool TryParseSeed(string text, out int seed) =>
        int.TryParse(text, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out seed);

    private static bool TryParseSize(string text, out (int Width, int Height) size)
    {
        size = default;
        int x = text.IndexOfAny(['x', 'X']);
        // For "540x960" x is 3, giving 540 and 960. No separator (-1) and a leading one (0) both
        // fail, and "540x960x2" fails because "960x2" is not a number. NumberStyles.None refuses
        // signs and spaces.
        if (x <= 0
            || !int.TryParse(text.AsSpan(0, x), NumberStyles.None, CultureInfo.InvariantCulture, out int width)
            || !int.TryParse(text.AsSpan(x + 1), NumberStyles.None, CultureInfo.InvariantCulture, out int height)
            || width is < MinWindowSide or > MaxWindowSide
            || height is < MinWindowSide or > MaxWindowSide)
        {
            return false;
        }
        size = (width, height);
        return true;
    }

    /// <summary>Pictures are only written as PNG, so any other name is refused before the run rather than skipped after it.</summary>
    private static bool TryParseCapturePath(string text, out string path)
    {
        // Assigned first because the && may skip TryParsePath, and an out parameter must be set on
        // every way out.
        path = "";
        return text.EndsWith(".png", StringComparison.OrdinalIgnoreCase) && TryParsePath(text, out path);
    }

    private static bool TryParseIconPath(string text, out string path)
    {
        path = "";
        // The extension is lowered before the lookup, so "icon.PNG" is treated like "icon.png"; a
        // name without an extension gives an empty string.
        return AppIcon.ExportTypes.Contains(Path.GetExtension(text).ToLowerInvariant()) && TryParsePath(text, out path);
    }

    private static bool TryParsePath(string text, out string path)
    {
        path = "";
        if (text.IndexOf('\0') >= 0) return false;
        try
        {
            // Works on the text alone, without asking whether the file exists. A relative path is
            // resolved against the current folder, and an empty one throws ArgumentException,
            // which is caught below.
            path = Path.GetFullPath(text);
            return true;
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            return false;
        }
    }
}
