using System.Diagnostics;
using Contrail.Desktop.Branding;
using Contrail.Desktop.Diagnostics;
using Contrail.Desktop.Options;
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;
using Contrail.Game.History;
using Contrail.Game.Replays;
using Contrail.Game.Scene;

namespace Contrail.Desktop.Hosting;

/// <summary>The same game scene without a window: stepped at 1/60 s as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    private const double WarmUpSeconds = 5.0;

    private static readonly DateTime SeededStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public static int Run(CommandLineOptions options, string dataFolder, QuitSignals quit)
    {
        double seconds = options.Seconds ?? 10.0;
        int seed = options.Seed ?? 1;
        BackgroundCrashes.Install(dataFolder, seed);
        // A seed fixes the wall clock too, since the game reseeds its generator from the clock's millisecond.
        var clock = new ManualClock(options.Seed is { } given ? SeededStart.AddMilliseconds(given) : DateTime.UtcNow);
        // An autopilot run must not add its coins and best times to a player's own saved game by accident.
        bool folderNamed = options.DataDir is not null || Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) is not null;
        byte[] savedData = folderNamed ? RunRecording.SavedDataIn(dataFolder) : Array.Empty<byte>();
        using var fileStore = folderNamed ? new FileSettingsStore(dataFolder, log: Console.Error.WriteLine) : null;
        ISettingsStore store = fileStore is not null ? fileStore : new MemorySettingsStore();
        var app = new HeadlessAppServices(dataFolder);
        using var audio = new SilentAudioBackend();
        var world = new World(new WorldServices
        {
            Clock = clock,
            Store = store,
            Audio = audio,
            App = app,
            Seed = seed,
        });
        world.Error += (where, e) => Console.Error.WriteLine($"{where}: {e}");
        var gameOptions = new GameOptions
        {
            Autopilot = options.Autopilot,
            Ghost = options.Ghost,
            StartAtOnce = true,
            Ads = AdsSetting.ForRun(options),
        };
        var header = RunRecording.Header(AppVersion.Text, seed, clock.UtcNow, clock.UtcOffset, options.Scene, gameOptions, savedData);
        var game = GameApp.Install(world, gameOptions);
        // Tests follow the run through its states, as in the window.
        using var stateTrace = StateTrace.FromEnvironment(Console.Error.WriteLine);
        game.Start(options.Scene);
        var host = new HeadlessHost(world, clock);
        // Runs flown on a named folder are kept in its history like the window's, once that folder is ours to write.
        using var runs = fileStore is { IsReadOnly: false }
            ? SessionRecorder.Start(dataFolder, header, RunHistory.Load(dataFolder, Console.Error.WriteLine), Console.Error.WriteLine)
            : null;
        ReplayRecorder? recorder = null;
        if (options.RecordTo is { } recordPath)
        {
            try
            {
                recorder = ReplayRecorder.Start(recordPath, header);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                Console.Error.WriteLine($"Cannot record the run to {recordPath}: {e.Message}");
                return 1;
            }
        }
        if (recorder is not null || runs is not null)
        {
            // The drawing stage sees the frame's input as the world ran it; a headless frame has no picture to draw.
            host.Draw = () =>
            {
                var frame = new ReplayFrame(host.FixedDelta, host.FixedDelta, clock.UtcNow.Ticks,
                    (int)world.Drawing.ScreenWidth, (int)world.Drawing.ScreenHeight, world.Input.Snapshot());
                recorder?.Record(frame);
                runs?.AfterFrame(frame, game);
            };
        }

        int total = (int)Math.Ceiling(seconds / host.FixedDelta - 1e-6);
        int warmUp = Math.Min(total / 2, (int)(WarmUpSeconds / host.FixedDelta));
        var garbage = new AllocationMeter();
        long ticks = 0;
        int measured = 0;
        try
        {
            for (int i = 0; i < warmUp && !quit.Requested; i++) host.Step();
            garbage.Start(game.PooledObjects());
            for (int i = warmUp; i < total && !quit.Requested; i++)
            {
                long start = Stopwatch.GetTimestamp();
                host.Step();
                ticks += Stopwatch.GetTimestamp() - start;
                garbage.EndFrame(game.PooledObjects());
                measured++;
            }
        }
        catch (Exception e)
        {
            CrashHandling.Handle(e, dataFolder, store, game, seed, world.Time.FrameCount, recorder, null, DateTime.UtcNow);
            // The handler has had the whole quit's patience for the save already.
            fileStore?.Close(TimeSpan.Zero);
            return CrashHandling.ExitCode;
        }
        garbage.Stop();
        if (quit.Signal is { } signal) Console.Error.WriteLine($"Quitting on {signal}");
        runs?.Settle(game);
        var report = game.Report();
        bool recordingWhole = recorder?.Finish(ReplayOutcome.Of(recorder.Frames, game.EndReport(), crashed: false)) ?? true;
        game.Shutdown();
        // One deadline for everything quitting waits on, however many things the disk is slow to take.
        var quitting = Stopwatch.StartNew();
        TimeSpan Left() => FileSettingsStore.SavePatience - quitting.Elapsed is { Ticks: > 0 } left ? left : TimeSpan.Zero;
        runs?.Close(Left());
        bool saving = fileStore is { IsReadOnly: false };
        bool onDisk = fileStore?.Close(Left()) ?? true;

        Console.WriteLine(RunReport.Json(world, report, Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / Math.Max(1, measured), garbage, fileStore?.SaveErrors ?? 0));
        int status = 0;
        if (!recordingWhole)
        {
            Console.Error.WriteLine($"The recording {recorder!.Path} is not whole: {recorder.Failure}");
            status = 1;
        }
        if (onDisk) return status;
        // A script must be able to tell that the run's progress did not reach the disk.
        if (saving) Console.Error.WriteLine($"The last save did not reach the disk: this run's progress is not saved in {fileStore!.FilePath}.");
        return 1;
    }
}
