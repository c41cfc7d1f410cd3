using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.UI;

/// <summary>
/// Finds the topmost graphic under a window point: canvases from the highest sort order down, and within a
/// canvas later siblings before earlier ones and children before their parent, as they are drawn.
/// </summary>
internal static class UiRaycaster
{
    /// <summary>The object of the topmost live raycast-target graphic at a window point on a canvas that takes input.</summary>
    public static GameObject? Raycast(List<Canvas> canvasesBottomUp, Vector2 screen)
    {
        for (int i = canvasesBottomUp.Count - 1; i >= 0; i--)
        {
            var canvas = canvasesBottomUp[i];
            if (!canvas.ReceivesInput) continue;
            float s = canvas.ScaleFactor;
            if (!(s > 0f)) continue;
            var hit = HitTest(canvas.GameObject, canvas.RootFrame, screen / s);
            if (hit is not null) return hit;
        }
        return null;
    }

    private static GameObject? HitTest(GameObject go, in UiFrame frame, Vector2 point)
    {
        var group = go.GetComponent<CanvasGroup>();
        if (group is { IsActiveAndEnabled: true, BlocksRaycasts: false }) return null;
        // Nothing under a mask can be hit outside it, however far a scrolled row reaches.
        if (RectMask.Clips(go) && !frame.Contains(point)) return null;
        var t = go.Transform;
        for (int i = t.ChildCount - 1; i >= 0; i--)
        {
            var child = t.GetChild(i).GameObject;
            if (!child.ActiveSelf || child.IsDestroyed) continue;
            if (child.GetComponent<Canvas>() is { IsActiveAndEnabled: false }) continue;
            var rect = child.GetComponent<RectTransform>();
            var hit = HitTest(child, rect is null ? frame : frame.Child(rect), point);
            if (hit is not null) return hit;
        }
        var graphic = go.GetComponent<Graphic>();
        if (graphic is { IsActiveAndEnabled: true, RaycastTarget: true } && frame.Contains(point)) return go;
        return null;
    }
}
