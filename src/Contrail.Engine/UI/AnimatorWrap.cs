namespace Contrail.Engine.UI;

/// <summary>What an animator state does when it reaches its end.</summary>
public enum AnimatorWrap
{
    /// <summary>Stops at the end values.</summary>
    Once,

    /// <summary>Starts again from the start values.</summary>
    Loop,

    /// <summary>Runs back to the start and forth again, for pulses.</summary>
    PingPong,
}
