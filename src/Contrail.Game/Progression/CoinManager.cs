using Contrail.Engine.Core;
using Contrail.Game.Services;

namespace Contrail.Game.Progression;

/// <summary>The coin wallet, kept in the settings store; a service that survives scene loads.</summary>
public sealed class CoinManager : Component
{
    public const string PPK_COINS = "VANTOR_COINS";

    /// <summary>Every coin ever added to the wallet and every coin taken from it, for the run statistics.</summary>
    public const string PPK_COINS_EARNED = "COINS_EARNED_TOTAL";
    public const string PPK_COINS_SPENT = "COINS_SPENT_TOTAL";

    public static CoinManager? Instance;

    /// <summary>Raised with the new total after every change.</summary>
    public static event Action<int>? CoinsUpdated;

    public int initialCoins;
    private int currentCoins;

    public int Coins
    {
        get => currentCoins;
        private set => currentCoins = value;
    }

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
        Reset();
    }

    public void Reset()
    {
        Coins = World.Store.TryGetInt(PPK_COINS, out var stored) ? stored : initialCoins;
    }

    /// <summary>Adds coins; the total stops at the int range's ends instead of wrapping, so a full wallet stays full.</summary>
    public void AddCoins(int amount)
    {
        Coins = Saturated((long)Coins + amount);
        World.Store.SetInt(PPK_COINS, Coins);
        if (amount > 0) World.Store.SetInt(PPK_COINS_EARNED, Saturated((long)World.Store.GetInt(PPK_COINS_EARNED) + amount));
        CoinsUpdated?.Invoke(Coins);
    }

    /// <summary>Takes coins without checking the balance; callers compare the price with <see cref="Coins"/> first.</summary>
    public void RemoveCoins(int amount)
    {
        Coins = Saturated((long)Coins - amount);
        World.Store.SetInt(PPK_COINS, Coins);
        if (amount > 0) World.Store.SetInt(PPK_COINS_SPENT, Saturated((long)World.Store.GetInt(PPK_COINS_SPENT) + amount));
        CoinsUpdated?.Invoke(Coins);
    }

    private static int Saturated(long total) => (int)Math.Clamp(total, int.MinValue, int.MaxValue);

    internal static void ResetStatics()
    {
        Instance = null;
        CoinsUpdated = null;
    }
}
