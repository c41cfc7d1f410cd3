namespace Contrail.Engine.UI;

/// <summary>
/// A value between two whole numbers in fixed steps (a volume in 5% steps): a press or drag along its track
/// sets it, Left and Right step it while it has the focus. Its fill image shows the share and its handle sits
/// at the value's place.
/// </summary>
public sealed class Slider : Selectable, IPointerDownHandler, IDragHandler
{
    private int _value;

    public int Min { get; set; }
    public int Max { get; set; } = 100;
    public int Step { get; set; } = 5;

    /// <summary>Shows the share from the left, by its fill amount.</summary>
    public Image? Fill { get; set; }

    /// <summary>Moved along the track to the value's place.</summary>
    public RectTransform? Handle { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();

    public int Value
    {
        get => _value;
        set => Set(value, notify: true);
    }

    /// <summary>Shows a stored value without telling anyone.</summary>
    public void SetValueWithoutNotify(int value) => Set(value, notify: false);

    public override bool Adjust(int direction)
    {
        if (!IsActiveAndEnabled) return false;
        Value = _value + Math.Sign(direction) * Math.Max(1, Step);
        return true;
    }

    // A slider has nothing to press: confirm keeps the value.
    public override void Submit()
    {
    }

    void IPointerDownHandler.OnPointerDown(PointerEventData eventData)
    {
        OnPointerDown(eventData);
        SetFromPointer(eventData);
    }

    public void OnDrag(PointerEventData eventData) => SetFromPointer(eventData);

    protected internal override void Awake() => Show();

    private void SetFromPointer(PointerEventData eventData)
    {
        if (!IsActiveAndEnabled || !IsInteractable()) return;
        var rect = GetComponent<RectTransform>();
        if (rect is null || !rect.ScreenPointToLocalPoint(eventData.Position, eventData.PressCamera, out var local)) return;
        var r = rect.Rect;
        if (r.Width <= 0f) return;
        float share = Math.Clamp((local.X - r.X) / r.Width, 0f, 1f);
        float raw = Min + share * (Max - Min);
        int step = Math.Max(1, Step);
        Value = Min + (int)MathF.Round((raw - Min) / step) * step;
    }

    private void Set(int value, bool notify)
    {
        value = Math.Clamp(value, Min, Max);
        if (value == _value)
        {
            Show();
            return;
        }
        _value = value;
        Show();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void Show()
    {
        float share = Max > Min ? (float)(_value - Min) / (Max - Min) : 0f;
        if (Fill is not null) Fill.FillAmount = share;
        // Before it is on an object (a layout being built) the handle is placed when it awakes.
        if (Handle?.GameObject is not null && GameObject is not null)
        {
            var parent = GetComponent<RectTransform>();
            float width = parent?.SizeDelta.X ?? 0f;
            Handle.AnchoredPosition = new System.Numerics.Vector2((share - 0.5f) * width, Handle.AnchoredPosition.Y);
        }
    }
}
