using System.Numerics;
using Contrail.Engine.Core;

namespace Contrail.Engine.UI;

/// <summary>
/// Turns the pointer's press, movement and release into UI events. A press goes to the nearest down handler
/// at or above the hit object (or, with none, the nearest click handler); movement while held goes to the
/// drag handler found at the press (told of the press first), wherever the pointer goes; the release goes to
/// the object that got the press, and clicks it when the pointer is released over the same click handler it
/// pressed, unless the drag took the press for itself (a list scrolled under the finger).
/// </summary>
internal sealed class PointerRouter
{
    private static readonly Action<IPointerDownHandler, PointerEventData> SendDown = static (h, e) => h.OnPointerDown(e);
    private static readonly Action<IDragStartHandler, PointerEventData> SendDragStart = static (h, e) => h.OnDragStart(e);
    private static readonly Action<IDragHandler, PointerEventData> SendDrag = static (h, e) => h.OnDrag(e);
    private static readonly Action<IPointerUpHandler, PointerEventData> SendUp = static (h, e) => h.OnPointerUp(e);
    private static readonly Action<IPointerClickHandler, PointerEventData> SendClick = static (h, e) => h.OnPointerClick(e);

    private readonly World _world;
    private readonly PointerEventData _event = new();
    private bool _pressing;
    private GameObject? _pressTarget;
    private GameObject? _clickTarget;
    private GameObject? _dragTarget;
    private Vector2 _last;

    public PointerRouter(World world) => _world = world;

    /// <summary>The object that received the press being held, if any.</summary>
    public GameObject? PressTarget => _pressing ? _pressTarget : null;

    /// <summary>Whether the press being held began over a UI graphic.</summary>
    public bool PressBeganOverUi { get; private set; }

    /// <summary>Whether a target of the press being held is still alive.</summary>
    internal bool HoldsLiveTarget() => _pressing && (Alive(_pressTarget) || Alive(_clickTarget) || Alive(_dragTarget));

    private static bool Alive(GameObject? go) => go is { IsDestroyed: false };

    internal (bool Pressing, bool OverUi, Vector2 Last) PressState() => (_pressing, PressBeganOverUi, _last);

    /// <summary>A press held over a scene load, whose targets went with the old scene.</summary>
    internal void Resume(bool pressing, bool overUi, Vector2 last)
    {
        _pressing = pressing;
        PressBeganOverUi = pressing && overUi;
        _last = last;
        _pressTarget = _clickTarget = _dragTarget = null;
    }

    public void Press(Vector2 position, GameObject? hit)
    {
        if (_pressing) Release(position, hit);
        _pressing = true;
        PressBeganOverUi = hit is not null;
        _last = position;
        _clickTarget = FindHandler<IPointerClickHandler>(hit);
        _pressTarget = FindHandler<IPointerDownHandler>(hit) ?? _clickTarget;
        _dragTarget = FindHandler<IDragHandler>(hit);
        var e = Prepare(position);
        e.PressPosition = position;
        e.PressCamera = _world.MainCamera;
        e.PointerPress = _pressTarget;
        e.EligibleForClick = true;
        if (_dragTarget is not null) Send(_dragTarget, SendDragStart);
        if (_pressTarget is not null) Send(_pressTarget, SendDown);
    }

    public void Move(Vector2 position)
    {
        if (!_pressing || position == _last) return;
        Prepare(position);
        _last = position;
        if (_dragTarget is not null) Send(_dragTarget, SendDrag);
    }

    /// <summary>Ends the press; <paramref name="hit"/> is what lies under the pointer now.</summary>
    public void Release(Vector2 position, GameObject? hit)
    {
        if (!_pressing) return;
        Move(position);
        Prepare(position);
        _pressing = false;
        PressBeganOverUi = false;
        var press = _pressTarget;
        var click = _clickTarget;
        _pressTarget = _clickTarget = _dragTarget = null;
        if (press is not null) Send(press, SendUp);
        if (click is not null && _event.EligibleForClick && FindHandler<IPointerClickHandler>(hit) == click) Send(click, SendClick);
        _event.PointerPress = null;
    }

    private PointerEventData Prepare(Vector2 position)
    {
        var e = _event;
        e.Delta = position - _last;
        e.Position = position;
        e.Button = PointerButton.Left;
        return e;
    }

    private static GameObject? FindHandler<T>(GameObject? hit) where T : class
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is T && comps[i].IsActiveAndEnabled) return t.GameObject;
            }
        }
        return null;
    }

    /// <summary>Tells every live handler of a kind on an object; a handler's failure is reported, not thrown.</summary>
    private void Send<T>(GameObject target, Action<T, PointerEventData> call) where T : class
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c is not T handler || !c.IsActiveAndEnabled) continue;
            try
            {
                call(handler, _event);
            }
            catch (Exception ex)
            {
                _world.ReportError($"pointer event of {c}", ex);
            }
        }
    }
}
