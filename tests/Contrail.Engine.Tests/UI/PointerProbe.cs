/*
 * Turns pointer events into lines of text, so that a test can compare their kind, order and
 * numbers with a plain list of strings.
 */
using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Engine.Tests.UI;

/// <summary>Writes every pointer event it gets, with the pointer's position and movement.</summary>
internal sealed class PointerProbe : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler, IPointerClickHandler
{
    public List<string> Log { get; } = new();

    public void OnPointerDown(PointerEventData e) => Write("down", e);
    public void OnDrag(PointerEventData e) => Write("drag", e);
    public void OnPointerUp(PointerEventData e) => Write("up", e);
    public void OnPointerClick(PointerEventData e) => Write("click", e);

    /// <summary>
    /// A line reads "drag 560,950 d20,-10 from 540,960". Coordinates are formatted in the current
    /// culture, so whole numbers keep the text stable.
    /// </summary>
    private void Write(string kind, PointerEventData e) =>
        Log.Add($"{kind} {e.Position.X},{e.Position.Y} d{e.Delta.X},{e.Delta.Y} from {e.PressPosition.X},{e.PressPosition.Y}");
}
