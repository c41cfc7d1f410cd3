using Contrail.Engine.Core;
using Contrail.Game.Run;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;
using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.History;
using Contrail.Game.Replays;

namespace Contrail.Game.Scene;

/// <summary>The game as a host sees it: registers its scenes on a world, starts the first and reports.</summary>
public sealed class GameApp
{
    private readonly World _world;

    private bool _started;
    private RunStartCapture? _runStart;
    private bool _endedAtUnload;
    private GameReport _unloadReport;
    private int _unloadFrame = -1;

    private GameApp(World world, GameOptions options, AdSdks ads, RunTally tally)
    {
        _world = world;
        Options = options;
        Ads = ads;
        Runs = tally;
        WatchRequests.Current = Watch;
        world.Scenes.Unloading += OnUnloading;
        world.Scenes.Building += OnBuilding;
    }

    /// <summary>The program's counts when this session began: zero for a program start, a run's own for a resumed one.</summary>
    public RunCounts StartCounts { get; private set; }

    /// <summary>
    /// A scene load began: a run that has ended but waits out the score clock's last second is handed over now,
    /// as the load stops that clock, with the game as it stood before the load took the scene away.
    /// </summary>
    private void OnUnloading()
    {
        if (!_started) return;
        _unloadReport = Report();
        _unloadFrame = _world.Time.FrameCount;
        if (!Runs.Ending) return;
        Runs.Settle();
        _endedAtUnload = true;
    }

    /// <summary>Between the old scene and the new one: the next run's start is taken, for its replay to begin at.</summary>
    private void OnBuilding()
    {
        if (!_started) return;
        var carried = RunStart.Capture(_world, Ads, out string? whyNot);
        var clock = _world.Clock;
        _runStart = new RunStartCapture(carried, whyNot, _world.Store.Content(), _world.Time.FrameCount, clock.UtcNow, clock.Now - clock.UtcNow, Report().Counts);
    }

    public int FrameCount => _world.Time.FrameCount;

    /// <summary>The frame of the load that handed over a run not yet taken, if one did.</summary>
    public int? EndedAtUnloadFrame => _endedAtUnload ? _unloadFrame : null;

    /// <summary>The frame of the load that made a run start not yet taken, if one did.</summary>
    public int? RunStartFrame => _runStart?.Frame;

    /// <summary>The run start a load made since the last call, once.</summary>
    public bool TryTakeRunStart(out RunStartCapture start)
    {
        start = _runStart!;
        if (_runStart is null) return false;
        _runStart = null;
        return true;
    }

    /// <summary>
    /// The run that ended since the last call, once, with the report its replay ends on and the frame it ended in:
    /// the frame of a load that handed it over (and the game as it stood before that load), or this frame.
    /// </summary>
    public bool TryTakeFinishedRun(out RunRecord run, out GameReport report, out int frame)
    {
        bool atUnload = _endedAtUnload;
        if (!Runs.TryTakeFinished(out run))
        {
            report = default;
            frame = 0;
            return false;
        }
        _endedAtUnload = false;
        report = atUnload ? _unloadReport : Report();
        frame = atUnload ? _unloadFrame : _world.Time.FrameCount;
        return true;
    }

    /// <summary>
    /// The report a replay of this session ends on after its last frame: as the game stood when that frame's scene
    /// load began, if it made one (the load takes the run's scene away), else as it stands now.
    /// </summary>
    public GameReport EndReport() => _unloadFrame == _world.Time.FrameCount ? _unloadReport : Report();

    public GameOptions Options { get; }

    /// <summary>Every scene <see cref="Install"/> registers, for a host to check a name before it opens anything.</summary>
    public static IReadOnlyList<string> SceneNames { get; } = [GameScene.Name, TestScenes.Probe];

    /// <summary>The simulated ad networks of this program.</summary>
    public AdSdks Ads { get; }

    /// <summary>What each run of this program did, handed out as each one ends.</summary>
    public RunTally Runs { get; }

    /// <summary>Where the screens leave the player's wish to watch a run, for the host to take.</summary>
    public WatchRequests Watch { get; } = new();

    /// <summary>Makes the world ready for a fresh program run of the game.</summary>
    public static GameApp Install(World world, GameOptions options)
    {
        GameStatics.ResetForNewProgram();
        var content = GameContent.Shared;
        var ads = new AdSdks(options.Ads ?? AdNetworkSettings.For(AdFill.Off));
        world.Scenes.Register(GameScene.Name, w => GameScene.Build(w, content, options, ads));
        TestScenes.Register(world, content);
        var tally = new RunTally(world);
        RunTally.Current = tally;
        return new GameApp(world, options, ads, tally);
    }

    /// <summary>Loads the game scene, or another registered one when named.</summary>
    public void Start(string? sceneName = null)
    {
        _world.Scenes.LoadNow(sceneName ?? GameScene.Name);
        _started = true;
    }

    /// <summary>
    /// Starts a new program as a run's start left one: the world and the static counts first, then the scene,
    /// then every surviving service and ad network takes back its state.
    /// </summary>
    /// <exception cref="Replays.ReplayFileException">The carried state is one the game cannot be in.</exception>
    public void Resume(byte[] carried, string? sceneName = null)
    {
        var rest = RunStart.RestoreWorld(_world, carried);
        Start(sceneName);
        RunStart.RestoreParts(_world, Ads, rest);
        StartCounts = Report().Counts;
    }

    /// <summary>A run is being flown or offers its revive: the moments a pause has something to hold.</summary>
    public bool RunInProgress => GameManager.Instance?.GameState is GameState.Playing or GameState.Revive;

    /// <summary>Pauses the run in progress, as the window does when it loses the focus; nothing happens elsewhere.</summary>
    public void PauseRun() => UI.PauseMenu.Instance?.Pause();

    /// <summary>A run is being flown: playing and not paused.</summary>
    public bool IsFlying => GameManager.Instance?.GameState == GameState.Playing && !IsPaused;

    /// <summary>The run is held behind the pause screen.</summary>
    public bool IsPaused => UI.PauseMenu.Instance?.IsPaused ?? false;

    public UI.PausePhase PausePhase => UI.PauseMenu.Instance?.Phase ?? UI.PausePhase.Running;

    public GameReport Report()
    {
        var gm = GameManager.Instance;
        return new GameReport(
            gm?.GameState.ToString() ?? "None",
            ScoreManager.Instance?.Score ?? 0,
            ScoreManager.Instance?.BestScore ?? 0,
            CoinManager.Instance?.Coins ?? 0,
            MissileController.count,
            Player.PlayerController.Instance?.Transform.RotationZ ?? 0f,
            Player.PlayerController.Deaths,
            GameManager.Runs,
            AdManager.Instance?.RevivesGranted ?? 0,
            Ads.InterstitialsShown,
            Player.PlayerController.Instance?.playerCharacter?.GetComponent<CharacterInfo>()?.characterName ?? "",
            Player.PlayerController.Instance?.turningSpeed ?? 0f);
    }

    /// <summary>Members of all the run's pools together, read without allocating: a change means a pool grew.</summary>
    public int PooledObjects()
    {
        var gm = GameManager.Instance;
        if (gm is null) return 0;
        return gm.listMissilesControl.Count + gm.listMissileExplosion.Count + gm.listCoin.Count + gm.listMine.Count +
            gm.listShield.Count + gm.listBoost.Count + gm.listMagnet.Count + gm.listCoinDoubler.Count + gm.listClouds.Count;
    }

    /// <summary>Called once at quit, and by a crash handler, before the store is flushed: every promised coin
    /// arrives, and the ad networks' thread ends.</summary>
    public void Shutdown()
    {
        UI.UIManager.Instance?.SettleRewards();
        CoinManager.Instance?.SettlePromised();
        Ads.Dispose();
    }
}
