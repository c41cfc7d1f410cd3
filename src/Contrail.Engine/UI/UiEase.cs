namespace Contrail.Engine.UI;

/// <summary>The curve a UI tween follows from its start to its end.</summary>
public enum UiEase
{
    Linear,
    InQuad,
    OutQuad,
    InOutQuad,

    /// <summary>Overshoots a little and settles: for panels and buttons that pop in.</summary>
    OutBack,
}
