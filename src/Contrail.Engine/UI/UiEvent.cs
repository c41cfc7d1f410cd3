namespace Contrail.Engine.UI;

/// <summary>
/// An event of a button. Handlers bound by the layout (persistent) are kept apart from those added by code,
/// so code can remove only its own. Copying a widget copies the persistent handlers (a handler bound to a
/// target inside the copied hierarchy then calls the copy's target) and none of the handlers added by code.
/// Persistent handlers run first.
/// </summary>
[Serializable]
public sealed class UiEvent
{
    private readonly List<PersistentCall> _persistent = new();

    // A copy shares these two fields with its original; the owner check tells a copy apart and gives it its own set.
    [NonSerialized] private ListenerSet<Action>? _listeners;
    [NonSerialized] private UiEvent? _owner;

    public UiEvent() => _owner = this;

    public int PersistentListenerCount => _persistent.Count;

    /// <summary>Handlers added by code.</summary>
    public int ListenerCount => Own?.Count ?? 0;

    public void AddPersistentListener(Action call) => _persistent.Add(new PersistentCall { Call = call });

    /// <summary>Binds a handler to a target: a copy of the widget calls the copy of the target when the target is
    /// inside the copied hierarchy.</summary>
    public void AddPersistentListener<TTarget>(TTarget target, Action<TTarget> call) where TTarget : class =>
        _persistent.Add(new PersistentCall { Target = target, TargetCall = o => call((TTarget)o) });

    public void AddListener(Action call) => Listeners.Add(call);

    public void RemoveListener(Action call) => Own?.Remove(call);

    /// <summary>Removes every handler added by code; the persistent ones stay.</summary>
    public void RemoveAllListeners() => Own?.Clear();

    public void Invoke()
    {
        for (int i = 0; i < _persistent.Count; i++) _persistent[i].Invoke();
        var own = Own;
        if (own is null) return;
        int n = own.BeginInvoke();
        try
        {
            for (int i = 0; i < n; i++) own.At(i)?.Invoke();
        }
        finally
        {
            own.EndInvoke();
        }
    }

    private ListenerSet<Action>? Own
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

    private ListenerSet<Action> Listeners => Own ?? (_listeners = new ListenerSet<Action>());
}
