/*
 * Checks the address, the name and the replay, stores the run in the outbox, then makes one pass
 * over the entries that are due and prints each result. Everything that can be refused locally is
 * checked before the outbox is touched, so a bad run never waits there. The exit code speaks only
 * for the run given now, not for older entries sent in the same pass.
 */
using Contrail.Desktop.Options;
using Contrail.Engine.Storage;
using Contrail.Game.Leaderboard;
using Contrail.Game.Replays;

namespace Contrail.Desktop.Leaderboard;

/// <summary>--submit: puts a recorded run in the outbox and sends what is due there, saying what became of each.</summary>
public static class SubmitCommand
{
    /// <summary>The run waits in the outbox: the service could not be reached or could not take it now.</summary>
    public const int KeptForLaterExitCode = 75;

    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    public static int Run(CommandLineOptions options, string dataFolder)
    {
        var address = ScoreClient.ServiceAddress(options.ScoresAddress);
        if (address is null)
        {
            Console.Error.WriteLine($"--scores: '{options.ScoresAddress}' is not an http or https address of a score service");
            return CommandLineParser.UsageExitCode;
        }
        // Trimmed before it is measured, so a name of spaces alone counts as empty.
        string name = (options.LeaderboardName ?? "").Trim();
        if (name.Length is < 1 or > 20 || name.Any(char.IsControl))
        {
            Console.Error.WriteLine("--name takes 1 to 20 printable characters");
            return CommandLineParser.UsageExitCode;
        }
        // Not null here: the parser sets SubmitFrom whenever --submit was given.
        string path = options.SubmitFrom!;
        var replay = SettingsFileReader.ReadRegularFile(path, ScoreOutbox.LargestReplay);
        if (replay is null)
        {
            Console.Error.WriteLine($"cannot read the replay {path}: it is missing, not a regular file or over 4 MiB");
            return 1;
        }
        try
        {
            // Only the parsing matters and its result is dropped; the bytes stored are the ones
            // read from the file.
            ReplayFile.FromBytes(replay);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine($"the replay {path} {e.Message}");
            return 1;
        }
        string? key = PlayerKeyFile.GetOrCreate(dataFolder, out string keyProblem);
        if (key is null)
        {
            Console.Error.WriteLine(keyProblem);
            return 1;
        }
        var outbox = new ScoreOutbox(dataFolder);
        OutboxEntry mine;
        try
        {
            mine = outbox.Add(replay, address, name, DateTime.UtcNow);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Console.Error.WriteLine($"cannot put the run in the outbox {outbox.Folder}: {e.Message}");
            return 1;
        }
        using var client = new ScoreClient(Deadline);
        // Stays at 75 when the pass brings no result for this run.
        int exit = KeptForLaterExitCode;
        foreach (var (entry, result) in outbox.SendDueAsync(client, key, DateTime.UtcNow, CancellationToken.None).GetAwaiter().GetResult())
        {
            bool isMine = entry.Id == mine.Id;
            Console.WriteLine(isMine ? result.Message : $"An earlier run in the outbox: {result.Message}");
            // Results are matched by entry id, since earlier runs may come back in the same pass;
            // any kind other than accepted or refused means the run is kept.
            if (isMine) exit = result.Kind switch { SubmitKind.Accepted => 0, SubmitKind.Refused => 1, _ => KeptForLaterExitCode };
        }
        return exit;
    }
}
