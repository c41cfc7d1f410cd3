namespace Contrail.Game.Ads.Simulated;

/// <summary>One load in flight at a simulated network; a destroyed ad cancels its own.</summary>
public sealed class AdLoadTicket
{
    internal AdLoadTicket(double dueAt, Action<bool> answered)
    {
        DueAt = dueAt;
        Answered = answered;
    }

    internal double DueAt { get; }
    internal Action<bool> Answered { get; }
    public bool IsCancelled { get; private set; }
    public bool IsAnswered { get; internal set; }

    public void Cancel() => IsCancelled = true;
}
