using System.Diagnostics;
using Contrail.Desktop.Options;
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;
using Contrail.Game.Scene;

namespace Contrail.Desktop.Hosting;

/// <summary>The same game scene without a window: stepped at 1/60 s as fast as the machine allows.</summary>
public static class HeadlessRunner
{
    private const double WarmUpSeconds = 5.0;

    private static readonly DateTime SeededStart = new(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc);

    public static int Run(CommandLineOptions options, string dataFolder)
    {
        double seconds = options.Seconds ?? 10.0;
        // A seed fixes the wall clock too, since the game reseeds its generator from the clock's millisecond.
        var clock = new ManualClock(options.Seed is { } seed ? SeededStart.AddMilliseconds(seed) : DateTime.UtcNow);
        // An autopilot run must not add its coins and best times to a player's own saved game by accident.
        bool folderNamed = options.DataDir is not null || Environment.GetEnvironmentVariable(DataFolder.EnvironmentVariable) is not null;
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
            Seed = options.Seed ?? 1,
        });
        world.Error += (where, e) => Console.Error.WriteLine($"{where}: {e}");
        var game = GameApp.Install(world, new GameOptions
        {
            Autopilot = options.Autopilot,
            Ghost = options.Ghost,
            Ads = AdsSetting.ForRun(options, headless: true),
            StartAtOnce = true,
        });
        game.Start(options.Scene);
        var host = new HeadlessHost(world, clock);

        int total = (int)Math.Ceiling(seconds / host.FixedDelta - 1e-6);
        int warmUp = Math.Min(total / 2, (int)(WarmUpSeconds / host.FixedDelta));
        host.Step(warmUp);
        var garbage = new AllocationMeter();
        garbage.Start(game.PooledObjects());
        long ticks = 0;
        for (int i = warmUp; i < total; i++)
        {
            long start = Stopwatch.GetTimestamp();
            host.Step();
            ticks += Stopwatch.GetTimestamp() - start;
            garbage.EndFrame(game.PooledObjects());
        }
        int measured = Math.Max(1, total - warmUp);
        game.Shutdown();
        fileStore?.Dispose();

        Console.WriteLine(RunReport.Json(world, game.Report(), Stopwatch.GetElapsedTime(0, ticks).TotalMilliseconds / measured, garbage, fileStore?.SaveErrors ?? 0));
        // A script must be able to tell that the run's progress did not reach the disk.
        return fileStore is { HasUnsavedChanges: true } ? 1 : 0;
    }
}
