using Contrail.Desktop.Branding;
using Contrail.Desktop.Diagnostics;
using Contrail.Desktop.Input;
using Contrail.Desktop.Options;
using Contrail.Desktop.Pausing;
using Contrail.Desktop.Platform;
using Contrail.Game.Replays;
using Contrail.Desktop.Replays;
using Contrail.Desktop.Windowing;
using Contrail.Engine.Input;
using Contrail.Engine.Storage;
using Contrail.Game.Run;
using Contrail.Game.Scene;
using Raylib_cs;

namespace Contrail.Desktop.Hosting;

/// <summary>The game in a native window: polls input, runs the world's frame and draws it, 60 times a second.</summary>
public static class WindowHost
{
    public const string Title = "Contrail";
    private const double WarmUpSeconds = 5.0;

    public static int Run(CommandLineOptions options, string dataFolder, QuitSignals quit)
    {
        using var log = LogFile.Open(dataFolder);
        var app = new DesktopAppServices(dataFolder, log: log);
        // The icon is not needed for the first frame: drawn on a worker thread, put on the window once ready.
        Task<Engine.Rendering.Texture>? icon = Task.Run(AppIcon.RenderForWindow);

        var system = new SystemClock();
        DateTime startUtc = DateTime.UtcNow;
        TimeSpan offset = TimeZoneInfo.Local.GetUtcOffset(startUtc);
        int seed = options.Seed ?? startUtc.Millisecond;
        BackgroundCrashes.Install(dataFolder, seed);
        var gameOptions = new GameOptions { Autopilot = options.Autopilot, Ghost = options.Ghost, Ads = AdsSetting.ForRun(options) };
        byte[] savedData = options.RecordTo is null ? Array.Empty<byte>() : RunRecording.SavedDataIn(dataFolder);
        using var store = new FileSettingsStore(dataFolder, log: app.Log);
        var notice = new StoreNotice(store);
        using var audio = RaylibAudioBackend.Create(app.Log);
        // The game scene is built on a worker thread while the window opens: it draws nothing until the first
        // frame, and the scene touches no window.
        var building = Task.Run(() => GameSession.Start(store, audio, app, seed, startUtc, offset, gameOptions, options.Scene,
            (where, e) => app.Log($"{where}: {e.GetType().Name}: {e.Message}")));
        (int, int)? requested = options.WindowWidth is { } w && options.WindowHeight is { } h ? (w, h) : null;
        var launch = LaunchDisplay.Read(store);
        var remembered = WindowMemory.Read(dataFolder);
        // The stored choice, where there is one, overrides the window's memory; the command line overrides both.
        if (remembered is not null && launch.FullScreen is { } storedFull) remembered = remembered with { Fullscreen = storedFull };
        bool fullscreen = options.Fullscreen || (remembered is null && launch.FullScreen == true);
        var placement = WindowSetup.Open(Title, requested, fullscreen, remembered, launch.WindowFlags(), app.Log,
            GraphicsChoice.IsAutomatic(launch.AntiAliasing));
        // Waited for on every path, so that nothing runs on the store and the sound device once they are gone.
        var session = building.GetAwaiter().GetResult();
        if (placement is null)
        {
            log.WriteLine("Contrail could not open a window on this display.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        var world = session.World;
        var display = new DisplayControl();
        display.Opened(world.Display, launch.VSync);
        display.Apply(world.Display);
        using var stateTrace = StateTrace.FromEnvironment(app.Log);
        var inputTrace = InputTrace.FromEnvironment(app.Log);
        var controlTrace = ControlTrace.FromEnvironment(app.Log);
        var focus = new FocusWatch();
        var cursor = new CursorHider();
        LayoutTour.InstallFromEnvironment(world, app);
        var tracker = new WindowTracker(placement.Value.Bounds);
        var scene = new WindowScene(world, app, () => notice.Current(system.RealSeconds));
        ReplayRecorder? recorder = null;
        if (options.RecordTo is { } recordPath)
        {
            try
            {
                recorder = ReplayRecorder.Start(recordPath, RunRecording.Header(AppVersion.Text, seed, startUtc, offset, options.Scene, gameOptions, savedData));
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                app.Log($"Cannot record the run to {recordPath}: {e.Message}");
                return 1;
            }
        }

        double lastReal = system.RealSeconds;
        int hostFrames = 0;
        // Garbage is counted once the first seconds, which load and grow the pools, are over.
        double warmUpUntil = Math.Min(WarmUpSeconds, (options.QuitAfter ?? double.PositiveInfinity) / 2);
        var garbage = new AllocationMeter();
        var intervals = new FrameIntervals();
        var runWatch = System.Diagnostics.Stopwatch.StartNew();
        bool captured = false;
        bool minimised = false;
        int pictures = 0;
        try
        {
            while (!Raylib.WindowShouldClose() && !app.QuitRequested && !quit.Requested)
            {
                double now = system.RealSeconds;
                float realDelta = (float)(now - lastReal);
                lastReal = now;
                inputTrace?.Observe();
                // A run pauses behind its pause screen when the window goes out of sight.
                if (focus.LostThisFrame()) session.Game.PauseRun();
                if (Raylib.IsWindowMinimized())
                {
                    // Nothing to see: hold the game and its sound until the window comes back.
                    audio.Suspended = true;
                    minimised = true;
                    Raylib.PollInputEvents();
                    Raylib.WaitTime(0.05);
                    lastReal = system.RealSeconds;
                    continue;
                }
                // The full-screen key (F11, as desktop programs have it) switches between the window and the monitor.
                if (RaylibDevice.WasPressed(world.Input.Bindings, InputAction.FullScreen)) world.Display.FullScreen = !world.Display.FullScreen;
                display.Apply(world.Display);
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) scene.Stats.Toggle();
                scene.Stats.BeginFrame();
                // The screenshot key (F12) keeps a picture of the window in the data folder.
                if (RaylibDevice.WasPressed(world.Input.Bindings, InputAction.Screenshot)) app.RequestScreenCapture(Path.Combine(dataFolder, $"contrail-{++pictures}.png"));
                tracker.Update();
                int sw = Raylib.GetScreenWidth();
                int sh = Raylib.GetScreenHeight();
                world.Drawing.ScreenWidth = sw;
                world.Drawing.ScreenHeight = sh;

                bool captureNow = !captured && options.CaptureAfter is { } after && now >= after && options.CaptureTo is not null;
                if (captureNow) app.RequestScreenCapture(options.CaptureTo!);
                if (minimised)
                {
                    // Back in sight: the sound stays held only while the run waits behind its pause screen.
                    minimised = false;
                    audio.Suspended = session.Game.IsPaused;
                }
                if (!garbage.Started && now >= warmUpUntil) garbage.Start(session.Game.PooledObjects());
                RaylibInput.Poll(world.Input, sh);
                cursor.Update(session.Game.IsFlying, world.Input);
                // The wall clock is read once a frame, so a daily reward sees the real time after a pause.
                var utcNow = DateTime.UtcNow;
                session.RunFrame(realDelta, realDelta, utcNow, scene.Draw);
                recorder?.Record(new ReplayFrame(realDelta, realDelta, utcNow.Ticks, sw, sh, world.Input.Snapshot()));
                garbage.EndFrame(session.Game.PooledObjects());
                stateTrace?.Observe(session.Game.PausePhase);
                controlTrace?.Observe(world);
                scene.Stats.EndFrame(world, realDelta);
                // Pacing is measured from one frame shown to the next, paused ones too, once the warm-up is over.
                if (garbage.Started) intervals.Mark();
                if (captureNow) captured = true;
                if (hostFrames == 0 && Environment.GetEnvironmentVariable("CONTRAIL_TRACE_STARTUP") == "1")
                {
                    var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                    app.Log($"first frame {sinceStart.TotalMilliseconds:F0} ms after process start; renderer {GraphicsChoice.Renderer()}, " +
                        $"multisampling {(Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? "4x" : "off")}");
                }
                // Once the first frame is on screen, the models not yet seen go up to the GPU.
                if (hostFrames == 0) scene.PreloadModels(GameContent.Shared.Models.AllMeshes());
                hostFrames++;
                if (icon is { IsCompleted: true })
                {
                    if (icon.IsCompletedSuccessfully) AppIcon.SetWindowIcon(icon.Result);
                    icon = null;
                }
                if (options.QuitAfter is { } quitAt && now >= quitAt) break;
            }
        }
        catch (Exception e)
        {
            var lines = CrashHandling.Handle(e, dataFolder, store, session.Game, seed, world.Time.FrameCount, recorder, log, DateTime.UtcNow);
            CrashScreen.Show(lines, options.QuitAfter);
            Raylib.CloseWindow();
            return CrashHandling.ExitCode;
        }
        if (quit.Signal is { } signal) app.Log($"Quitting on {signal}");
        var report = session.Game.Report();
        recorder?.Finish(ReplayOutcome.Of(recorder.Frames, report, crashed: false));
        session.Game.Shutdown();
        if (!app.WaitForCaptures(TimeSpan.FromSeconds(5))) app.Log("A screen capture was still being written at quit");
        store.Dispose();
        tracker.Memory().Write(dataFolder, app.Log);
        scene.Dispose();
        Raylib.CloseWindow();
        double ms = hostFrames > 0 ? runWatch.Elapsed.TotalMilliseconds / hostFrames : 0;
        Console.WriteLine(RunReport.Json(world, report, ms, garbage, store.SaveErrors, intervals: intervals));
        if (options.CaptureTo is not null && app.CapturesWritten == 0)
        {
            Console.Error.WriteLine($"No screenshot was written to {options.CaptureTo}.");
            return 1;
        }
        return 0;
    }

    /// <summary>Plays a recorded run in the window at the recorded size; live input only closes the window.</summary>
    public static int Replay(CommandLineOptions options, string dataFolder, ReplayFile file)
    {
        using var saved = ReplayStore.Open(file.Header.SavedData);
        var app = new DesktopAppServices(saved.Folder);
        var first = file.Frames.Length > 0
            ? (file.Frames[0].ScreenWidth, file.Frames[0].ScreenHeight)
            : (WindowSize.DefaultWidth, WindowSize.DefaultHeight);
        if (WindowSetup.Open(Title + " (replay)", first, fullscreen: false, remembered: null, GraphicsChoice.WindowFlags(), app.Log, automaticAntiAliasing: true) is null)
        {
            Console.Error.WriteLine("Contrail could not open a window on this display.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);
        AppIcon.SetWindowIcon();
        using var audio = RaylibAudioBackend.Create(app.Log);
        var session = ReplayPlayback.StartSession(file, saved, audio, app, AdsSetting.ForRun(options));
        var playback = new ReplayPlayback(file, session);
        var scene = new WindowScene(session.World, app, notice: null);
        var garbage = new AllocationMeter();
        garbage.Start(session.Game.PooledObjects());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        bool captured = false;
        while (!playback.Done && !Raylib.WindowShouldClose())
        {
            var (w, h) = playback.NextScreen;
            if (w > 0 && h > 0 && (w != Raylib.GetScreenWidth() || h != Raylib.GetScreenHeight())) Raylib.SetWindowSize(w, h);
            if (Raylib.IsKeyPressed(KeyboardKey.F3)) scene.Stats.Toggle();
            scene.Stats.BeginFrame();
            bool captureNow = !captured && options.CaptureAfter is { } after && watch.Elapsed.TotalSeconds >= after && options.CaptureTo is not null;
            if (captureNow) app.RequestScreenCapture(options.CaptureTo!);
            playback.Step(scene.Draw);
            captured |= captureNow;
            scene.Stats.EndFrame(session.World, Raylib.GetFrameTime());
            garbage.EndFrame(session.Game.PooledObjects());
            if (options.QuitAfter is { } quit && watch.Elapsed.TotalSeconds >= quit) break;
        }
        watch.Stop();
        session.Game.Shutdown();
        if (!app.WaitForCaptures(TimeSpan.FromSeconds(5))) app.Log("A screen capture was still being written at quit");
        scene.Dispose();
        Raylib.CloseWindow();
        return ReplayRunner.Finish(playback, watch.Elapsed.TotalMilliseconds, garbage, saveErrors: 0);
    }
}
