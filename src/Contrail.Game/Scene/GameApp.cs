using Contrail.Engine.Core;
using Contrail.Game.Run;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;
using Contrail.Game.Ads;
using Contrail.Game.Ads.Simulated;
using Contrail.Game.History;

namespace Contrail.Game.Scene;

/// <summary>The game as a host sees it: registers its scenes on a world, starts the first and reports.</summary>
public sealed class GameApp
{
    private readonly World _world;

    private GameApp(World world, GameOptions options, AdSdks ads, RunTally tally)
    {
        _world = world;
        Options = options;
        Ads = ads;
        Runs = tally;
        WatchRequests.Current = Watch;
    }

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
    public void Start(string? sceneName = null) => _world.Scenes.LoadNow(sceneName ?? GameScene.Name);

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
