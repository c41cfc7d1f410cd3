/*
 * Shows the coin total on opening and again on each CoinsUpdated event, and closes on the button
 * or the back input, both through BackBtn. Closing only deactivates the object.
 */
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.Services;

namespace Contrail.Game.Progression;

/// <summary>The upgrade screen itself: the wallet's total, following every change while open, and closing.</summary>
public sealed class UpgradeController : Component
{
    public Text? totalCoinsTxt;
    public Button? closeButton;

    /// <summary>
    /// The event is static, so OnDisable must remove this handler or the event would keep a closed
    /// screen subscribed.
    /// </summary>
    protected override void OnEnable() => CoinManager.CoinsUpdated += UpdateCoins;

    protected override void OnDisable() => CoinManager.CoinsUpdated -= UpdateCoins;

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(BackBtn);
        ShowCoins();
    }

    protected override void Update()
    {
        if (World.Ui.TryUseBack()) BackBtn();
    }

    private void UpdateCoins(int coins) => ShowCoins();

    private void ShowCoins()
    {
        if (totalCoinsTxt is not null) totalCoinsTxt.Content = (CoinManager.Instance?.Coins ?? 0).ToString();
    }

    public void BackBtn()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.button);
        GameObject.SetActive(false);
    }
}
