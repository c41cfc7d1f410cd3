namespace Contrail.Engine.UI;

/// <summary>Told when a press begins that may turn into a drag it gets, before any movement.</summary>
public interface IDragStartHandler
{
    void OnDragStart(PointerEventData eventData);
}
