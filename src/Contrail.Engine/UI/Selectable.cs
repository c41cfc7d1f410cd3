using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>
/// A control the pointer works (button, toggle): it can be made inert, and tints its target graphic by its
/// state, pressed or disabled. The target defaults to the graphic on the same object.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    [NonSerialized] private Graphic? _linked;
    [NonSerialized] private bool _pressed;

    public bool Interactable { get; set; } = true;

    public Graphic? TargetGraphic
    {
        get => _targetGraphic;
        set
        {
            _targetGraphic = value;
            if (Live) Link();
        }
    }

    public Color NormalTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.78f, 0.78f, 0.78f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer right now.</summary>
    public bool IsPressed => _pressed;

    /// <summary>Responds to the pointer: interactable itself, and no enclosing group says otherwise.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public Color CurrentTint => !IsInteractable() ? DisabledTint : _pressed ? PressedTint : NormalTint;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) _pressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    protected internal override void OnEnable() => Link();

    protected internal override void OnDisable()
    {
        Unlink();
        _pressed = false;
    }

    private void Link()
    {
        Unlink();
        _linked = _targetGraphic ?? GetComponent<Graphic>();
        if (_linked is not null) _linked.TintSource = this;
    }

    private void Unlink()
    {
        if (_linked is not null && _linked.TintSource == this) _linked.TintSource = null;
        _linked = null;
    }
}
