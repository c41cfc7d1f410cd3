using Contrail.Engine.Core;

namespace Contrail.Engine.UI;

/// <summary>Fades a UI object and everything under it, and can make that part ignore the pointer or its buttons inert.</summary>
public sealed class CanvasGroup : Component
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Math.Clamp(value, 0f, 1f);
    }

    /// <summary>Whether the graphics under it can be hit by the pointer.</summary>
    public bool BlocksRaycasts { get; set; } = true;

    /// <summary>Whether the buttons and toggles under it respond.</summary>
    public bool Interactable { get; set; } = true;

    /// <summary>Whether every enabled group at or above an object lets its controls respond.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true, Interactable: false }) return false;
        }
        return true;
    }
}
