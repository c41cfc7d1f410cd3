namespace Contrail.Engine.UI;

/// <summary>
/// Handlers added by code. Removing one while the set is being invoked leaves a hole that is closed when the
/// invocation ends, so a handler may remove itself or others without upsetting the loop.
/// </summary>
internal sealed class ListenerSet<TDelegate> where TDelegate : Delegate
{
    private readonly List<TDelegate?> _items = new();
    private int _invoking;
    private bool _holes;

    public int Count
    {
        get
        {
            int n = 0;
            foreach (var item in _items)
            {
                if (item is not null) n++;
            }
            return n;
        }
    }

    public void Add(TDelegate listener) => _items.Add(listener);

    public void Remove(TDelegate listener)
    {
        int i = _items.LastIndexOf(listener);
        if (i < 0) return;
        if (_invoking > 0)
        {
            _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.RemoveAt(i);
        }
    }

    public void Clear()
    {
        if (_invoking > 0)
        {
            for (int i = 0; i < _items.Count; i++) _items[i] = null;
            _holes = true;
        }
        else
        {
            _items.Clear();
        }
    }

    /// <summary>Starts an invocation; the handlers to call are those present now, read with <see cref="At"/>.</summary>
    public int BeginInvoke()
    {
        _invoking++;
        return _items.Count;
    }

    public TDelegate? At(int index) => index < _items.Count ? _items[index] : null;

    public void EndInvoke()
    {
        if (--_invoking > 0 || !_holes) return;
        _holes = false;
        _items.RemoveAll(static d => d is null);
    }
}
