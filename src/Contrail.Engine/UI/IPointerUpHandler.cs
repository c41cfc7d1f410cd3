namespace Contrail.Engine.UI;

/// <summary>Told when a press it received ends, wherever the pointer is then.</summary>
public interface IPointerUpHandler
{
    void OnPointerUp(PointerEventData eventData);
}
