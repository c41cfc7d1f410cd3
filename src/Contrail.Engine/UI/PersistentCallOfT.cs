namespace Contrail.Engine.UI;

/// <summary>A handler of a value bound by the layout; see <see cref="PersistentCall"/>.</summary>
[Serializable]
internal sealed class PersistentCall<T>
{
    public Action<T>? Call;
    public object? Target;
    public Action<object, T>? TargetCall;

    public void Invoke(T value)
    {
        if (Call is not null) Call(value);
        else if (Target is not null) TargetCall?.Invoke(Target, value);
    }
}
