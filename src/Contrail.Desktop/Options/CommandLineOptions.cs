/*
 * Carries the outcome of CommandLineParser.TryParse to the rest of the program, together with the
 * help text. The properties are set once, at creation, and hold values the parser has already
 * converted and checked against each other. Code that builds an instance by hand gets none of
 * those checks.
 */
using Contrail.Game.Ads.Simulated;

namespace Contrail.Desktop.Options;

/// <summary>What the command line asked for; paths are absolute, unset options are null or false.</summary>
public sealed class CommandLineOptions
{
    /// <summary>
    /// Kept by hand beside the parser's option list: an option added there does not show up here by
    /// itself.
    /// </summary>
    public const string Usage =
        """
        Usage: contrail [options]
          --data-dir DIR          folder for saved data and pictures (also CONTRAIL_DATA_DIR)
          --window WxH            first window size in pixels, e.g. 540x960
          --fullscreen            start full screen (F11 switches while playing)
          --quit-after SECONDS    close the window after this many seconds
          --capture-after SECONDS take a screenshot after this many seconds (needs --capture-to)
          --capture-to FILE.png   where that screenshot goes (needs --capture-after)
          --headless              run without a window or sound device; saved data stays in
                                  memory unless --data-dir or CONTRAIL_DATA_DIR names a folder
          --seconds N             how long a headless run lasts
          --autopilot             let the autopilot fly
          --ghost                 ghost mode: missiles and mines pass through the aircraft
          --seed N                seed for the shared random generator (headless: the clock too)
          --scene NAME            load this registered scene instead of the game
          --record FILE           save this run's seed and every frame's time and input
          --replay FILE           play a recorded run again, in the window or with --headless
          --export-icon FILE      write the game's icon (.png, .ico or .icns) and stop
          --history               print the run history as JSON lines, oldest first, and stop
          --submit FILE           send a recorded run to a score service, which flies it again
                                  (needs --name NAME, 1-20 characters, and --scores URL); a run
                                  the service cannot take now waits in the outbox and is sent
                                  again on later starts
          --leaderboard           list a score service's best 100 runs and your own place
                                  (needs --scores URL; --aircraft NAME for one aircraft's)
          --version               show the version
          --ads off|fill|no-fill  how the simulated ad networks answer (also CONTRAIL_ADS):
                                  fill (default) serves house ads, no-fill never has one,
                                  off makes no network answer at all
          --help                  show this text
        """;

    public string? DataDir { get; init; }
    /// <summary>
    /// Width and height come from the one --window value, so the parser sets both or neither.
    /// </summary>
    public int? WindowWidth { get; init; }
    public int? WindowHeight { get; init; }
    public bool Fullscreen { get; init; }
    public double? QuitAfter { get; init; }
    /// <summary>
    /// Set together with CaptureTo or not at all, and never along with Headless; the parser refuses
    /// other combinations.
    /// </summary>
    public double? CaptureAfter { get; init; }
    public string? CaptureTo { get; init; }
    public bool Headless { get; init; }
    public double? Seconds { get; init; }
    public bool Autopilot { get; init; }
    public bool Ghost { get; init; }
    /// <summary>
    /// Null means that no seed was asked for, which differs from --seed 0.
    /// </summary>
    public int? Seed { get; init; }
    public string? Scene { get; init; }
    public string? RecordTo { get; init; }
    /// <summary>
    /// When this is set, Seed, Autopilot, Ghost, Scene, Seconds and RecordTo are unset, because the
    /// parser refuses them beside --replay.
    /// </summary>
    public string? ReplayFrom { get; init; }
    public string? ExportIconTo { get; init; }
    /// <summary>
    /// Comes alone, as Help does: the parser returns a fresh instance with only this flag set,
    /// dropping the other options.
    /// </summary>
    public bool Version { get; init; }
    /// <summary>
    /// Null lets AdsSetting.Resolve go on to the environment variable and then to its default.
    /// </summary>
    public AdFill? Ads { get; init; }
    public bool Help { get; init; }
    public bool History { get; init; }
    /// <summary>
    /// When set, LeaderboardName and ScoresAddress are not null either, though their text has not
    /// been checked yet; SubmitCommand does that.
    /// </summary>
    public string? SubmitFrom { get; init; }
    public string? LeaderboardName { get; init; }
    public string? ScoresAddress { get; init; }
    public bool ShowLeaderboard { get; init; }
    /// <summary>
    /// Only possible with ShowLeaderboard; null asks for the board of all aircraft.
    /// </summary>
    public string? LeaderboardAircraft { get; init; }
}
