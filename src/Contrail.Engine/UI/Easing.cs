/*
 * Turns clamped linear progress into an eased fraction with a stateless formula per curve, each
 * going from 0 to 1.
 */
namespace Contrail.Engine.UI;

/// <summary>Evaluates the UI ease curves on a progress in [0, 1].</summary>
public static class Easing
{
    public static float Evaluate(UiEase ease, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        switch (ease)
        {
            case UiEase.InQuad:
                return t * t;
            case UiEase.OutQuad:
                return 1f - (1f - t) * (1f - t);
            case UiEase.InOutQuad:
                // The halves meet at 0.5 when t is 0.5.
                return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case UiEase.OutBack:
            {
                const float c1 = 1.70158f;
                const float c3 = c1 + 1f;
                float u = t - 1f;
                // Exceeds 1 on the way, peaking near 1.1 at t = 0.58, so callers must accept
                // overshoot.
                return 1f + c3 * u * u * u + c1 * u * u;
            }
            default:
                return t;
        }
    }
}
