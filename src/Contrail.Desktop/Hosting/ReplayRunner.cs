using System.Diagnostics;
using Contrail.Desktop.Diagnostics;
using Contrail.Desktop.Options;
using Contrail.Desktop.Platform;
using Contrail.Engine.Audio;
using Contrail.Engine.Services;
using Contrail.Game.Replays;

namespace Contrail.Desktop.Hosting;

/// <summary>
/// Plays a recorded run again, headless or in the window, from the same seed, clock, saved data and input,
/// and says on its JSON line whether it ended as the recording did.
/// </summary>
public static class ReplayRunner
{
    public const int DiffersExitCode = 1;

    public static int Run(CommandLineOptions options, string dataFolder, QuitSignals quit)
    {
        ReplayFile file;
        try
        {
            file = ReplayFile.Read(options.ReplayFrom!);
        }
        catch (ReplayFileException e)
        {
            Console.Error.WriteLine(e.Message);
            return Options.CommandLineParser.UsageExitCode;
        }
        if (!options.Headless)
        {
            if (!DisplayProbe.HasDisplay(out _))
            {
                Console.Error.WriteLine(DisplayProbe.NeedDisplayMessage);
                return 1;
            }
            return WindowHost.Replay(options, dataFolder, file, quit);
        }

        using var saved = ReplayStore.Open(file.Header.SavedData);
        using var audio = new SilentAudioBackend();
        var session = ReplayPlayback.StartSession(file, saved, audio, new HeadlessAppServices(saved.Folder), AdsSetting.ForRun(options));
        var playback = new ReplayPlayback(file, session);
        // Tests follow the replay through its states, as in the window.
        using var stateTrace = StateTrace.FromEnvironment(Console.Error.WriteLine);
        var garbage = new AllocationMeter();
        garbage.Start(session.Game.PooledObjects());
        var watch = Stopwatch.StartNew();
        while (!playback.Done && !quit.Requested)
        {
            playback.Step(null);
            garbage.EndFrame(session.Game.PooledObjects());
        }
        garbage.Stop();
        watch.Stop();
        return Finish(playback, watch.Elapsed.TotalMilliseconds, garbage, saveErrors: 0);
    }

    /// <summary>Prints the JSON line with the verdict; the exit status says whether the replay ended as recorded.</summary>
    public static int Finish(ReplayPlayback playback, double elapsedMs, AllocationMeter garbage, int saveErrors)
    {
        string verdict = playback.Verdict();
        var world = playback.Session.World;
        int frames = Math.Max(1, world.Time.FrameCount);
        Console.WriteLine(RunReport.Json(world, playback.EndReport(), elapsedMs / frames, garbage, saveErrors, verdict));
        if (verdict == "differs") Console.Error.WriteLine("The replay did not end as the recorded run did.");
        return verdict == "differs" ? DiffersExitCode : 0;
    }
}
