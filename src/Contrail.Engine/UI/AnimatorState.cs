using System.Numerics;

namespace Contrail.Engine.UI;

/// <summary>
/// A short tween an <see cref="Animator"/> plays: any of the anchored position, the local scale (x and y) and
/// the alpha of a <see cref="CanvasGroup"/> on the animator's object. A track runs from its start value, or
/// from the value it has when the state begins if no start is given, to its end value. States are shared
/// by copies of the animator.
/// </summary>
public sealed class AnimatorState
{
    public float Duration { get; init; } = 0.25f;
    public UiEase Ease { get; init; } = UiEase.OutQuad;
    public AnimatorWrap Wrap { get; init; } = AnimatorWrap.Once;

    public Vector2? PositionFrom { get; init; }
    public Vector2? PositionTo { get; init; }
    public Vector2? ScaleFrom { get; init; }
    public Vector2? ScaleTo { get; init; }
    public float? AlphaFrom { get; init; }
    public float? AlphaTo { get; init; }

    /// <summary>Deactivates the animator's object when a state played once ends, for hiding panels.</summary>
    public bool DeactivateAtEnd { get; init; }

    internal bool MovesPosition => PositionTo.HasValue || PositionFrom.HasValue;
    internal bool Scales => ScaleTo.HasValue || ScaleFrom.HasValue;
    internal bool Fades => AlphaTo.HasValue || AlphaFrom.HasValue;
}
