using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Game.Hazards;

namespace Contrail.Game.Tests.Player;

/// <summary>A playing run whose spawners place nothing, with helpers to put hazards and pickups on the aircraft.</summary>
internal static class ContactFixture
{
    public static GameHarness Quiet(bool ghost = false, Contrail.Game.Ads.Simulated.AdNetworkSettings? ads = null)
    {
        var h = GameHarness.Start(ghost: ghost, ads: ads);
        var gm = h.Game;
        gm.coinFrequency = gm.mineFrequency = gm.shieldFrequency = 0f;
        gm.boostFrequency = gm.magnetFrequency = gm.coinDoublerFrequency = 0f;
        gm.maxActiveCoins = 0;
        gm.maxActiveMissile = 0;
        h.Play();
        return h;
    }

    /// <summary>A copy of a template right on the aircraft, or at an offset from it.</summary>
    public static GameObject On(GameHarness h, GameObject template, Vector2 offset = default)
    {
        var at = h.Player.Transform.Position2D + offset;
        return h.World.Instantiate(template, new Vector3(at, 0f), Quaternion.Identity);
    }

    public static GameObject Missile(GameHarness h, Vector2 offset = default)
    {
        var go = On(h, h.Game.missiles[0], offset);
        h.Game.listMissilesControl.Add(go.GetComponent<MissileController>()!);
        return go;
    }

    public static int Plays(GameHarness h, string clip) => h.Audio.Entries.Count(e => e.Clip == clip);
}
