using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Run;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Hazards;

/// <summary>
/// Warns of missiles about to come into view: a red arrow at the edge of the view, pointing at each missile
/// that is outside it but close.
/// </summary>
public sealed class MissileMarkers : Component
{
    /// <summary>How far beyond the view, in units, a missile gets its marker.</summary>
    public float warnDistance = 9f;

    /// <summary>How far inside the view's edge the markers sit, in units.</summary>
    public float inset = 0.7f;

    /// <summary>The markers, each an arrow pointing along its +y; as many missiles as markers are shown.</summary>
    public List<GameObject> markers = new();

    /// <summary>HUD items along the top of the view; the markers stay below the lowest of them.</summary>
    public List<RectTransform> keepClearOf = new();

    /// <summary>Room between a marker's centre and the HUD items above it, in units.</summary>
    public float hudClearance = 0.55f;

    protected override void LateUpdate()
    {
        var gm = GameManager.Instance;
        var cam = World.MainCamera;
        int used = 0;
        if (gm is not null && cam is not null && gm.GameState == GameState.Playing)
        {
            var centre = cam.Transform.Position2D;
            float halfW = cam.ViewWidth * 0.5f - inset;
            float halfH = cam.ViewHeight * 0.5f - inset;
            float halfTop = MathF.Max(0f, MathF.Min(halfH, HudBottom(cam) - hudClearance - centre.Y));
            foreach (var missile in gm.listMissilesControl)
            {
                if (used == markers.Count) break;
                if (!missile.GameObject.ActiveInHierarchy) continue;
                var d = missile.Transform.Position2D - centre;
                float outX = MathF.Abs(d.X) - (halfW + inset);
                float outY = MathF.Abs(d.Y) - (halfH + inset);
                if ((outX <= 0f && outY <= 0f) || outX > warnDistance || outY > warnDistance) continue;
                // Where the line from the centre to the missile leaves the inset view.
                float scale = MathF.Min(halfW / MathF.Max(MathF.Abs(d.X), 1e-4f), (d.Y > 0f ? halfTop : halfH) / MathF.Max(MathF.Abs(d.Y), 1e-4f));
                var at = centre + d * scale;
                var marker = markers[used++];
                marker.SetActive(true);
                marker.Transform.Position = new Vector3(at.X, at.Y, 1f);
                marker.Transform.RotationZ = DeterministicMath.Atan2(-d.X, d.Y) * (180f / MathF.PI);
            }
        }
        for (int i = used; i < markers.Count; i++)
        {
            if (markers[i].ActiveSelf) markers[i].SetActive(false);
        }
    }

    /// <summary>The world height of the lowest bottom edge among the shown HUD items at the top of the view.</summary>
    private float HudBottom(Camera cam)
    {
        float top = cam.Transform.Position2D.Y + cam.ViewHeight * 0.5f;
        float lowest = float.MaxValue;
        float half = World.Drawing.ScreenHeight * 0.5f;
        foreach (var rect in keepClearOf)
        {
            if (!rect.GameObject.ActiveInHierarchy) continue;
            var r = rect.ScreenRect;
            if (r.Height <= 0f || r.Y < half) continue;
            lowest = MathF.Min(lowest, r.Y);
        }
        return lowest == float.MaxValue ? top : cam.ScreenToWorldPoint(new Vector3(0f, lowest, 0f)).Y;
    }
}
