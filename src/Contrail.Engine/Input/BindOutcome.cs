namespace Contrail.Engine.Input;

/// <summary>What became of a request to bind a key or button.</summary>
public enum BindOutcome
{
    Bound,
    /// <summary>Refused: the key or button already belongs to another action (see the conflicting action).</summary>
    Conflict,
    /// <summary>Refused: the key is kept for working the menus and the binding itself.</summary>
    Reserved,
    /// <summary>Refused: clearing it would leave the action without a key.</summary>
    LastKey,
}
