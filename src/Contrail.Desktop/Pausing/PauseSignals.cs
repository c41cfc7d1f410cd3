namespace Contrail.Desktop.Pausing;

/// <summary>What the player and the desktop did this frame that bears on pausing.</summary>
/// <param name="PausePressed">P, the Pause key or the gamepad's Start went down.</param>
/// <param name="ResumePressed">A click or touch, or the gamepad's A, went down.</param>
/// <param name="FocusLost">The window lost the focus this frame, or is minimised.</param>
public readonly record struct PauseSignals(bool PausePressed, bool ResumePressed, bool FocusLost);
