using Contrail.Engine.Rendering;
using Contrail.Engine.UI;

namespace Contrail.Game.Progression;

/// <summary>
/// The turning-speed row of the character screen, for the owned aircraft the carousel shows. It rebuilds
/// itself each time it is enabled, which the carousel does whenever another aircraft comes to the centre.
/// </summary>
public sealed class TurningSpeedUpgrade : UpgradeBase
{
    public CharacterScroller? characterScroller;
    public Sprite? inactiveSlot;
    public CharacterInfo? charInfo;

    /// <summary>Shows the aircraft's turning speed now and after the next purchase.</summary>
    public Text? speedText;

    protected override void OnEnable()
    {
        charInfo = characterScroller?.currentCharacter?.GetComponent<CharacterInfo>();
        if (charInfo is null) return;
        maxLevel = charInfo.maxTurningSpeedLevel;
        currentLevel = charInfo.TurningSpeedLevel;
        coinsNeededToUpgrade = charInfo.coinsNeededToUpgrade;
        if (upgradeButton is not null)
        {
            upgradeButton.OnClick.RemoveAllListeners();
            upgradeButton.OnClick.AddListener(Upgrade);
        }
        BuildSlots(inactiveSlot);
        if (currentLevel >= 2) coinsNeededToUpgrade = PriceAtLevel(coinsNeededToUpgrade, currentLevel);
        UpdateGUI();
        ShowSpeed();
    }

    protected override void OnDisable() => ClearSlots();

    /// <summary>Buys the next level. A press the wallet cannot cover (a key, a stale button) only sounds.</summary>
    public void Upgrade()
    {
        PlayUnlock();
        if (charInfo is null || currentLevel >= maxLevel) return;
        if (!TryPay()) return;
        currentLevel++;
        charInfo.TurningSpeedLevel = currentLevel;
        coinsNeededToUpgrade = PriceAtLevel(coinsNeededToUpgrade, 2);
        UpdateGUI();
        ShowSpeed();
    }

    private void ShowSpeed()
    {
        if (speedText is null || charInfo is null) return;
        speedText.Content = MathF.Round(charInfo.TurningSpeed).ToString(System.Globalization.CultureInfo.InvariantCulture) + "°/s";
    }
}
