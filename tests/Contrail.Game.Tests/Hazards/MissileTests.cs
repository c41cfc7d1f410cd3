/*
 * Checks how missiles steer, draw their speeds, collide and explode, and how explosions are
 * pooled. Each test starts its own harness, and most enter play and use Launch to put missiles at
 * chosen places. They then step the world and read the rigid bodies, the active flags, the
 * recorded sounds or the game's explosion list.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Game.Run;
using Contrail.Game.Hazards;

namespace Contrail.Game.Tests.Hazards;

public class MissileTests
{
    /// <summary>
    /// Headings are degrees counter-clockwise from +y, turned into radians for the rotation about
    /// Z: 0 points up, 90 points to -x. The controller also goes into the game's own missile list.
    /// </summary>
    private static MissileController Launch(GameHarness h, Vector2 at, float headingDegrees = 0f, int kind = 0)
    {
        var go = h.World.Instantiate(h.Game.missiles[kind], new Vector3(at, 0f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, headingDegrees * MathF.PI / 180f));
        h.Game.listMissilesControl.Add(go.GetComponent<MissileController>()!);
        return go.GetComponent<MissileController>()!;
    }

    [Fact]
    public void The_turn_rate_grows_with_distance_and_a_missile_pointing_straight_away_does_not_turn()
    {
        var h = GameHarness.Start();
        h.Play();
        var me = h.Player.Transform.Position2D;
        // Both head +y with the aircraft to their left (at a right angle): s = d.x for up = (0, 1).
        var near = Launch(h, me + new Vector2(2f, 0f));
        var far = Launch(h, me + new Vector2(8f, 0f));
        // The aircraft is straight behind this one, so d.x is 0 and there is nothing to turn by.
        var away = Launch(h, me + new Vector2(0f, 8f));
        h.Step(2);
        // Each missile draws its own gain, so dividing by it leaves the part that depends on
        // distance.
        float nearRate = near.GetComponent<Rigidbody2D>()!.AngularVelocity / near.rotatingSpeed;
        float farRate = far.GetComponent<Rigidbody2D>()!.AngularVelocity / far.rotatingSpeed;
        Assert.True(nearRate > 0f, "the aircraft on the left turns the missile counter-clockwise");
        // Distances of 8 and 2 give a ratio of 4; the band allows for movement during the two
        // steps.
        Assert.InRange(farRate / nearRate, 3f, 5f);
        Assert.Equal(0f, away.GetComponent<Rigidbody2D>()!.AngularVelocity, 1e-3f);
    }

    [Fact]
    public void Speeds_and_gains_are_drawn_between_their_bounds_at_every_activation()
    {
        var h = GameHarness.Start();
        h.Play();
        var m = Launch(h, new Vector2(50f, 50f));
        for (int i = 0; i < 20; i++)
        {
            Assert.InRange(m.movingSpeed, 12f, 15f);
            Assert.InRange(m.rotatingSpeed, 20f, 30f);
            // Switching off and on is a new activation, so each round checks a fresh draw.
            m.GameObject.SetActive(false);
            m.GameObject.SetActive(true);
        }
    }

    [Fact]
    public void Two_missiles_that_touch_both_explode_with_sound_and_a_coin_is_ignored()
    {
        var h = GameHarness.Start();
        h.Play();
        var a = Launch(h, new Vector2(30f, 30f));
        // Placed 0.2 units from the first, so that the two overlap at once.
        var b = Launch(h, new Vector2(30.2f, 30f));
        var spot = h.Player.Transform.Position2D + new Vector2(6f, 6f);
        var coin = h.World.Instantiate(h.Game.coinTemplate!, new Vector3(spot, 0f), Quaternion.Identity);
        var c = Launch(h, spot);
        // Counted beforehand so that the difference below is one sound for each of the two
        // missiles, and none for the one lying on the coin.
        int before = h.Audio.Entries.Count(e => e.Clip == "gameOver");
        h.Step(3);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.True(c.GameObject.ActiveSelf);
        Assert.True(coin.ActiveSelf);
        Assert.Equal(2, h.Audio.Entries.Count(e => e.Clip == "gameOver") - before);
        Assert.Contains(h.Game.listMissileExplosion, e => e.ActiveSelf);
    }

    [Fact]
    public void Leaving_play_explodes_every_missile_silently_and_the_count_is_kept_until_the_next_prepare()
    {
        var h = GameHarness.Start();
        h.Play();
        var a = Launch(h, new Vector2(30f, 30f));
        var b = Launch(h, new Vector2(-30f, 30f));
        Assert.Equal(2, MissileController.count);
        h.Game.Revive();
        h.Step(2);
        Assert.False(a.GameObject.ActiveSelf);
        Assert.False(b.GameObject.ActiveSelf);
        Assert.Equal(0, h.Audio.Entries.Count(e => e.Clip == "gameOver"));
        h.Game.SetContinueGame();
        // Both missiles are gone, yet the count still reads 2: exploding does not lower it.
        Assert.Equal(2, MissileController.count);
    }

    [Fact]
    public void An_explosion_returns_to_its_pool_only_after_its_particles_have_lived()
    {
        var h = GameHarness.Start();
        h.Game.PlayMissileExplosion(new Vector2(3f, -2f));
        var explosion = h.Game.listMissileExplosion[0];
        Assert.Equal(new Vector3(3f, -2f, 0f), explosion.Transform.Position);
        float life = explosion.GetComponent<Contrail.Engine.Rendering.ParticleSystem>()!.StartLifetimeMultiplier;
        // Stops 0.05 s short of the particles' lifetime, when the explosion must still be active.
        h.StepSeconds(life - 0.05);
        Assert.True(explosion.ActiveSelf);
        // The first explosion is still busy, so the pool has to grow to two instead of reusing it.
        h.Game.PlayMissileExplosion(Vector2.Zero);
        Assert.Equal(2, h.Game.listMissileExplosion.Count);
        // Takes the first explosion from 0.05 s before its end to 0.05 s after it.
        h.StepSeconds(0.1);
        Assert.False(explosion.ActiveSelf);
    }
}
