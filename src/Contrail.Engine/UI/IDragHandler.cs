namespace Contrail.Engine.UI;

/// <summary>Told every frame the pointer moves while a press that began over its object is held, wherever it goes.</summary>
public interface IDragHandler
{
    void OnDrag(PointerEventData eventData);
}
