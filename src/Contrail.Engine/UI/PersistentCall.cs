namespace Contrail.Engine.UI;

/// <summary>
/// A handler bound by the layout. Bound to a target, it calls the target's copy in a copied hierarchy, since
/// copies redirect references into the hierarchy.
/// </summary>
[Serializable]
internal sealed class PersistentCall
{
    public Action? Call;
    public object? Target;
    public Action<object>? TargetCall;

    public void Invoke()
    {
        if (Call is not null) Call();
        else if (Target is not null) TargetCall?.Invoke(Target);
    }
}
