/*
 * Builds a playable game without window or sound device, so that tests can drive it frame by
 * frame. Start wires a manual clock, settings store, recording audio and seed into a world,
 * installs and starts the app on it, and runs one frame before handing back the harness. Tests
 * then advance time through the step methods and look at the scene, store or recorded audio.
 */
using Contrail.Engine.Audio;
using Contrail.Engine.Core;
using Contrail.Engine.Hosting;
using Contrail.Engine.Services;
using Contrail.Engine.Storage;
using Contrail.Engine.Timing;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.Run;
using Contrail.Game.Player;
using Contrail.Game.Scene;

namespace Contrail.Game.Tests;

/// <summary>The real game scene on the headless host, with a memory store and recording audio.</summary>
internal sealed class GameHarness
{
    private GameHarness(HeadlessHost host, RecordingAudioBackend audio, ISettingsStore store, GameApp app)
    {
        Host = host;
        Audio = audio;
        Store = store;
        App = app;
    }

    public HeadlessHost Host { get; }
    public World World => Host.World;
    public RecordingAudioBackend Audio { get; }
    public ISettingsStore Store { get; }
    public GameApp App { get; }
    /// <summary>
    /// Read from a static instance at each access, not held by the harness, so after a second Start
    /// it may no longer refer to this harness's scene. The same goes for Player.
    /// </summary>
    public GameManager Game => GameManager.Instance!;
    public PlayerController Player => PlayerController.Instance!;

    /// <summary>
    /// The hooks run at fixed moments: before sees the store before the world exists, beforeScene
    /// runs after the app is installed but not started, and beforeFirstFrame runs after the start
    /// but before any frame.
    /// </summary>
    public static GameHarness Start(ISettingsStore? store = null, bool startAtOnce = false, int seed = 1,
        Action<ISettingsStore>? before = null, Action? beforeScene = null, bool autopilot = false,
        bool ghost = false, AdNetworkSettings? ads = null, Action<GameApp>? beforeFirstFrame = null,
        Contrail.Game.History.RunHistory? history = null, Contrail.Game.Leaderboard.LeaderboardLink? leaderboard = null)
    {
        // The world and the host must share this clock, as the host's steps are what moves the
        // world's time.
        var clock = new ManualClock();
        // Passing the store of an earlier harness lets a test check what survives a restart.
        store ??= new MemorySettingsStore();
        before?.Invoke(store);
        var audio = new RecordingAudioBackend();
        // A fresh GUID keeps parallel or repeated runs from sharing files.
        var folder = Path.Combine(Path.GetTempPath(), "contrail-game-tests", Guid.NewGuid().ToString("N"));
        var world = new World(new WorldServices
        {
            Clock = clock,
            Store = store,
            Audio = audio,
            App = new HeadlessAppServices(folder, TextWriter.Null),
            Seed = seed,
        });
        var app = GameApp.Install(world, new GameOptions
        {
            StartAtOnce = startAtOnce,
            Autopilot = autopilot,
            Ghost = ghost,
            Ads = ads,
            History = history,
            Leaderboard = leaderboard,
        });
        beforeScene?.Invoke();
        app.Start();
        beforeFirstFrame?.Invoke(app);
        var host = new HeadlessHost(world, clock);
        host.Step();
        return new GameHarness(host, audio, store, app);
    }

    /// <summary>
    /// The cast holds because Start puts this type into the world services.
    /// </summary>
    public HeadlessAppServices AppServices => (HeadlessAppServices)World.App;

    public void Step(int frames = 1) => Host.Step(frames);

    public void StepSeconds(double seconds) => Host.StepSeconds(seconds);

    /// <summary>Starts the run as the start button would.</summary>
    public void Play()
    {
        // Goes through the real button so its handler is tested too, then runs a frame for the
        // scene to react.
        Contrail.Game.UI.UIManager.Instance!.playBtn!.GetComponent<Contrail.Engine.UI.Button>()!.Submit();
        Step();
    }
}
