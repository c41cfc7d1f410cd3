namespace Contrail.Game.Ads.Simulated;

/// <summary>What a rewarded video grants, as the AdMob-style network reports it.</summary>
public sealed class Reward : EventArgs
{
    public Reward(string type, double amount)
    {
        Type = type;
        Amount = amount;
    }

    public string Type { get; }
    public double Amount { get; }
}
