/*
 * Tests the sky colour cycle and the cloud pool of a run in which the aircraft stands still and
 * nothing can end the run by itself. Backdrop sets up the game controller and starts play; the
 * tests then advance time in fixed steps and read the camera's background colour or the list of
 * clouds. Expected values follow from the elapsed time: a transition takes one second and a cloud
 * is added once a second.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Game.Run;

namespace Contrail.Game.Tests.Run;

public class BackdropTests
{
    /// <summary>
    /// Pure red, green and blue: a blend of two of them never equals an entry, so an exact match
    /// marks the end of a transition.
    /// </summary>
    private static readonly Color[] Palette = { new(1f, 0f, 0f), new(0f, 1f, 0f), new(0f, 0f, 1f) };

    private static GameHarness Backdrop(Color[] colours, float lerpTime = 1f)
    {
        // Missiles, coins, mines and flying speed are all off before Play, so distances to the
        // clouds change only when a test moves one.
        var h = GameHarness.Start(ghost: true);
        var gm = h.Game;
        gm.backgroundColors = colours;
        gm.colorLerpTime = lerpTime;
        gm.maxActiveMissile = 0;
        gm.coinFrequency = gm.mineFrequency = 0f;
        h.Player.flyingSpeed = 0f;
        h.Play();
        return h;
    }

    private static Color Sky(GameHarness h) => h.World.MainCamera!.BackgroundColor;

    private static int PaletteIndex(Color c) => Array.IndexOf(Palette, c);

    [Fact]
    public void The_colours_are_visited_in_order_from_the_drawn_start_each_transition_ending_on_its_colour_exactly()
    {
        var h = Backdrop(Palette);
        // The first frame is a small step away from the start colour.
        var first = Sky(h);
        // The start colour is drawn at random, so it is found as the palette entry nearest to the
        // first blended frame.
        int start = Enumerable.Range(0, 3).OrderBy(i => Vector4.Distance(
            new Vector4(first.R, first.G, first.B, first.A), new Vector4(Palette[i].R, Palette[i].G, Palette[i].B, 1f))).First();
        Assert.Equal(-1, PaletteIndex(first));

        var reached = new List<int>();
        // Lasts 3.5 s, enough for three transitions but not a fourth. Each colour may match in one
        // frame only, or the list would hold it twice: from a start of 2 it must read 0, 1, 2.
        for (int frame = 0; frame < 3 * 60 + 30; frame++)
        {
            h.Step();
            int i = PaletteIndex(Sky(h));
            if (i >= 0) reached.Add(i);
        }
        Assert.Equal(new[] { (start + 1) % 3, (start + 2) % 3, start }, reached);
    }

    [Fact]
    public void A_revive_does_not_interrupt_the_cycle_and_after_a_game_over_the_transition_under_way_is_the_last()
    {
        var h = Backdrop(Palette);
        h.StepSeconds(0.5);
        h.Game.Revive();
        h.StepSeconds(1.0);
        // About 1.5 s in, the second transition is halfway, so the sky is a blend. Had the revive
        // stopped the cycle, it would rest on a palette colour or stay at an earlier blend.
        Assert.Equal(-1, PaletteIndex(Sky(h)));

        h.Game.GameOver();
        // The transition under way needs only about another half second, and the two seconds after
        // it would show a further one.
        h.StepSeconds(1.0);
        var last = Sky(h);
        Assert.True(PaletteIndex(last) >= 0, $"the transition under way completes: {last}");
        h.StepSeconds(2.0);
        Assert.Equal(last, Sky(h));
    }

    [Fact]
    public void With_one_colour_the_sky_stays_that_colour()
    {
        var only = new Color(0.2f, 0.4f, 0.6f);
        var h = Backdrop(new[] { only });
        h.StepSeconds(2.5);
        Assert.Equal(only, Sky(h));
    }

    private static int ActiveClouds(GameHarness h) => h.Game.listClouds.Count(c => c.ActiveInHierarchy);

    [Fact]
    public void Clouds_are_added_one_a_second_fifteen_units_ahead_up_to_the_cap()
    {
        var h = Backdrop(Palette);
        var me = h.Player.Transform.Position2D;
        Assert.Equal(3, ActiveClouds(h));
        var added = h.Game.listClouds[2];
        Assert.Equal(me + new Vector2(0f, 15f), added.Transform.Position2D);
        // The extra 0.05 s puts the check just past the tick instead of on it.
        h.StepSeconds(1.05);
        Assert.Equal(4, ActiveClouds(h));
        h.StepSeconds(4.0);
        Assert.Equal(h.Game.maxActiveClouds, ActiveClouds(h));
    }

    [Theory]
    [InlineData(19.99f, true)]
    [InlineData(20f, false)]
    public void A_cloud_twenty_units_or_more_from_the_aircraft_goes_back_to_the_pool_and_is_replaced_at_the_next_tick(float distance, bool stays)
    {
        var h = Backdrop(Palette);
        // Three clouds and four ticks would make seven, so five means the cap is reached.
        h.StepSeconds(4.05);
        Assert.Equal(5, ActiveClouds(h));
        var cloud = h.Game.listClouds[0];
        // Moved sideways by exactly the distance under test: 19.99 keeps the cloud, 20 already
        // returns it.
        cloud.Transform.Position = new Vector3(h.Player.Transform.Position2D + new Vector2(distance, 0f), 0f);
        h.Step();
        Assert.Equal(stays, cloud.ActiveSelf);
        // One more tick ends at five either way: a returned cloud is replaced, and a kept one
        // leaves no room for another.
        h.StepSeconds(1.0);
        Assert.Equal(5, ActiveClouds(h));
    }

    [Theory]
    [InlineData(GameState.Revive)]
    [InlineData(GameState.GameOver)]
    public void Clouds_stay_put_outside_play_however_far_the_aircraft_is(GameState state)
    {
        var h = Backdrop(Palette);
        if (state == GameState.Revive) h.Game.Revive();
        else h.Game.GameOver();
        var cloud = h.Game.listClouds[0];
        // Some 707 units away, far past the limit of 20 that takes effect within one step during
        // play.
        cloud.Transform.Position = new Vector3(500f, 500f, 0f);
        h.StepSeconds(1.5);
        Assert.True(cloud.ActiveSelf);
    }
}
