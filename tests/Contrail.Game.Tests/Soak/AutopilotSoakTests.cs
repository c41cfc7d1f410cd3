using Contrail.Game.Run;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;

namespace Contrail.Game.Tests.Soak;

public class AutopilotSoakTests
{
    private const int FramesPerSecond = 60;

    // What is left once the pools have grown is the HUD's text: a new string each time a number shown changes
    // (the clock and the best time every second, the missile and coin counts as they move), about 3 bytes a
    // frame. The smallest object is 24 bytes, so anything made every frame, or every second frame, goes over.
    private const double MaxBytesPerFrame = 8.0;

    private static int PooledObjects(GameManager gm) =>
        gm.listMissilesControl.Count + gm.listMissileExplosion.Count + gm.listCoin.Count + gm.listMine.Count +
        gm.listShield.Count + gm.listBoost.Count + gm.listMagnet.Count + gm.listCoinDoubler.Count + gm.listClouds.Count;

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_autopilot_starts_the_next_run_after_each_game_over_and_keeps_playing(bool videosReady)
    {
        var h = GameHarness.Start(autopilot: true, ads: videosReady ? Contrail.Game.Tests.Ads.AdTestKit.Fill : null);
        var errors = new List<string>();
        h.World.Error += (where, e) => errors.Add($"{where}: {e}");
        int offers = 0;
        GameManager.GameStateChanged += s => offers += s == GameState.Revive ? 1 : 0;
        h.Step(20 * 60 * FramesPerSecond);
        Assert.Empty(errors);
        Assert.Equal(videosReady, offers > 0);
        int deaths = Contrail.Game.Player.PlayerController.Deaths;
        int revives = Contrail.Game.Ads.AdManager.Instance!.RevivesGranted;
        Assert.True(deaths >= 2, $"{deaths} crashes in 20 minutes");
        // Every offer was taken and its video watched: the run flew on. Every other crash ended its run and the
        // next one started 1.5 s later.
        Assert.Equal(offers, revives);
        Assert.InRange(GameManager.Runs, deaths - revives, deaths - revives + 1);
        Assert.True(ScoreManager.Instance!.BestScore > 0);
    }

    // Ghost mode keeps one run going, so what is measured is the steady state of a long run.
    [Fact]
    public void Three_minutes_on_the_autopilot_keep_the_pools_bounded_score_every_second_and_make_no_garbage_per_frame()
    {
        var h = GameHarness.Start(autopilot: true, ghost: true);
        var errors = new List<string>();
        h.World.Error += (where, e) => errors.Add($"{where}: {e}");
        // A window's renderer reads the draw lists every frame, and reading them packs them.
        h.Host.Draw = () => _ = h.World.Drawing.Renderers.Length;
        Assert.Equal(GameState.Playing, h.Game.GameState);
        double playStart = h.World.Time.Time;

        // Half a second past the whole minutes, so the score's tick is never on the boundary.
        h.Step(2 * 60 * FramesPerSecond + FramesPerSecond / 2);
        // The test's audio recorder keeps every call; emptied, it has room for the last minute and its growth is not counted.
        h.Audio.Entries.Clear();
        var frameBytes = new long[60 * FramesPerSecond];
        var poolGrew = new bool[frameBytes.Length];
        int pooled = PooledObjects(h.Game);
        long last = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < frameBytes.Length; i++)
        {
            h.Step();
            long now = GC.GetAllocatedBytesForCurrentThread();
            frameBytes[i] = now - last;
            int pooledNow = PooledObjects(h.Game);
            poolGrew[i] = pooledNow != pooled;
            pooled = pooledNow;
            last = GC.GetAllocatedBytesForCurrentThread();
        }

        Assert.Empty(errors);
        var gm = h.Game;
        Assert.Equal(GameState.Playing, gm.GameState);
        Assert.Equal((int)Math.Floor(h.World.Time.Time - playStart), ScoreManager.Instance!.Score);
        Assert.Equal(180, ScoreManager.Instance.Score);
        Assert.True(CoinManager.Instance!.Coins > 0, "the autopilot collected no coin");
        Assert.True(MissileController.count > 0, "no missile was launched");

        // A pickup is copied only when every copy is out and fewer than the cap are, so a pool never passes its cap.
        Assert.InRange(gm.listCoin.Count, 1, gm.maxActiveCoins);
        Assert.InRange(gm.listMine.Count, 0, gm.maxActiveMines);
        Assert.InRange(gm.listShield.Count, 0, gm.maxActiveShields);
        Assert.InRange(gm.listBoost.Count, 0, gm.maxActiveBoosts);
        Assert.InRange(gm.listMagnet.Count, 0, gm.maxActiveMagnets);
        Assert.InRange(gm.listCoinDoubler.Count, 0, gm.maxActiveCoinDoubler);
        Assert.InRange(gm.listClouds.Count, 1, gm.maxActiveClouds);
        // Missiles are pooled by kind, each kind up to the cap.
        Assert.InRange(gm.listMissilesControl.Count, 1, gm.missiles.Length * gm.maxActiveMissile);
        // An explosion lives 0.7 s; in that time at most the missiles and mines out can explode, and a few more launch.
        Assert.InRange(gm.listMissileExplosion.Count, 1, gm.maxActiveMissile + gm.maxActiveMines + 4);

        // A pool may still take on a copy now and then (a kind of pickup that seldom comes); those frames are the
        // pools growing, not garbage.
        long steady = 0, grown = 0;
        int allocating = 0;
        for (int i = 0; i < frameBytes.Length; i++)
        {
            if (poolGrew[i]) grown += frameBytes[i];
            else steady += frameBytes[i];
            if (frameBytes[i] > 0 && !poolGrew[i]) allocating++;
        }
        double perFrame = steady / (double)frameBytes.Length;
        Assert.True(perFrame <= MaxBytesPerFrame,
            $"{steady} bytes in the last minute ({perFrame:F1} a frame, {allocating} frames allocated; {grown} more where a pool grew)");
    }
}
