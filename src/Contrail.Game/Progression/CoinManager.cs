using Contrail.Engine.Core;
using Contrail.Game.Services;

namespace Contrail.Game.Progression;

/// <summary>
/// The coin wallet, kept in the settings store; a service that survives scene loads. Coins promised to the
/// wallet (a reward still being counted in) are stored with it at once, so that a crash or a kill while
/// they are counted loses none of them; the wallet shows them as they arrive.
/// </summary>
public sealed class CoinManager : Component, Replays.ICarriedPart
{
    public const string PPK_COINS = "VANTOR_COINS";

    /// <summary>Every coin ever added to the wallet and every coin taken from it, for the run statistics.</summary>
    public const string PPK_COINS_EARNED = "COINS_EARNED_TOTAL";
    public const string PPK_COINS_SPENT = "COINS_SPENT_TOTAL";

    public static CoinManager? Instance;

    /// <summary>Raised with the new total after every change.</summary>
    public static event Action<int>? CoinsUpdated;

    public int initialCoins;
    private int _currentCoins;
    private int _promisedCoins;

    public int Coins
    {
        get => _currentCoins;
        private set => _currentCoins = value;
    }

    protected override void Awake()
    {
        if (!ServiceSingleton.Claim(this, Instance)) return;
        Instance = this;
        Reset();
    }

    /// <summary>Coins promised and already stored, not yet arrived in <see cref="Coins"/>.</summary>
    public int PromisedCoins => _promisedCoins;

    public void Reset()
    {
        Coins = World.Store.TryGetInt(PPK_COINS, out var stored) ? stored : initialCoins;
        _promisedCoins = 0;
    }

    /// <summary>Adds coins; the total stops at the int range's ends instead of wrapping, so a full wallet stays full.</summary>
    public void AddCoins(int amount)
    {
        Coins = Saturated((long)Coins + amount);
        Store();
        if (amount > 0) World.Store.SetInt(PPK_COINS_EARNED, Saturated((long)World.Store.GetInt(PPK_COINS_EARNED) + amount));
        CoinsUpdated?.Invoke(Coins);
    }

    /// <summary>Takes coins without checking the balance; callers compare the price with <see cref="Coins"/> first.</summary>
    public void RemoveCoins(int amount)
    {
        Coins = Saturated((long)Coins - amount);
        Store();
        if (amount > 0) World.Store.SetInt(PPK_COINS_SPENT, Saturated((long)World.Store.GetInt(PPK_COINS_SPENT) + amount));
        CoinsUpdated?.Invoke(Coins);
    }

    /// <summary>Stores coins that will arrive later through <see cref="Deliver"/>; the wallet shows no change yet.</summary>
    public void Promise(int amount)
    {
        if (amount <= 0) return;
        _promisedCoins = Saturated((long)_promisedCoins + amount);
        Store();
        // Earned once, when stored: delivering them later moves them, it earns nothing more.
        World.Store.SetInt(PPK_COINS_EARNED, Saturated((long)World.Store.GetInt(PPK_COINS_EARNED) + amount));
    }

    /// <summary>Moves up to <paramref name="amount"/> promised coins into the wallet, as <see cref="AddCoins"/> would show them.</summary>
    public void Deliver(int amount)
    {
        int moved = Math.Min(Math.Max(0, amount), _promisedCoins);
        if (moved == 0) return;
        _promisedCoins -= moved;
        Coins = Saturated((long)Coins + moved);
        Store();
        CoinsUpdated?.Invoke(Coins);
    }

    /// <summary>Every promised coin arrives at once (quit, crash, a display that closed).</summary>
    public void SettlePromised() => Deliver(_promisedCoins);

    private void Store() => World.Store.SetInt(PPK_COINS, Saturated((long)Coins + _promisedCoins));

    private static int Saturated(long total) => (int)Math.Clamp(total, int.MinValue, int.MaxValue);

    void Replays.ICarriedPart.WriteCarried(BinaryWriter w)
    {
        w.Write(_currentCoins);
        w.Write(_promisedCoins);
    }

    /// <summary>The wallet as it stood; what it stores must be what the saved data holds, as the game keeps them together.</summary>
    void Replays.ICarriedPart.ReadCarried(Replays.CarriedReader r)
    {
        int coins = r.Int(0, int.MaxValue, "a negative wallet");
        int promised = r.Int(0, int.MaxValue, "coins promised");
        if (World.Store.GetInt(PPK_COINS, 0) != Saturated((long)coins + promised)) throw Replays.CarriedReader.Impossible("a wallet that differs from the saved coins");
        _currentCoins = coins;
        _promisedCoins = promised;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        CoinsUpdated = null;
    }
}
