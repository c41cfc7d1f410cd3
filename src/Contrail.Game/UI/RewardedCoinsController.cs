using Contrail.Engine.Core;
using Contrail.Engine.Routines;
using Contrail.Engine.UI;
using Contrail.Game.Progression;
using Contrail.Game.Services;

namespace Contrail.Game.UI;

/// <summary>
/// The coin-reward display: counts a reward into the wallet one coin at a time with the coin sound, then
/// plays the reward sound and spins a burst for three seconds before it hides itself. A reward that comes
/// while one is shown joins it: the count goes on to the sum of both, so every promised coin is added. The
/// coins are promised to the wallet before they come here, so each step only delivers one of them.
/// </summary>
public sealed class RewardedCoinsController : Component
{
    private const float CoinStep = 0.04f;
    private const float SpinSeconds = 3f;
    private const float SpinSpeed = 100f;

    public GameObject? sunbrust;
    public Text? coinTxt;

    [NonSerialized] private int _promised;
    [NonSerialized] private int _counted;
    [NonSerialized] private Coroutine? _routine;
    [NonSerialized] private readonly WaitForSeconds _coinWait = new(CoinStep);

    /// <summary>Coins promised to the wallet and not yet counted.</summary>
    public int Remaining => _promised - _counted;

    public void StartReward(int coinAmount)
    {
        if (_routine is not null)
        {
            _promised += Math.Max(0, coinAmount);
            return;
        }
        _promised = Math.Max(0, coinAmount);
        _counted = 0;
        _routine = StartCoroutine(Rewarding());
    }

    /// <summary>Adds at once whatever is still to be counted, when the display is closed before it has finished.</summary>
    public void SettleRemaining()
    {
        int left = Remaining;
        _counted = _promised;
        if (left > 0) CoinManager.Instance?.Deliver(left);
    }

    protected override void OnDisable()
    {
        _routine = null;
        SettleRemaining();
    }

    private IEnumerator<object?> Rewarding()
    {
        SetActive(sunbrust, false);
        while (true)
        {
            while (_counted < _promised)
            {
                var sound = SoundManager.Instance;
                if (sound is not null) sound.PlaySound(sound.coin, true, 1f);
                _counted++;
                CoinManager.Instance?.Deliver(1);
                SetCount(_counted);
                yield return _coinWait;
            }
            var done = SoundManager.Instance;
            if (done is not null) done.PlaySound(done.rewarded, true, 1f);
            SetActive(sunbrust, true);
            var spun = sunbrust?.GetComponent<RectTransform>();
            float t = 0f;
            do
            {
                t += Time.DeltaTime;
                if (spun is not null) spun.Transform.RotationZ += Time.DeltaTime * SpinSpeed;
                yield return null;
            }
            while (t < SpinSeconds && _counted == _promised);
            if (_counted == _promised) break;
            SetActive(sunbrust, false);
        }
        _routine = null;
        GameObject.SetActive(false);
    }

    private void SetCount(int value)
    {
        if (coinTxt is null) return;
        Span<char> buffer = stackalloc char[12];
        value.TryFormat(buffer, out int written);
        coinTxt.SetChars(buffer[..written]);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }
}
