namespace Contrail.Engine.UI;

/// <summary>Told when the pointer goes down over its object or one of its children.</summary>
public interface IPointerDownHandler
{
    void OnPointerDown(PointerEventData eventData);
}
