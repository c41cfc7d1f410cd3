namespace Contrail.Engine.UI;

/// <summary>
/// One of a few named choices (a frame cap, a mode): a click or confirm moves to the next, Left and Right step
/// back and forth while it has the focus. Its label shows the current choice.
/// </summary>
public sealed class Stepper : Selectable, IPointerClickHandler
{
    private string[] _choices = Array.Empty<string>();
    private int _index;

    public Text? Label { get; set; }

    public UiEvent<int> OnValueChanged { get; } = new();

    public IReadOnlyList<string> Choices => _choices;

    public void SetChoices(string[] choices, int index)
    {
        _choices = choices;
        _index = Math.Clamp(index, 0, Math.Max(0, choices.Length - 1));
        Show();
    }

    public int Index
    {
        get => _index;
        set => Set(value, notify: true);
    }

    public void SetIndexWithoutNotify(int index) => Set(index, notify: false);

    public override bool Adjust(int direction)
    {
        if (!IsActiveAndEnabled || _choices.Length == 0) return false;
        Set(Math.Clamp(_index + Math.Sign(direction), 0, _choices.Length - 1), notify: true);
        return true;
    }

    public void OnPointerClick(PointerEventData eventData) => Submit();

    /// <summary>Moves to the next choice, round to the first after the last.</summary>
    public override void Submit()
    {
        if (!IsActiveAndEnabled || !IsInteractable() || _choices.Length == 0) return;
        Set((_index + 1) % _choices.Length, notify: true);
    }

    protected internal override void Awake() => Show();

    private void Set(int index, bool notify)
    {
        if (_choices.Length == 0) return;
        index = Math.Clamp(index, 0, _choices.Length - 1);
        if (index == _index)
        {
            Show();
            return;
        }
        _index = index;
        Show();
        if (notify) OnValueChanged.Invoke(index);
    }

    private void Show()
    {
        if (Label is not null && _choices.Length > 0) Label.Content = _choices[_index];
    }
}
