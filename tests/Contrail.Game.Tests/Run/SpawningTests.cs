/*
 * Tests how a run chooses, places and pools its pickups, missiles and clouds. Each test starts its
 * own GameHarness, then draws item kinds directly, starts play and steps frames, or asks a pool
 * for objects. The pool methods and the missile coroutine are not public, so they are reached by
 * name through reflection, and renaming one breaks these tests only at run time. Spawn fields have
 * to be set before PlayingGame, because the first pickup is placed inside that call.
 */
using System.Numerics;
using System.Reflection;
using Contrail.Engine.Core;
using Contrail.Game.Run;
using Contrail.Game.Hazards;

namespace Contrail.Game.Tests.Game;

public class SpawningTests
{
    /// <summary>
    /// A name that matches no method makes GetMethod return null and the call fail with a
    /// NullReferenceException. An exception thrown inside the method arrives wrapped in a
    /// TargetInvocationException.
    /// </summary>
    private static T Call<T>(GameManager gm, string name, params object[] args) =>
        (T)typeof(GameManager).GetMethod(name, BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(gm, args)!;

    [Fact]
    public void The_pickup_chain_chooses_each_kind_at_its_compound_probability()
    {
        var h = GameHarness.Start();
        var counts = new int[6];
        const int draws = 400_000;
        for (int i = 0; i < draws; i++) counts[(int)h.Game.ChooseItemKind(h.Player)]++;
        // The figures fit a chain of chances 0.6, 0.6 and four times 0.2, each tried on what the
        // earlier ones left: 0.4 * 0.6 = 0.24, 0.16 * 0.2 = 0.032, 0.128 * 0.2 = 0.0256 and so on.
        // The 0.065536 left at the end goes to the first kind: 0.6 + 0.065536 = 0.665536.
        double[] expected = { 0.665536, 0.24, 0.032, 0.0256, 0.02048, 0.016384 };
        for (int k = 0; k < 6; k++)
        {
            double p = expected[k];
            // The standard deviation of a share over n draws is sqrt(p(1 - p) / n). For p = 0.24
            // that is about 0.000675, so a share from about 0.2366 to 0.2434 passes.
            double sigma = Math.Sqrt(p * (1 - p) / draws);
            Assert.InRange(counts[k] / (double)draws, p - 5 * sigma, p + 5 * sigma);
        }
    }

    [Fact]
    public void A_running_power_up_is_passed_over_like_a_failed_draw()
    {
        var h = GameHarness.Start();
        h.Player.isShieldOn = h.Player.isBoostOn = h.Player.isMagnetOn = h.Player.isCoinDoublerOn = true;
        h.Game.coinFrequency = 0f;
        h.Game.mineFrequency = 0f;
        // At a frequency of 1 a power-up can be passed over only because it is running. The coin
        // is then what remains, even with its own frequency at 0.
        h.Game.shieldFrequency = h.Game.boostFrequency = h.Game.magnetFrequency = h.Game.coinDoublerFrequency = 1f;
        for (int i = 0; i < 100; i++) Assert.Equal(ItemType.Coin, h.Game.ChooseItemKind(h.Player));
        h.Player.isMagnetOn = false;
        Assert.Equal(ItemType.Magnet, h.Game.ChooseItemKind(h.Player));
    }

    [Fact]
    public void The_first_pickup_lands_fifteen_units_ahead_in_the_same_frame_as_play_and_a_kind_at_its_cap_places_nothing()
    {
        var h = GameHarness.Start();
        h.Game.mineFrequency = 0f;
        h.Game.coinFrequency = 1f;
        h.Game.maxActiveCoins = 2;
        h.Game.PlayingGame();
        // No frame has been stepped yet, so the coin must come from PlayingGame itself.
        Assert.Single(h.Game.listCoin);
        var expected = h.Player.Transform.Position2D + new Vector2(0f, 15f);
        Assert.Equal(expected, h.Game.listCoin[0].Transform.Position2D);
        h.StepSeconds(2.1);
        Assert.Equal(2, h.Game.listCoin.Count(c => c.ActiveInHierarchy));
        Assert.Empty(h.Game.listMine);
    }

    [Fact]
    public void Missiles_launch_only_after_the_first_delay_from_outside_the_view_and_never_beyond_the_cap()
    {
        var h = GameHarness.Start();
        h.Game.maxActiveMissile = 3;
        h.Game.PlayingGame();
        Assert.Empty(h.Game.listMissilesControl);
        var cam = h.World.MainCamera!;
        for (int f = 0; f < 60 * 20; f++)
        {
            // The list grows only when the pool makes a new missile. A reused one leaves the count
            // as it was, so the launch point is checked for new missiles.
            int before = h.Game.listMissilesControl.Count;
            h.Step();
            Assert.True(h.Game.listMissilesControl.Count(m => m.GameObject.ActiveInHierarchy) <= 3);
            if (h.Game.listMissilesControl.Count > before)
            {
                var m = h.Game.listMissilesControl[^1];
                // Placed this frame: the launch point is off the view at its left or right edge.
                var v = cam.WorldToViewportPoint(m.Transform.Position);
                // In this pattern "and" binds tighter than "or", so X must lie within 0.01 of 0 or
                // of 1. With the next check, a launch at (0, 1.2) passes while (0.5, 1.2) and (0,
                // 0.5) fail.
                Assert.True(v.X is > -0.01f and < 0.01f or > 0.99f and < 1.01f, $"x {v.X}");
                Assert.True(v.Y < -0.1f || v.Y > 1.1f, $"y {v.Y}");
            }
        }
        Assert.NotEmpty(h.Game.listMissilesControl);
    }

    [Theory]
    [InlineData(29, 3, new[] { 0 })]
    [InlineData(30, 3, new[] { 0, 1 })]
    [InlineData(90, 2, new[] { 0, 1 })]
    public void Missile_kinds_unlock_with_the_score(int score, int templates, int[] kinds)
    {
        var h = GameHarness.Start();
        h.Game.missiles = h.Game.missiles.Take(templates).ToArray();
        h.Game.maxActiveMissile = 1000;
        // A delay of 0.02 fits at most 150 times into the three seconds stepped below, well under
        // the cap of 1000, so the cap cannot hide a kind.
        h.Game.minSpamMissileDelay = h.Game.maxSpamMissileDelay = 0.02f;
        Contrail.Game.Progression.ScoreManager.Instance!.AddScore(score);
        h.Game.PlayingGame();
        h.Game.StopAllCoroutines(); // only the missile spawner is wanted
        var spam = typeof(GameManager).GetMethod("SpamMissiles", BindingFlags.Instance | BindingFlags.NonPublic)!;
        h.Game.StartCoroutine((IEnumerator<object?>)spam.Invoke(h.Game, null)!);
        h.StepSeconds(3);
        var seen = h.Game.listMissilesControl.Select(m => m.difficultyIndex).Distinct().OrderBy(k => k).ToArray();
        Assert.Equal(kinds, seen);
    }

    [Fact]
    public void Pools_reuse_idle_objects_in_order_and_only_grow()
    {
        var h = GameHarness.Start();
        var a = Call<GameObject>(h.Game, "GetCoin");
        var b = Call<GameObject>(h.Game, "GetCoin");
        Assert.NotSame(a, b);
        Assert.Equal(new[] { a, b }, h.Game.listCoin);
        a.Transform.Position = new Vector3(4f, 5f, 0f);
        a.SetActive(false);
        var again = Call<GameObject>(h.Game, "GetCoin");
        Assert.Same(a, again);
        Assert.True(again.ActiveSelf);
        // A reused coin keeps its old position, so whoever takes one from the pool has to place
        // it.
        Assert.Equal(new Vector3(4f, 5f, 0f), again.Transform.Position);
        Assert.Equal(2, h.Game.listCoin.Count);
    }

    [Fact]
    public void The_missile_pool_matches_the_kind_and_returns_nothing_for_an_unknown_one()
    {
        var h = GameHarness.Start();
        var zero = Call<GameObject>(h.Game, "GetMisile", 0);
        zero.SetActive(false);
        var one = Call<GameObject>(h.Game, "GetMisile", 1);
        Assert.NotSame(zero, one);
        Assert.Equal(1, one.GetComponent<MissileController>()!.difficultyIndex);
        Assert.Equal(2, h.Game.listMissilesControl.Count);
        var none = typeof(GameManager).GetMethod("GetMisile", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(h.Game, new object[] { 99 });
        Assert.Null(none);
        Assert.Equal(2, h.Game.listMissilesControl.Count);
    }

    [Fact]
    public void Clouds_come_from_the_scene_first_then_from_the_templates_in_turn_handed_out_inactive()
    {
        var h = GameHarness.Start();
        var gm = h.Game;
        int first = gm.firstClouds.Count;
        Assert.Equal(first, gm.listClouds.Count);
        foreach (var c in gm.firstClouds) c.SetActive(false);
        Assert.Same(gm.firstClouds[0], Call<GameObject>(gm, "GetCloud"));
        // With every pooled cloud active, the next requests have to build from the templates. Each
        // new cloud is activated in the loop, or the following call would find it idle.
        foreach (var c in gm.listClouds) c.SetActive(true);
        var made = new List<GameObject>();
        // One request more than there are templates shows the turn wrapping round: three templates
        // would give 0, 1, 2, 0.
        for (int i = 0; i < gm.cloudTemplates.Length + 1; i++)
        {
            var cloud = Call<GameObject>(gm, "GetCloud");
            Assert.False(cloud.ActiveSelf);
            cloud.SetActive(true);
            made.Add(cloud);
        }
        Assert.Equal(gm.cloudTemplates[0].Name, made[0].Name);
        Assert.Equal(gm.cloudTemplates[1 % gm.cloudTemplates.Length].Name, made[1].Name);
        Assert.Equal(gm.cloudTemplates[0].Name, made[^1].Name);
    }
}
