/*
 * Feeds argument lists to the command line parser and checks the options or the error that come
 * back. Good lines go through Parsed, which fails the test with the parser's own message if they
 * are refused. Bad lines call TryParse directly and compare the start of the error. Nothing is
 * launched and no file is opened by the tests, so paths and addresses are only text here.
 */
using Contrail.Desktop.Options;

namespace Contrail.Desktop.Tests.Options;

public class CommandLineParserTests
{
    /// <summary>
    /// For lines that must be accepted: a refusal fails the calling test at once and shows the
    /// parser's error as the reason.
    /// </summary>
    private static CommandLineOptions Parsed(params string[] args)
    {
        Assert.True(CommandLineParser.TryParse(args, out var options, out string error), error);
        return options;
    }

    [Fact]
    public void Every_option_is_read_in_both_spellings()
    {
        // A value may follow as the next argument or after an equals sign. "-7" is taken as the
        // value of --seed although it begins with a dash, and the space inside the folder name
        // survives.
        var options = Parsed(
            "--data-dir", "/tmp/contrail data", "--window=540x960", "--fullscreen", "--quit-after", "2.5",
            "--headless", "--seconds", "30", "--autopilot", "--ghost", "--seed", "-7", "--scene=WindowTest");
        // The capture options need a parse of their own, because the parser refuses them together
        // with --headless. The capital PNG shows that the case of the extension does not matter.
        var captured = Parsed("--capture-after=1", "--capture-to", "shot.PNG");

        Assert.Equal("/tmp/contrail data", options.DataDir);
        Assert.Equal((540, 960), (options.WindowWidth, options.WindowHeight));
        Assert.True(options.Fullscreen && options.Headless && options.Autopilot && options.Ghost);
        Assert.Equal(2.5, options.QuitAfter);
        Assert.Equal(1.0, captured.CaptureAfter);
        // A relative file name is made absolute against the current folder during parsing, so the
        // result does not shift if that folder changes later.
        Assert.Equal(Path.GetFullPath("shot.PNG"), captured.CaptureTo);
        Assert.Equal(30.0, options.Seconds);
        Assert.Equal(-7, options.Seed);
        Assert.Equal("WindowTest", options.Scene);
        Assert.False(options.Help);
    }

    [Fact]
    public void The_leaderboard_commands_read_their_service_name_and_aircraft()
    {
        // --submit is accepted only with both a name and an address, so the three are given
        // together. --leaderboard needs just the address, and --aircraft narrows nothing unless it
        // accompanies that command.
        var submit = Parsed("--submit", "run.replay", "--name", "Ace", "--scores", "http://127.0.0.1:5180");
        Assert.Equal(Path.GetFullPath("run.replay"), submit.SubmitFrom);
        Assert.Equal(("Ace", "http://127.0.0.1:5180"), (submit.LeaderboardName, submit.ScoresAddress));
        var board = Parsed("--leaderboard", "--scores=http://scores.example/", "--aircraft", "Nova");
        Assert.True(board.ShowLeaderboard);
        Assert.Equal(("http://scores.example/", "Nova"), (board.ScoresAddress, board.LeaderboardAircraft));
        Assert.Null(board.SubmitFrom);
    }

    [Fact]
    public void No_arguments_leave_everything_unset()
    {
        // A value not given is null and a switch not given is false, which keeps "no seed" apart
        // from a seed of 0.
        var options = Parsed();

        Assert.Null(options.DataDir);
        Assert.Null(options.WindowWidth);
        Assert.Null(options.Seed);
        Assert.False(options.Headless || options.Fullscreen || options.Help);
    }

    /// <summary>
    /// The last row puts an unknown option first: parsing still succeeds, so a request for help is
    /// honoured even on a line that would otherwise be refused.
    /// </summary>
    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    [InlineData("--bogus", "--help")]
    public void Help_wins_over_everything_else(params string[] args)
    {
        Assert.True(Parsed(args).Help);
    }

    /// <summary>
    /// The first string is how the error must begin; the rest are the arguments. Names are
    /// case-sensitive, so --Headless is unknown. An argument starting with two dashes is not taken
    /// as a value, so "--data-dir --headless" lacks one, whereas "-1" after --quit-after is taken
    /// and then refused for its range. Numbers are plain decimals with a point: "1,5", "1e3" and
    /// "NaN" fail. The last rows cover options that are sound alone but need or exclude one
    /// another.
    /// </summary>
    [Theory]
    [InlineData("unknown option '--bogus'", "--bogus")]
    [InlineData("unknown option '--Headless'", "--Headless")]
    [InlineData("unexpected argument 'extra'", "extra")]
    [InlineData("unexpected argument '-x'", "-x")]
    [InlineData("unexpected argument '--'", "--")]
    [InlineData("--data-dir needs a value", "--data-dir")]
    [InlineData("--data-dir needs a value", "--data-dir", "--headless")]
    [InlineData("--data-dir needs a value", "--data-dir=")]
    [InlineData("--seed needs a value", "--seed")]
    [InlineData("--headless takes no value", "--headless=yes")]
    [InlineData("--help takes no value", "--help=1")]
    [InlineData("--scene needs a value", "--scene", "--bogus")]
    [InlineData("unknown option '--seed:5'", "--seed:5")]
    [InlineData("unexpected argument '@args.txt'", "@args.txt")]
    [InlineData("unexpected argument '[diagram]'", "[diagram]")]
    [InlineData("unexpected argument 'Contrail'", "Contrail")]
    [InlineData("unexpected argument 'extra'", "--window", "540x960", "extra")]
    [InlineData("unexpected argument '-ha'", "-ha")]
    [InlineData("--window expects", "--window", "540")]
    [InlineData("--window expects", "--window", "540x")]
    [InlineData("--window expects", "--window", "x960")]
    [InlineData("--window expects", "--window", "-540x960")]
    [InlineData("--window expects", "--window", "540x960x2")]
    [InlineData("--window expects", "--window", "10x10")]
    [InlineData("--window expects", "--window", "99999x960")]
    [InlineData("--quit-after expects", "--quit-after", "soon")]
    [InlineData("--quit-after expects", "--quit-after", "-1")]
    [InlineData("--quit-after expects", "--quit-after", "NaN")]
    [InlineData("--quit-after expects", "--quit-after", "Infinity")]
    [InlineData("--quit-after expects", "--quit-after", "1,5")]
    [InlineData("--seconds expects", "--seconds", "1e3")]
    [InlineData("--seed expects", "--seed", "1.5")]
    [InlineData("--seed expects", "--seed", "99999999999")]
    [InlineData("--ads expects off, fill or no-fill; got 'maybe'", "--ads", "maybe")]
    [InlineData("--ads needs a value", "--ads")]
    [InlineData("--capture-after needs --capture-to", "--capture-after", "1")]
    [InlineData("--capture-to needs --capture-after", "--capture-to", "shot.png")]
    [InlineData("--capture-to: ", "--capture-after", "1", "--capture-to", "shots/")]
    [InlineData("--capture-to: ", "--capture-after", "1", "--capture-to", "shot.jpg")]
    [InlineData("--capture-to: ", "--capture-after", "1", "--capture-to", ".png/")]
    [InlineData("--seed is given more than once", "--seed", "1", "--seed=2")]
    [InlineData("--seconds needs a value", "--seconds", "--data-dir", "/tmp/x")]
    [InlineData("--seconds expects a number from 0 to 1000000", "--headless", "--seconds", "100000000000000000000000")]
    [InlineData("--capture-after and --capture-to take a picture of the window", "--headless", "--capture-after", "1", "--capture-to", "a.png")]
    [InlineData("--submit FILE needs --name NAME and --scores URL", "--submit", "run.replay", "--name", "Ace")]
    [InlineData("--name goes with --submit FILE", "--name", "Ace")]
    [InlineData("--leaderboard needs --scores URL", "--leaderboard")]
    [InlineData("--scores goes with --submit FILE or --leaderboard", "--scores", "http://127.0.0.1:5180")]
    [InlineData("--aircraft goes with --leaderboard", "--aircraft", "Nova")]
    [InlineData("--submit and --leaderboard are separate commands", "--leaderboard", "--submit", "a", "--name", "b", "--scores", "http://x/")]
    public void Mistakes_are_reported_in_one_line(string expected, params string[] args)
    {
        Assert.False(CommandLineParser.TryParse(args, out _, out string error));
        // Only the beginning is compared, so a row can name the option at fault and leave the rest
        // of the wording free to change.
        Assert.StartsWith(expected, error);
        // The message has to fit on one line of a terminal or log, even when it quotes the
        // argument.
        Assert.DoesNotContain('\n', error);
    }

    [Fact]
    public void Usage_names_every_option()
    {
        // This list is kept by hand: a new option is checked against the usage text only once its
        // name is added here.
        foreach (string option in new[] { "--data-dir", "--window", "--fullscreen", "--quit-after", "--capture-after", "--capture-to", "--headless", "--seconds", "--autopilot", "--ghost", "--seed", "--scene", "--help" })
        {
            Assert.Contains(option, CommandLineOptions.Usage);
        }
        // 2 is the customary exit code of command line tools for wrong usage, and scripts may test
        // for it, so the number is pinned.
        Assert.Equal(2, CommandLineParser.UsageExitCode);
    }
}
