/*
 * Prints a score service's board to the console and returns the exit code: 2 for an unusable
 * address, 1 when the board cannot be fetched, otherwise 0. Run makes up to two blocking requests
 * with one client, first for the board and then, if a player key is on disk, for this player's own
 * row. Line lays out each row, and text that came from the service passes through Printable first.
 */
using System.Globalization;
using System.Text;
using Contrail.Desktop.Options;
using Contrail.Game.Leaderboard;

namespace Contrail.Desktop.Leaderboard;

/// <summary>--leaderboard: a score service's best runs, all aircraft or one, and this player's own place.</summary>
public static class LeaderboardCommand
{
    public const int Shown = 100;
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    public static int Run(CommandLineOptions options, string dataFolder)
    {
        var address = ScoreClient.ServiceAddress(options.ScoresAddress);
        if (address is null)
        {
            Console.Error.WriteLine($"--scores: '{options.ScoresAddress}' is not an http or https address of a score service");
            return CommandLineParser.UsageExitCode;
        }
        using var client = new ScoreClient(Deadline);
        // Null rows mean failure, with the reason in problem; an empty list is a valid board
        // without runs.
        var (rows, problem) = client.LeaderboardAsync(address, options.LeaderboardAircraft, Shown, null, mine: false, CancellationToken.None).GetAwaiter().GetResult();
        if (rows is null)
        {
            Console.Error.WriteLine($"The leaderboard cannot be shown: {problem}.");
            return 1;
        }
        Console.WriteLine(options.LeaderboardAircraft is null ? "Leaderboard, all aircraft" : $"Leaderboard, {Printable(options.LeaderboardAircraft)}");
        if (rows.Count == 0) Console.WriteLine("No runs yet.");
        foreach (var row in rows) Console.WriteLine(Line(row));
        // Without a key there is nobody to ask about, so the second request is skipped.
        string? key = PlayerKeyFile.Read(dataFolder);
        if (key is null)
        {
            Console.WriteLine("You have not submitted a run yet (--submit FILE --name NAME --scores URL).");
        }
        else
        {
            var (mine, _) = client.LeaderboardAsync(address, options.LeaderboardAircraft, 1, key, mine: true, CancellationToken.None).GetAwaiter().GetResult();
            Console.WriteLine(mine is { Count: 1 } ? "You: " + Line(mine[0]) : "You have no run on this board yet.");
        }
        Console.WriteLine($"Watch a run: download {new Uri(address, "runs/ID/replay")} and play it with --replay FILE.");
        return 0;
    }

    /// <summary>
    /// The widths pad but never cut: a name longer than 20 characters pushes its row's later
    /// columns to the right.
    /// </summary>
    private static string Line(LeaderboardRow row) =>
        string.Create(CultureInfo.InvariantCulture, $"{row.Rank,4}  {Printable(row.Name),-20}  {row.Score,6} s  {Printable(row.Aircraft),-10}  {Printable(row.At),-24}  {Printable(row.Id)}");

    /// <summary>What a service sent, without control characters: a name must not be able to drive the terminal.</summary>
    private static string Printable(string text)
    {
        var kept = new StringBuilder(text.Length);
        // One character for one, so the column widths still hold: a tab in "a\tb" gives "a?b".
        foreach (char c in text) kept.Append(char.IsControl(c) ? '?' : c);
        return kept.ToString();
    }
}
