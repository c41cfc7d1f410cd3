using Contrail.Engine.Core;
using Contrail.Engine.Rendering;

namespace Contrail.Engine.UI;

/// <summary>
/// A control the pointer or the keys work (button, toggle): it can be made inert, and tints its target graphic
/// by its state: pointer over it, pressed or disabled. The keyboard focus (see <see cref="FocusNavigator"/>)
/// is kept apart so a renderer can ring it. The target defaults to the graphic on the same object.
/// </summary>
public abstract class Selectable : Component, IPointerDownHandler, IPointerUpHandler
{
    private Graphic? _targetGraphic;
    [NonSerialized] private Graphic? _linked;
    [NonSerialized] private bool _pressed;
    [NonSerialized] internal int UiSlot = -1;

    public bool Interactable { get; set; } = true;

    /// <summary>Whether the focus keys (Tab, arrows, D-pad) can reach it.</summary>
    public bool Navigable { get; set; } = true;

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
    /// <summary>The tint under the pointer; renderers also lighten a highlighted control, which a tint cannot.</summary>
    public Color HighlightedTint { get; set; } = Color.White;
    public Color PressedTint { get; set; } = new(0.74f, 0.76f, 0.8f);
    public Color DisabledTint { get; set; } = new(0.78f, 0.78f, 0.78f, 0.5f);

    /// <summary>Held down by the pointer, or by a confirm key while focused, right now.</summary>
    public bool IsPressed => _pressed || (IsFocused && World.Ui.Focus.ConfirmHeld);

    /// <summary>The pointer rests over it.</summary>
    public bool IsHighlighted => Live && World.Ui.Focus.Hovered == this;

    /// <summary>Has the keyboard focus.</summary>
    public bool IsFocused => Live && World.Ui.Focus.Focused == this;

    /// <summary>Has the focus and the player is using the keys, so the focus should be seen.</summary>
    public bool ShowsFocus => IsFocused && World.Ui.Focus.FocusVisible;

    /// <summary>Responds to the pointer: interactable itself, and no enclosing group says otherwise.</summary>
    public bool IsInteractable() => Interactable && CanvasGroup.AllowsInteraction(GameObject);

    public Color CurrentTint =>
        !IsInteractable() ? DisabledTint : IsPressed ? PressedTint : IsHighlighted ? HighlightedTint : NormalTint;

    public void OnPointerDown(PointerEventData eventData)
    {
        if (IsInteractable()) _pressed = true;
    }

    public void OnPointerUp(PointerEventData eventData) => _pressed = false;

    /// <summary>
    /// What Left (-1) or Right (+1) does to it while it has the focus; true when it used the key (a slider
    /// moving a step), false to let the key move the focus as usual.
    /// </summary>
    public virtual bool Adjust(int direction) => false;

    /// <summary>What a confirm key (Enter, Space, gamepad A) does to it while it has the focus.</summary>
    public abstract void Submit();

    /// <summary>Gives it the keyboard focus, shown as a ring, as a screen does for its main button.</summary>
    public void Select() => World.Ui.Focus.SetFocus(this, visible: true);

    protected internal override void OnEnable() => Link();

    protected internal override void OnDisable()
    {
        Unlink();
        _pressed = false;
    }

    internal override void OnBecameLive() => World.Ui.Focus.Register(this);
    internal override void OnBecameDormant() => World.Ui.Focus.Unregister(this);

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
