using Contrail.Desktop.Branding;
using Contrail.Engine.Storage;
using Contrail.Game.Replays;
using Contrail.Game.Scene;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// What a host does when an error escapes a frame: closes the replay with what it has, settles promised
/// coins, saves the store, writes the report and says where it is. Each step is tried on its own, so one
/// failing keeps the others.
/// </summary>
public static class CrashHandling
{
    public const int ExitCode = 70;

    /// <summary>Returns the lines to show the player: what happened and where the report is.</summary>
    public static string[] Handle(Exception error, string dataFolder, ISettingsStore store, GameApp? game, int seed, int frame,
        ReplayRecorder? recorder, LogFile? log, DateTime utcNow)
    {
        var notes = new List<string>();
        if (recorder is not null)
        {
            try
            {
                recorder.Finish(CrashedOutcome(recorder.Frames, game));
            }
            catch (Exception e)
            {
                notes.Add($"The replay could not be closed: {e.Message}");
            }
        }
        try
        {
            // Coins being counted into the wallet are the player's already: they go into the last save.
            game?.Shutdown();
        }
        catch (Exception e)
        {
            notes.Add($"Promised coins could not be settled: {e.Message}");
        }
        try
        {
            if (!store.Flush(FileSettingsStore.SavePatience)) notes.Add("Saved data could not all be written.");
        }
        catch (Exception e)
        {
            notes.Add($"Saved data could not be written: {e.Message}");
        }
        foreach (var note in notes) log?.WriteLine(note);

        var context = new CrashContext(utcNow, AppVersion.Text, seed, frame, recorder?.Path, log?.LastLines() ?? Array.Empty<string>());
        string? path = CrashReport.Write(dataFolder, error, context);
        string headline = $"Contrail stopped on an error: {error.GetType().Name}: {error.Message}";
        string where = path is null ? "The crash report could not be written." : $"The report is {path}";
        if (log is not null)
        {
            log.WriteLine(headline);
            log.WriteLine(where);
        }
        else
        {
            Console.Error.WriteLine(headline);
            Console.Error.WriteLine(where);
        }
        return new[] { "Contrail stopped on an error.", where };
    }

    private static ReplayOutcome CrashedOutcome(int frames, GameApp? game)
    {
        try
        {
            if (game is not null) return ReplayOutcome.Of(frames, game.Report(), crashed: true);
        }
        catch (Exception)
        {
            // The game's own state may be what broke; the replay still closes.
        }
        return new ReplayOutcome(frames, "None", 0, 0, 0, 0f, 0, 0, 0, 0, Crashed: true);
    }
}
