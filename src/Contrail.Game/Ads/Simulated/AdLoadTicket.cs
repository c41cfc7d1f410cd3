namespace Contrail.Game.Ads.Simulated;

/// <summary>One load in flight at a simulated network; a destroyed ad cancels its own.</summary>
public sealed class AdLoadTicket
{
    internal AdLoadTicket(double dueAt, Action<bool> answered, object? owner)
    {
        DueAt = dueAt;
        Answered = answered;
        Owner = owner;
    }

    /// <summary>The ad object whose load this is, so a run's start can name the loads still in flight.</summary>
    internal object? Owner { get; }

    internal double DueAt { get; }
    internal Action<bool> Answered { get; }
    public bool IsCancelled { get; private set; }
    public bool IsAnswered { get; internal set; }

    internal bool InFlight => !IsCancelled && !IsAnswered;

    public void Cancel() => IsCancelled = true;
}
