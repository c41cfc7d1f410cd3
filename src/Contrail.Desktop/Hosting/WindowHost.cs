using Contrail.Desktop.Input;
using Contrail.Desktop.Options;
using Contrail.Desktop.Platform;
using Contrail.Desktop.Rendering;
using Contrail.Engine.Core;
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

    public static int Run(CommandLineOptions options, string dataFolder)
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.SetConfigFlags(ConfigFlags.ResizableWindow | ConfigFlags.VSyncHint);
        int w = options.WindowWidth ?? WindowSize.DefaultWidth;
        int h = options.WindowHeight ?? WindowSize.DefaultHeight;
        Raylib.InitWindow(w, h, Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Contrail could not open a window on this display.");
            return 1;
        }
        if (options.WindowWidth is null)
        {
            int monitor = Raylib.GetCurrentMonitor();
            var (fw, fh) = WindowSize.FitPortrait(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            if (fw != w || fh != h)
            {
                Raylib.SetWindowSize(fw, fh);
                Raylib.SetWindowPosition(Math.Max(0, (Raylib.GetMonitorWidth(monitor) - fw) / 2),
                    Math.Max(0, (Raylib.GetMonitorHeight(monitor) - fh) / 2));
            }
        }
        if (options.Fullscreen)
        {
            // Borderless over the whole monitor keeps its native mode, unlike a video-mode switch.
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleBorderlessWindowed();
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(60);

        var clock = new SystemClock();
        var app = new DesktopAppServices(dataFolder);
        using var store = new FileSettingsStore(dataFolder, log: app.Log);
        var notice = new StoreNotice(store);
        using var audio = RaylibAudioBackend.Create(app.Log);
        var world = new World(new WorldServices
        {
            Clock = clock,
            Store = store,
            Audio = audio,
            App = app,
            Seed = options.Seed ?? clock.Now.Millisecond,
        });
        world.Error += (where, e) => app.Log($"{where}: {e.GetType().Name}: {e.Message}");
        var game = GameApp.Install(world, new GameOptions
        {
            Autopilot = options.Autopilot,
            Ghost = options.Ghost,
            Ads = AdsSetting.ForRun(options, headless: false),
        });
        // Window tests follow the run through its states on the log.
        if (Environment.GetEnvironmentVariable("CONTRAIL_TRACE_STATES") == "1") GameManager.GameStateChanged += s => app.Log($"state {s}");
        game.Start(options.Scene);

        var textures = new TextureCache();
        var worldRenderer = new WorldRenderer(textures);
        var uiRenderer = new UiRenderer(textures)
        {
            DrawBetweenCanvases = (after, upTo) => worldRenderer.DrawBetweenCanvases(world, after, upTo),
        };
        // Made once: a lambda built inside the loop would allocate every frame.
        Action draw = () =>
        {
            Raylib.BeginDrawing();
            worldRenderer.Draw(world);
            uiRenderer.Draw(world);
            ToastOverlay.Draw(app.Toast, (int)world.Drawing.ScreenWidth, (int)world.Drawing.ScreenHeight);
            ToastOverlay.DrawNotice(notice.Current(clock.RealSeconds), (int)world.Drawing.ScreenWidth);
            Raylib.EndDrawing();
            app.CompleteCaptures();
        };
        double lastReal = clock.RealSeconds;
        int frames = 0;
        // Garbage is counted once the first seconds, which load and grow the pools, are over.
        double warmUpUntil = Math.Min(WarmUpSeconds, (options.QuitAfter ?? double.PositiveInfinity) / 2);
        var garbage = new AllocationMeter();
        var runWatch = System.Diagnostics.Stopwatch.StartNew();
        bool captured = false;
        int pictures = 0;
        while (!Raylib.WindowShouldClose() && !app.QuitRequested)
        {
            double now = clock.RealSeconds;
            float realDelta = (float)(now - lastReal);
            lastReal = now;
            if (Raylib.IsWindowMinimized())
            {
                // Nothing to see: wait for the window to come back without running the game.
                Raylib.PollInputEvents();
                Raylib.WaitTime(0.05);
                lastReal = clock.RealSeconds;
                continue;
            }
            // F11, as desktop programs do, switches between the window and the whole monitor.
            if (Raylib.IsKeyPressed(KeyboardKey.F11)) Raylib.ToggleBorderlessWindowed();
            // F12 keeps a picture of the window in the data folder.
            if (Raylib.IsKeyPressed(KeyboardKey.F12)) app.RequestScreenCapture(Path.Combine(dataFolder, $"contrail-{++pictures}.png"));
            int sw = Raylib.GetScreenWidth();
            int sh = Raylib.GetScreenHeight();
            world.Drawing.ScreenWidth = sw;
            world.Drawing.ScreenHeight = sh;
            RaylibInput.Poll(world.Input, sh);
            if (world.Time.TargetFrameRate > 0) Raylib.SetTargetFPS(world.Time.TargetFrameRate);

            if (!garbage.Started && now >= warmUpUntil) garbage.Start(game.PooledObjects());
            bool captureNow = !captured && options.CaptureAfter is { } after && now >= after && options.CaptureTo is not null;
            if (captureNow) app.RequestScreenCapture(options.CaptureTo!);
            world.RunFrame(realDelta, realDelta, draw);
            if (captureNow) captured = true;
            garbage.EndFrame(game.PooledObjects());
            if (frames == 0 && Environment.GetEnvironmentVariable("CONTRAIL_TRACE_STARTUP") == "1")
            {
                var sinceStart = DateTime.Now - System.Diagnostics.Process.GetCurrentProcess().StartTime;
                app.Log($"first frame {sinceStart.TotalMilliseconds:F0} ms after process start");
            }
            frames++;
            if (options.QuitAfter is { } quit && now >= quit) break;
        }
        var report = game.Report();
        game.Shutdown();
        if (!app.WaitForCaptures(TimeSpan.FromSeconds(5))) app.Log("A screen capture was still being written at quit");
        worldRenderer.Dispose();
        uiRenderer.Dispose();
        textures.Dispose();
        store.Dispose();
        Raylib.CloseWindow();
        double ms = frames > 0 ? runWatch.Elapsed.TotalMilliseconds / frames : 0;
        Console.WriteLine(RunReport.Json(world, report, ms, garbage, store.SaveErrors));
        if (options.CaptureTo is not null && app.CapturesWritten == 0)
        {
            Console.Error.WriteLine($"No screenshot was written to {options.CaptureTo}.");
            return 1;
        }
        return 0;
    }
}
