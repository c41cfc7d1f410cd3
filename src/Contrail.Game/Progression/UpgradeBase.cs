using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.UI;
using Contrail.Game.Services;

namespace Contrail.Game.Progression;

/// <summary>
/// What every upgrade row shares: a strip of level slots copied from its first slot, the price of the next
/// level (doubling with each level) or "Max", and a button that is pressable only while the wallet covers it.
/// </summary>
public abstract class UpgradeBase : Component
{
    public int coinsNeededToUpgrade = 5;
    public RectTransform? slotsParent;
    public Sprite? activeSlot;
    public Text? upgradePriceText;
    public Button? upgradeButton;

    /// <summary>Where each copied slot sits relative to the one before it, in canvas units.</summary>
    public Vector2 slotStep = new(64f, 0f);

    protected int maxLevel;
    protected int currentLevel;

    public int MaxLevel => maxLevel;
    public int CurrentLevel => currentLevel;

    /// <summary>Fills the strip to <see cref="maxLevel"/> slots, the first <see cref="currentLevel"/> active.</summary>
    protected void BuildSlots(Sprite? inactiveSlot)
    {
        if (slotsParent is null || slotsParent.Transform.ChildCount == 0) return;
        var first = slotsParent.Transform.GetChild(0).GameObject;
        SetSlot(first, activeSlot);
        var firstRect = first.GetComponent<RectTransform>();
        for (int i = 1; i < maxLevel; i++)
        {
            var copy = Instantiate(first, slotsParent.Transform);
            var rect = copy.GetComponent<RectTransform>();
            if (rect is not null && firstRect is not null) rect.AnchoredPosition = firstRect.AnchoredPosition + slotStep * i;
            SetSlot(copy, i > currentLevel - 1 ? inactiveSlot : activeSlot);
        }
    }

    /// <summary>Removes every slot but the first, so the next build starts from one.</summary>
    protected void ClearSlots()
    {
        if (slotsParent is null) return;
        var t = slotsParent.Transform;
        for (int i = t.ChildCount - 1; i >= 1; i--)
        {
            var slot = t.GetChild(i).GameObject;
            // Destruction waits for the frame's end; inactive, the slot neither draws nor counts meanwhile.
            slot.SetActive(false);
            Destroy(slot);
        }
    }

    /// <summary>The price after <paramref name="level"/> − 1 doublings of the base price, held at int.MaxValue.</summary>
    protected static int PriceAtLevel(int basePrice, int level)
    {
        long price = basePrice;
        for (int i = 1; i < level && price < int.MaxValue; i++) price *= 2;
        return price > int.MaxValue ? int.MaxValue : (int)price;
    }

    protected static int WalletCoins => CoinManager.Instance?.Coins ?? 0;

    protected static void PlayUnlock()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.unlock);
    }

    /// <summary>Takes the price when the wallet covers it; false, taking nothing, otherwise.</summary>
    protected bool TryPay()
    {
        var wallet = CoinManager.Instance;
        if (wallet is null || wallet.Coins < coinsNeededToUpgrade) return false;
        wallet.RemoveCoins(coinsNeededToUpgrade);
        return true;
    }

    protected void UpdateGUI()
    {
        if (slotsParent is not null)
        {
            var t = slotsParent.Transform;
            for (int i = 0; i < currentLevel && i < t.ChildCount; i++) SetSlot(t.GetChild(i).GameObject, activeSlot);
        }
        if (upgradePriceText is not null)
            upgradePriceText.Content = currentLevel < maxLevel ? coinsNeededToUpgrade.ToString() : "Max";
        if (upgradeButton is not null)
            upgradeButton.Interactable = WalletCoins >= coinsNeededToUpgrade && currentLevel < maxLevel;
    }

    private static void SetSlot(GameObject slot, Sprite? sprite)
    {
        var image = slot.GetComponent<Image>();
        if (image is not null) image.Sprite = sprite;
    }
}
