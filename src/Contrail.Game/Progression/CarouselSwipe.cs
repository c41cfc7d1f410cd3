using Contrail.Engine.Core;
using Contrail.Engine.UI;

namespace Contrail.Game.Progression;

/// <summary>
/// A swipe across the carousel moves it by one aircraft, once per press, as soon as the pointer has
/// travelled far enough sideways: a swipe to the left brings the next aircraft, to the right the previous.
/// </summary>
public sealed class CarouselSwipe : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    public CharacterScroller? scroller;

    /// <summary>Sideways travel that counts as a swipe, as a share of the window's width.</summary>
    public float threshold = 0.07f;

    [NonSerialized] private bool _used;

    public void OnPointerDown(PointerEventData eventData) => _used = false;

    public void OnDrag(PointerEventData eventData)
    {
        if (_used || scroller is null) return;
        float travel = eventData.Position.X - eventData.PressPosition.X;
        float needed = MathF.Max(24f, threshold * World.Drawing.ScreenWidth);
        if (MathF.Abs(travel) < needed) return;
        _used = true;
        if (travel < 0f) scroller.ScrollRight();
        else scroller.ScrollLeft();
    }

    public void OnPointerUp(PointerEventData eventData) => _used = false;
}
