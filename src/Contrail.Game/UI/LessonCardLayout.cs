using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.UI;

/// <summary>
/// Puts the lesson's card where it hides neither the HUD's top row nor the aircraft at the middle of the view:
/// above the aircraft when the sky there is tall enough, else beside it, else below it; a card too large for
/// the room it gets is shrunk to fit.
/// </summary>
public sealed class LessonCardLayout : Component
{
    public List<RectTransform> cards = new();

    /// <summary>Canvas units along the top kept for the clock, the counters and the power-up badges.</summary>
    public float topReserve = 350f;

    /// <summary>Canvas units kept clear round the middle of the view, where the aircraft flies.</summary>
    public float aircraftClearance = 130f;

    public float margin = 40f;

    protected override void LateUpdate()
    {
        var canvas = Canvas.RootOf(GameObject);
        if (canvas is null) return;
        var view = canvas.Size;
        if (view.X <= 0f || view.Y <= 0f) return;
        for (int i = 0; i < cards.Count; i++)
        {
            if (cards[i].GameObject.ActiveSelf) Place(cards[i], view);
        }
    }

    private void Place(RectTransform card, Vector2 view)
    {
        var size = card.SizeDelta;
        var middle = view * 0.5f;
        // The three rooms: above, right of and below the aircraft.
        var above = new UiRect(margin, middle.Y + aircraftClearance, view.X - 2f * margin, view.Y - topReserve - middle.Y - aircraftClearance);
        var beside = new UiRect(middle.X + aircraftClearance, margin, view.X - margin - middle.X - aircraftClearance, view.Y - topReserve - margin);
        var below = new UiRect(margin, margin, view.X - 2f * margin, middle.Y - aircraftClearance - margin);
        UiRect room = below;
        float best = -1f;
        for (int i = 0; i < 3; i++)
        {
            var r = i == 0 ? above : i == 1 ? beside : below;
            if (r.Width <= 0f || r.Height <= 0f) continue;
            float fit = MathF.Min(1f, MathF.Min(r.Width / size.X, r.Height / size.Y));
            // The first room that takes the card whole wins; otherwise the one that shrinks it least.
            if (fit >= 1f)
            {
                room = r;
                best = 1f;
                break;
            }
            if (fit > best)
            {
                best = fit;
                room = r;
            }
        }
        float scale = Math.Clamp(best, 0.1f, 1f);
        var zero = Vector2.Zero;
        if (card.AnchorMin != zero) card.AnchorMin = zero;
        if (card.AnchorMax != zero) card.AnchorMax = zero;
        var p = room.Center - (new Vector2(0.5f, 0.5f) - card.Pivot) * size * scale;
        if (card.AnchoredPosition != p) card.AnchoredPosition = p;
        var s = new Vector3(scale, scale, 1f);
        if (card.Transform.LocalScale != s) card.Transform.LocalScale = s;
    }
}
