using System.Numerics;
using Contrail.Game.Hazards;
using static Contrail.Game.Tests.Player.ContactFixture;

namespace Contrail.Game.Tests.Hazards;

public class MissileMarkerTests
{
    [Fact]
    public void A_missile_just_outside_the_view_is_marked_at_the_edge_pointing_at_it_and_others_are_not()
    {
        var h = Quiet(ghost: true);
        var markers = h.World.FindObjectOfType<MissileMarkers>()!;
        var cam = h.World.MainCamera!;
        float halfW = cam.ViewWidth / 2f;
        Missile(h, new Vector2(halfW + 3f, 0f));
        Missile(h, new Vector2(0f, 4f));
        Missile(h, new Vector2(-(halfW + 30f), 0f));
        h.Step();

        var shown = markers.markers.Where(m => m.ActiveSelf).ToList();
        var marker = Assert.Single(shown);
        var centre = cam.Transform.Position2D;
        var at = marker.Transform.Position2D - centre;
        Assert.Equal(halfW - markers.inset, at.X, 0.3f);
        // Pointing right, towards the missile: its +y turned to +x.
        Assert.Equal(-90f, marker.Transform.RotationZ, 10f);

        h.Game.GameOver();
        h.Step(2);
        Assert.DoesNotContain(markers.markers, m => m.ActiveSelf);
    }
}
