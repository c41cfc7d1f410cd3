using Contrail.Desktop.Branding;
using Contrail.Desktop.Diagnostics;
using Contrail.Desktop.Input;
using Contrail.Desktop.Options;
using Contrail.Desktop.Pausing;
using Contrail.Desktop.Platform;
using Contrail.Desktop.Rendering;
using Contrail.Desktop.Windowing;
using Contrail.Engine.Input;
using Contrail.Engine.Storage;
using Contrail.Game.History;
using Contrail.Game.Leaderboard;
using Contrail.Game.Replays;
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
        StartupTrace.Mark("log");
        var app = new DesktopAppServices(dataFolder, log: log);
        // The sound device opens on a worker while the saved data is read; it is waited for before this thread
        // first calls raylib, since raylib's log level, which opening it changes for a moment, is one for the process.
        var opening = Task.Run(() => RaylibAudioBackend.Create(app.Log));
        // The fonts' glyphs are rasterised on a worker while the window opens; the first frame only uploads them.
        FontCache.Prepare();
        StartupTrace.Mark("app");
        // The icon is not needed for the first frame: drawn on a worker thread, put on the window once ready.
        Task<Engine.Rendering.Texture>? icon = Task.Run(AppIcon.RenderForWindow);

        var system = new SystemClock();
        DateTime startUtc = DateTime.UtcNow;
        TimeSpan offset = TimeZoneInfo.Local.GetUtcOffset(startUtc);
        int seed = options.Seed ?? startUtc.Millisecond;
        BackgroundCrashes.Install(dataFolder, seed);
        var ads = AdsSetting.ForRun(options);
        // Every run is recorded, so the saved data it starts from is always kept.
        byte[] savedData = RunRecording.SavedDataIn(dataFolder);
        var historyLoad = Task.Run(() => RunHistory.Load(dataFolder, app.Log));
        using var store = new FileSettingsStore(dataFolder, log: app.Log);
        StartupTrace.Mark("store");
        // The player's own window reaches a score service, when one is set; everything it does there runs in the
        // background, and its file is read on a worker while the window opens.
        var linking = Task.Run(() => new LeaderboardLink(dataFolder, TimeSpan.FromSeconds(10), () => DateTime.UtcNow, app.Log));
        var notice = new StoreNotice(store);
        using var audio = opening.GetAwaiter().GetResult();
        StartupTrace.Mark("audio");
        // The game scene is built on a worker thread while the window opens: it draws nothing until the first
        // frame, and the scene touches no window.
        var building = Task.Run(() => GameSession.Start(store, audio, app, seed, startUtc, offset,
            new GameOptions { Autopilot = options.Autopilot, Ghost = options.Ghost, Ads = ads, History = historyLoad.GetAwaiter().GetResult(), Leaderboard = linking.GetAwaiter().GetResult() }, options.Scene));
        (int, int)? requested = options.WindowWidth is { } w && options.WindowHeight is { } h ? (w, h) : null;
        var launch = LaunchDisplay.Read(store);
        var remembered = WindowMemory.Read(dataFolder);
        // The stored choice, where there is one, overrides the window's memory; the command line overrides both.
        if (remembered is not null && launch.FullScreen is { } storedFull) remembered = remembered with { Fullscreen = storedFull };
        bool fullscreen = options.Fullscreen || (remembered is null && launch.FullScreen == true);
        var placement = WindowSetup.Open(Title, requested, fullscreen, remembered, launch.WindowFlags(), app.Log,
            GraphicsChoice.IsAutomatic(launch.AntiAliasing));
        StartupTrace.Mark("window");
        using var leaderboard = linking.GetAwaiter().GetResult();
        // Waited for on every path, so that nothing runs on the store and the sound device once they are gone.
        var session = building.GetAwaiter().GetResult();
        StartupTrace.Mark("scene");
        if (audio is RaylibAudioBackend device) device.Load(GameContent.Shared.Sounds.All);
        else
        {
            // Without a sound device nothing reads the samples: only their length counts.
            foreach (var clip in GameContent.Shared.Sounds.All) clip.ReleaseSamplesWhenMade();
        }
        if (placement is null)
        {
            log.WriteLine("Contrail could not open a window on this display.");
            return 1;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        X11WindowLoss.Install();
        var world = session.World;
        var display = new DisplayControl();
        display.Opened(world.Display, launch.VSync);
        display.Apply(world.Display);
        using var stateTrace = StateTrace.FromEnvironment(app.Log);
        var inputTrace = InputTrace.FromEnvironment(app.Log);
        var controlTrace = ControlTrace.FromEnvironment(app.Log);
        var memoryTrace = MemoryTrace.FromEnvironment(app.Log);
        var focus = new FocusWatch();
        var cursor = new CursorHider();
        LayoutTour.InstallFromEnvironment(world, app);
        var tracker = new WindowTracker(placement.Value.Bounds);
        // The anti-aliasing the window was made with; a new choice makes a new window (see ReopenWindow).
        int windowAntiAliasing = launch.AntiAliasing;
        bool hardwareRenderer = GraphicsChoice.AutomaticWantsMultisampling(GraphicsChoice.Renderer());
        Engine.Rendering.Texture? iconPicture = null;
        var scene = new WindowScene(world, app, () => notice.Current(system.RealSeconds));
        var gameOptions = session.Game.Options;
        var header = RunRecording.Header(AppVersion.Text, seed, startUtc, offset, options.Scene, gameOptions, savedData);
        // A second copy on the same folder saves nothing, and keeps no runs either.
        var history = gameOptions.History!;
        SessionRecorder? runs = store.IsReadOnly ? null : SessionRecorder.Start(dataFolder, header, history, app.Log);
        ReplayRecorder? recorder = null;
        if (options.RecordTo is { } recordPath)
        {
            try
            {
                recorder = ReplayRecorder.Start(recordPath, header);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                app.Log($"Cannot record the run to {recordPath}: {e.Message}");
                return 1;
            }
        }

        // Made once, before the first frame: every step of every frame goes through it to both recorders.
        void RecordStep(ReplayFrame frame)
        {
            recorder?.Record(frame);
            runs?.AfterFrame(frame, session.Game);
        }
        Action<ReplayFrame> recordStep = RecordStep;

        double lastReal = system.RealSeconds;
        int hostFrames = 0;
        // Garbage is counted once the first seconds of play, which load and grow the pools, are over: seconds of
        // game time from the first frame shown, since a loaded machine takes long to open the window and then runs
        // the game slower than the clock; at the latest halfway from that frame to the quit time.
        double warmUpUntil = double.PositiveInfinity;
        double warmUpGameTime = double.PositiveInfinity;
        var garbage = new AllocationMeter();
        var intervals = new FrameIntervals();
        var runWatch = System.Diagnostics.Stopwatch.StartNew();
        bool captured = false;
        bool minimised = false;
        bool pauseForFocus = false;
        // Runs paused because the window lost the focus: a copy standing still says why, in its log and its last line.
        int focusPauses = 0;
        // Start-up leaves its garbage on the large-object heap (the music's float copy once the device has its
        // own, or when there is none), and the game makes none afterwards, so nothing would ever collect it: one
        // full collection does, once the music is let go, unless the measured span has begun already.
        var music = GameContent.Shared.Sounds.Background;
        bool startupCollected = false;
        // Read once, before the first frame: the pictures of earlier launches are never written over.
        int pictures = PictureNumbers.Highest(dataFolder);
        try
        {
            while (!Raylib.WindowShouldClose() && !app.QuitRequested && !quit.Requested && !X11WindowLoss.WindowLost)
            {
                double now = system.RealSeconds;
                // A frame shorter than any the score service takes (an unlimited frame rate on a fast machine)
                // waits out the rest of its shortest length first.
                while (now - lastReal < FrameSteps.Shortest)
                {
                    Raylib.WaitTime(FrameSteps.Shortest - (now - lastReal));
                    now = system.RealSeconds;
                }
                float realDelta = (float)(now - lastReal);
                lastReal = now;
                inputTrace?.Observe();
                // A run pauses behind its pause screen when the window goes out of sight.
                if (focus.LostThisFrame()) pauseForFocus = true;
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
                // Read before the mode changes: the window's new size is known only once the events have been polled.
                tracker.Update();
                // The full-screen key (F11, as desktop programs have it) switches between the window and the monitor.
                if (RaylibDevice.WasPressed(world.Input.Bindings, InputAction.FullScreen)) world.Display.FullScreen = !world.Display.FullScreen;
                display.Apply(world.Display);
                if (Raylib.IsKeyPressed(KeyboardKey.F3)) scene.Stats.Toggle();
                scene.Stats.BeginFrame();
                // The screenshot key (F12) keeps a picture of the window in the data folder.
                if (RaylibDevice.WasPressed(world.Input.Bindings, InputAction.Screenshot)) app.RequestScreenCapture(PictureNumbers.PathOf(dataFolder, ++pictures));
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
                if (!startupCollected && !garbage.Started && music.SamplesReleased)
                {
                    startupCollected = true;
                    // Compacting and handing the freed memory back to the system: measured 6-7 ms, once, on the
                    // start screen, for about 5 MB less resident than a background collection leaves.
                    GC.Collect(2, GCCollectionMode.Aggressive, blocking: true, compacting: true);
                }
                if (!garbage.Started && (now >= warmUpUntil || world.Time.Time >= warmUpGameTime))
                {
                    garbage.Start(session.Game.PooledObjects());
                    stateTrace?.Measuring();
                }
                RaylibInput.Poll(world.Input, sh);
                // Losing the focus reaches the game as its pause key, so a recording pauses where the run did.
                if (pauseForFocus)
                {
                    pauseForFocus = false;
                    if (session.Game.IsFlying)
                    {
                        focusPauses++;
                        app.Log("The window lost the focus: the run is paused until the player resumes it");
                    }
                    if (session.Game.PausePhase != Contrail.Game.UI.PausePhase.Paused) world.Input.SetKey(Engine.Input.Key.Pause, true);
                }
                cursor.Update(session.Game.IsFlying, world.Input);
                // The wall clock is read once a frame, so a daily reward sees the real time after a pause.
                var utcNow = DateTime.UtcNow;
                // A hitch is flown as short steps, each recorded as a frame of its own (see FrameSteps).
                session.RunHostFrame(realDelta, utcNow, sw, sh, scene.Draw, recordStep);
                garbage.EndFrame(session.Game.PooledObjects());
                stateTrace?.Observe(session.Game.PausePhase);
                controlTrace?.Observe(world, session.Game.IsFlying);
                memoryTrace?.Observe(now);
                scene.Stats.EndFrame(world, realDelta);
                // Pacing is measured from one frame shown to the next, paused ones too, once the warm-up is over.
                if (garbage.Started) intervals.Mark();
                if (captureNow) captured = true;
                if (hostFrames == 0 && StartupTrace.Enabled)
                {
                    StartupTrace.Mark("frame");
                    app.Log($"first frame {SinceProcessStart():F0} ms after process start; {StartupTrace.Report()}; renderer {GraphicsChoice.Renderer()}, " +
                        $"multisampling {(Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? "4x" : "off")}");
                }
                // Once the first frame is on screen, the models not yet seen go up to the GPU.
                if (hostFrames == 0)
                {
                    scene.PreloadModels(GameContent.Shared.Models.AllMeshes());
                    double shown = system.RealSeconds;
                    warmUpUntil = shown + ((options.QuitAfter ?? double.PositiveInfinity) - shown) / 2;
                    warmUpGameTime = world.Time.Time + WarmUpSeconds;
                }
                hostFrames++;
                if (icon is { IsCompleted: true })
                {
                    if (icon.IsCompletedSuccessfully)
                    {
                        iconPicture = icon.Result;
                        AppIcon.SetWindowIcon(iconPicture);
                    }
                    icon = null;
                }
                if (world.Display.AntiAliasing != windowAntiAliasing && !ReopenWindow()) break;
                // A wish to watch the run just ended waits the moment it takes to be handed over.
                if (!session.Game.Runs.Ending && session.Game.Watch.TryTake(out var wanted) && Watch(wanted, null)) break;
                if (session.Game.Watch.TryTakeDownloaded(out var fetched) && Watch(null, fetched)) break;
                if (options.QuitAfter is { } quitAt && now >= quitAt) break;
            }
        }
        catch (Exception e)
        {
            runs?.Dispose();
            var lines = CrashHandling.Handle(e, dataFolder, store, session.Game, seed, world.Time.FrameCount, recorder, log, DateTime.UtcNow);
            store.Close(TimeSpan.Zero);
            CrashScreen.Show(lines, options.QuitAfter, () => quit.Requested || X11WindowLoss.WindowLost);
            Raylib.CloseWindow();
            return CrashHandling.ExitCode;
        }
        if (quit.Signal is { } signal) app.Log($"Quitting on {signal}");
        if (!Raylib.IsWindowReady()) app.Log("No window could be opened again; quitting");
        if (X11WindowLoss.WindowLost) app.Log("The window was closed from outside; quitting");
        garbage.Stop();

        // Multisampling is fixed for a window's life, so turning it on closes the window at the end of the frame
        // and opens one in its place, as it was; everything the GPU held is dropped and uploads again as it is
        // drawn. The game, its sound and its input are untouched. False when no window could be opened.
        bool ReopenWindow()
        {
            int wanted = world.Display.AntiAliasing;
            bool multisampled = Raylib.IsWindowState(ConfigFlags.Msaa4xHint);
            bool wantsMultisampling = (GraphicsChoice.FlagsFor(wanted) & ConfigFlags.Msaa4xHint) != 0 ||
                (GraphicsChoice.IsAutomatic(wanted) && hardwareRenderer);
            windowAntiAliasing = wanted;
            if (wantsMultisampling == multisampled) return true;
            // Raylib keeps the multisampling flag for every later window once it is set, so a window without
            // it can only be had at the next start.
            if (!wantsMultisampling)
            {
                app.Log("Anti-aliasing off takes effect when the game next starts");
                return true;
            }
            session.Game.PauseRun();
            var vsync = world.Display.VSync ? ConfigFlags.VSyncHint : default;
            bool statsShown = scene.Stats.Shown;
            cursor.Show();
            scene.Dispose();
            var reopened = WindowReopen.Reopen(Title, tracker.Memory(), ConfigFlags.Msaa4xHint | vsync, automatic: false, app.Log);
            scene = new WindowScene(world, app, () => notice.Current(system.RealSeconds));
            if (reopened is null)
            {
                // Raylib keeps asking for multisampling from here on, so no window can be had in this run; the
                // game quits the ordinary way, saved, and the next start opens without it.
                app.Log("This display offers no multisampling: anti-aliasing is set back to off");
                Game.Settings.SettingsManager.Instance?.SetAntiAliasing(0);
                return false;
            }
            Raylib.SetExitKey(KeyboardKey.Null);
            X11WindowLoss.Install();
            if (iconPicture is not null) AppIcon.SetWindowIcon(iconPicture);
            display = new DisplayControl();
            display.Opened(world.Display, world.Display.VSync);
            display.Apply(world.Display);
            if (statsShown) scene.Stats.Toggle();
            scene.PreloadModels(GameContent.Shared.Models.AllMeshes());
            app.Log($"The window opened again with multisampling {(Raylib.IsWindowState(ConfigFlags.Msaa4xHint) ? "4x" : "off")} " +
                $"({GraphicsChoice.Samples()} samples a pixel)");
            lastReal = system.RealSeconds;
            return true;
        }

        // Plays a kept run, then goes on with a fresh session on the saved game as it is; true when the window closed meanwhile.
        bool Watch(RunEntry? wanted, string? fetched)
        {
            if (fetched is not null)
            {
                // A fetched run is played from its temporary file, which goes once the player has it open.
                var downloaded = WatchPlayer.OpenDownloaded(fetched, ads, app, out var fetchProblem);
                LeaderboardLink.TryDelete(fetched);
                if (downloaded is null)
                {
                    app.Log($"Cannot watch the fetched run: {fetchProblem}");
                    app.Notify("This run's replay could not be played");
                    return false;
                }
                return Play(downloaded, "a run from the leaderboard");
            }
            if (runs is null)
            {
                app.Notify("Runs are not kept while another copy of Contrail has the data folder");
                return false;
            }
            // The run that just ended may still be on its way to the disk.
            if (wanted is null && !runs.WaitForRuns(session.Game.Runs.Finished, TimeSpan.FromSeconds(3))) app.Log("The last run was not yet kept when asked to watch it");
            var entry = wanted ?? history.Latest;
            if (entry is null) return false;
            // The live session ends here, as at quit: its store saved, its recorder closed, its sound stopped.
            recorder?.Finish(ReplayOutcome.Of(recorder.Frames, session.Game.EndReport(), crashed: false));
            recorder = null;
            var sounds = new List<Engine.Audio.AudioSource>();
            world.FindObjectsOfType(sounds);
            foreach (var sound in sounds) sound.Stop();
            var player = WatchPlayer.Open(dataFolder, entry, ads, app, out var problem);
            if (player is null)
            {
                app.Log($"Cannot watch the run: {problem}");
                app.Notify("This run's replay could not be played");
                return false;
            }
            return Play(player, $"run {entry.RunNumber} of {entry.Replay}");
        }

        bool Play(WatchPlayer player, string what)
        {
            // The live session ends here, as at quit: its store saved, its recorder closed, its sound stopped.
            recorder?.Finish(ReplayOutcome.Of(recorder.Frames, session.Game.EndReport(), crashed: false));
            recorder = null;
            var sounds = new List<Engine.Audio.AudioSource>();
            world.FindObjectsOfType(sounds);
            foreach (var sound in sounds) sound.Stop();
            runs?.Settle(session.Game);
            session.Game.Shutdown();
            runs?.Close(TimeSpan.FromSeconds(5));
            store.Save();
            app.Log($"Watching {what}");
            bool closed = false;
            using (player)
            {
                while (true)
                {
                    double at = system.RealSeconds;
                    if (Raylib.WindowShouldClose() || app.QuitRequested || quit.Requested || (options.QuitAfter is { } end && at >= end))
                    {
                        closed = true;
                        break;
                    }
                    if (!captured && options.CaptureAfter is { } shot && at >= shot && options.CaptureTo is not null)
                    {
                        app.RequestScreenCapture(options.CaptureTo);
                        captured = true;
                    }
                    inputTrace?.Observe();
                    if (!player.Frame()) break;
                }
            }
            scene.Dispose();
            startUtc = DateTime.UtcNow;
            offset = TimeZoneInfo.Local.GetUtcOffset(startUtc);
            seed = startUtc.Millisecond;
            savedData = RunRecording.SavedDataIn(dataFolder);
            session = GameSession.Start(store, audio, app, seed, startUtc, offset, gameOptions, options.Scene);
            world = session.World;
            display.Opened(world.Display, launch.VSync);
            scene = new WindowScene(world, app, () => notice.Current(system.RealSeconds));
            header = RunRecording.Header(AppVersion.Text, seed, startUtc, offset, options.Scene, gameOptions, savedData);
            runs = store.IsReadOnly ? null : SessionRecorder.Start(dataFolder, header, history, app.Log);
            stateTrace?.Follow();
            app.Log(closed ? "The window closed during a replay" : "Left the replay");
            // The new session opens on the start screen, as a launch does: anything the host opened for the
            // player would not be in the session's recording.
            lastReal = system.RealSeconds;
            return closed;
        }
        runs?.Settle(session.Game);
        bool pausedAtEnd = session.Game.IsPaused;
        var report = session.Game.Report();
        bool recordingWhole = recorder?.Finish(ReplayOutcome.Of(recorder.Frames, session.Game.EndReport(), crashed: false)) ?? true;
        session.Game.Shutdown();
        // One deadline for everything quitting waits on, however many things the disk is slow to take.
        var quitting = System.Diagnostics.Stopwatch.StartNew();
        TimeSpan Left() => FileSettingsStore.SavePatience - quitting.Elapsed is { Ticks: > 0 } left ? left : TimeSpan.Zero;
        runs?.Close(TimeSpan.FromSeconds(Math.Min(5, Left().TotalSeconds)));
        if (!app.WaitForCaptures(TimeSpan.FromSeconds(Math.Min(5, Left().TotalSeconds)))) app.Log("A screen capture was still being written at quit");
        bool saving = !store.IsReadOnly;
        bool onDisk = store.Close(Left());
        // A copy that saves nothing leaves the window's place to the copy that does.
        if (saving)
        {
            var memory = tracker.Memory();
            var remembering = Task.Run(() => memory.Write(dataFolder, app.Log));
            if (!remembering.Wait(Left())) app.Log("The window's place was not remembered: the disk did not answer in time.");
        }
        scene.Dispose();
        if (Raylib.IsWindowReady()) Raylib.CloseWindow();
        double ms = hostFrames > 0 ? runWatch.Elapsed.TotalMilliseconds / hostFrames : 0;
        Console.WriteLine(RunReport.Json(world, report, ms, garbage, store.SaveErrors, intervals: intervals,
            window: new RunReport.WindowFacts(hostFrames, ReadOnly: !saving, pausedAtEnd, focusPauses)));
        if (!recordingWhole)
        {
            app.Log($"The recording {recorder!.Path} is not whole: {recorder.Failure}");
            return 1;
        }
        if (saving && !onDisk)
        {
            app.Log($"The last save did not reach the disk: this run's progress is not saved in {store.FilePath}.");
            return 1;
        }
        if (options.CaptureTo is not null && app.CapturesWritten == 0)
        {
            Console.Error.WriteLine($"No screenshot was written to {options.CaptureTo}.");
            return 1;
        }
        return 0;
    }

    private static double SinceProcessStart() =>
        (DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime).TotalMilliseconds;

    /// <summary>Plays a recorded run in the window at the recorded size; live input only closes the window.</summary>
    public static int Replay(CommandLineOptions options, string dataFolder, ReplayFile file, QuitSignals quit)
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
        if (audio is RaylibAudioBackend device) device.Load(GameContent.Shared.Sounds.All);
        var playback = new ReplayPlayback(file, session);
        var scene = new WindowScene(session.World, app, notice: null);
        var garbage = new AllocationMeter();
        garbage.Start(session.Game.PooledObjects());
        var watch = System.Diagnostics.Stopwatch.StartNew();
        bool captured = false;
        while (!playback.Done && !Raylib.WindowShouldClose() && !quit.Requested)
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
            if (options.QuitAfter is { } quitAt && watch.Elapsed.TotalSeconds >= quitAt) break;
        }
        watch.Stop();
        garbage.Stop();
        session.Game.Shutdown();
        if (!app.WaitForCaptures(TimeSpan.FromSeconds(5))) app.Log("A screen capture was still being written at quit");
        scene.Dispose();
        Raylib.CloseWindow();
        return ReplayRunner.Finish(playback, watch.Elapsed.TotalMilliseconds, garbage, saveErrors: 0);
    }
}
