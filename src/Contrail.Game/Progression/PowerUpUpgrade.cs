using System.Globalization;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;

namespace Contrail.Game.Progression;

/// <summary>
/// A row of the upgrade screen for one power-up track: built from the stored level before the first frame,
/// it buys the next level and shows the duration the current level gives and the one the next would.
/// </summary>
public abstract class PowerUpUpgrade : UpgradeBase
{
    public Sprite? inactiveSlot;

    /// <summary>Shows the track's duration now and after the next purchase.</summary>
    public Text? durationText;

    protected abstract int ReadLevel();
    protected abstract void RaiseLevel();
    protected abstract float DurationAt(int level);

    protected override void Start()
    {
        maxLevel = 6;
        currentLevel = ReadLevel();
        upgradeButton?.OnClick.AddListener(Upgrade);
        BuildSlots(inactiveSlot);
        if (currentLevel >= 2) coinsNeededToUpgrade = PriceAtLevel(coinsNeededToUpgrade, currentLevel);
        UpdateGUI();
        ShowDuration();
    }

    public void Upgrade()
    {
        PlayUnlock();
        if (currentLevel >= maxLevel) return;
        if (!TryPay()) return;
        RaiseLevel();
        currentLevel++;
        coinsNeededToUpgrade = PriceAtLevel(coinsNeededToUpgrade, 2);
        UpdateGUI();
        ShowDuration();
    }

    private void ShowDuration()
    {
        if (durationText is null) return;
        var inv = CultureInfo.InvariantCulture;
        string now = DurationAt(currentLevel).ToString("0.#", inv) + " s";
        durationText.Content = currentLevel < maxLevel ? now + ", next " + DurationAt(currentLevel + 1).ToString("0.#", inv) + " s" : now;
    }
}
