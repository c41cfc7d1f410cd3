using Contrail.Engine.Core;

namespace Contrail.Engine.UI;

/// <summary>
/// Clips everything under its object to the object's rectangle: what lies outside is neither drawn nor hit by the
/// pointer, so a row scrolled out of a list can never take a press meant for what lies beside the list.
/// </summary>
public sealed class RectMask : Component
{
    /// <summary>Whether an enabled mask on the object clips what is under it.</summary>
    public static bool Clips(GameObject go) => go.GetComponent<RectMask>() is { IsActiveAndEnabled: true };
}
