namespace Contrail.Engine.UI;

/// <summary>
/// An on/off switch (sound, music): a click flips it and tells <see cref="OnValueChanged"/>. Its
/// <see cref="Graphic"/> is shown while on and its <see cref="OffGraphic"/> while off.
/// </summary>
public sealed class Toggle : Selectable, IPointerClickHandler
{
    private bool _isOn = true;
    private Graphic? _graphic;
    private Graphic? _offGraphic;

    public UiEvent<bool> OnValueChanged { get; } = new();

    public bool IsOn
    {
        get => _isOn;
        set => Set(value, notify: true);
    }

    public Graphic? Graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowState();
        }
    }

    public Graphic? OffGraphic
    {
        get => _offGraphic;
        set
        {
            _offGraphic = value;
            ShowState();
        }
    }

    /// <summary>Changes the state without telling anyone, for showing a value loaded from the settings.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, notify: false);

    public void OnPointerClick(PointerEventData eventData)
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !IsOn;
    }

    public override void Submit()
    {
        if (IsActiveAndEnabled && IsInteractable()) IsOn = !IsOn;
    }

    protected internal override void Awake() => ShowState();

    private void Set(bool value, bool notify)
    {
        if (_isOn == value) return;
        _isOn = value;
        ShowState();
        if (notify) OnValueChanged.Invoke(value);
    }

    private void ShowState()
    {
        // Graphics not yet on an object (a layout still being built) are shown once the toggle awakes.
        if (_graphic?.GameObject is not null) _graphic.Enabled = _isOn;
        if (_offGraphic?.GameObject is not null) _offGraphic.Enabled = !_isOn;
    }
}
