using Contrail.Engine.Core;

namespace Contrail.Game.Progression;

/// <summary>An aircraft's display data, price, ownership and stored turning-speed level.</summary>
public sealed class CharacterInfo : Component
{
    public int characterSequenceNumber;
    public string characterName = "";
    public string characterType = "";
    public GameObject? displayModel;
    public GameObject? displayModel_Locked;
    public int characterPrice;
    public float originalTurningSpeed = 150f;
    public float maxTurningSpeed = 500f;
    public int maxTurningSpeedLevel = 6;
    public int coinsNeededToUpgrade = 5;

    private string UnlockKey => characterName + "_IU";
    private string LevelKey => characterName + "_TSL";

    public bool IsUnlocked => characterPrice == 0 || World.Store.GetInt(UnlockKey, 0) == 1;

    public int TurningSpeedLevel
    {
        get => World.Store.GetInt(LevelKey, 1);
        set => World.Store.SetInt(LevelKey, value);
    }

    public float TurningSpeed
    {
        get
        {
            int level = TurningSpeedLevel;
            float speed = originalTurningSpeed;
            if (level < 1) return speed;
            float step = (maxTurningSpeed - originalTurningSpeed) / (float)maxTurningSpeedLevel;
            // One addition per level, as the upgrade row shows it, rather than a multiplication; a stored level
            // above the top one turns as fast as the top one, so no stored value makes this loop long.
            int steps = Math.Min(level, Math.Max(maxTurningSpeedLevel, 0));
            for (int i = 0; i < steps; i++) speed += step;
            return speed;
        }
    }

    /// <summary>Buys the aircraft: the ownership and the coins it costs go to disk in one save, never one without the other.</summary>
    public bool Unlock()
    {
        if (IsUnlocked) return true;
        var wallet = CoinManager.Instance;
        if (wallet is null || wallet.Coins < characterPrice) return false;
        World.Store.SetInt(UnlockKey, 1);
        wallet.RemoveCoins(characterPrice);
        World.Store.Save();
        return true;
    }
}
