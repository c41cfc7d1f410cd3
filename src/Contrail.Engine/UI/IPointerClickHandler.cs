namespace Contrail.Engine.UI;

/// <summary>Told when a press that began over its object is released over it again.</summary>
public interface IPointerClickHandler
{
    void OnPointerClick(PointerEventData eventData);
}
