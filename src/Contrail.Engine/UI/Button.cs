namespace Contrail.Engine.UI;

/// <summary>Clicks when a press on it is released over it, or a confirm key is pressed on its focus, while it is interactable.</summary>
public sealed class Button : Selectable, IPointerClickHandler
{
    public UiEvent OnClick { get; } = new();

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }

    public override void Submit()
    {
        if (IsActiveAndEnabled && IsInteractable()) OnClick.Invoke();
    }
}
