namespace Contrail.Engine.UI;

/// <summary>An event that carries a value, such as a toggle's new state; handlers are split as in <see cref="UiEvent"/>.</summary>
[Serializable]
public sealed class UiEvent<T>
{
    private readonly List<PersistentCall<T>> _persistent = new();

    // A copy shares these two fields with its original; the owner check tells a copy apart and gives it its own set.
    [NonSerialized] private ListenerSet<Action<T>>? _listeners;
    [NonSerialized] private UiEvent<T>? _owner;

    public UiEvent() => _owner = this;

    public int PersistentListenerCount => _persistent.Count;

    public int ListenerCount => Own?.Count ?? 0;

    public void AddPersistentListener(Action<T> call) => _persistent.Add(new PersistentCall<T> { Call = call });

    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget, T> call) where TTarget : class =>
        _persistent.Add(new PersistentCall<T> { Target = target, TargetCall = (o, v) => call((TTarget)o, v) });

    public void AddListener(Action<T> call) => Listeners.Add(call);

    public void RemoveListener(Action<T> call) => Own?.Remove(call);

    public void RemoveAllListeners() => Own?.Clear();

    public void Invoke(T value)
    {
        for (int i = 0; i < _persistent.Count; i++) _persistent[i].Invoke(value);
        var own = Own;
        if (own is null) return;
        int n = own.BeginInvoke();
        try
        {
            for (int i = 0; i < n; i++) own.At(i)?.Invoke(value);
        }
        finally
        {
            own.EndInvoke();
        }
    }

    private ListenerSet<Action<T>>? Own
    {
        get
        {
            if (!ReferenceEquals(_owner, this))
            {
                _owner = this;
                _listeners = null;
            }
            return _listeners;
        }
    }

    private ListenerSet<Action<T>> Listeners => Own ?? (_listeners = new ListenerSet<Action<T>>());
}
