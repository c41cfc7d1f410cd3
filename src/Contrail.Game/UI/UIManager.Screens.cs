using Contrail.Engine.Rendering;
using Contrail.Engine.Routines;
using Contrail.Engine.UI;
using Contrail.Game.Ads;
using Contrail.Game.Progression;
using Contrail.Game.Run;

namespace Contrail.Game.UI;

/// <summary>The revive countdown, the game-over arrangement, the coin rewards and the texts' formats.</summary>
public sealed partial class UIManager
{
    [NonSerialized] private Texture? _crashPicture;
    [NonSerialized] private int _shownRunScore = int.MinValue;
    [NonSerialized] private int _shownRunCoins = int.MinValue;

    public void ReviveBtn()
    {
        SetActive(reviveUI, false);
        AdManager.Instance?.ShowRewardedVideoAd();
    }

    public void SkipBtn()
    {
        SetActive(reviveUI, false);
        GameManager.Instance?.GameOver();
    }

    /// <summary>Counts a reward of coins into the wallet on the reward display after a delay of game time.</summary>
    public void StartReward(float delay, int coins) => StartCoroutine(RewardingCoins(delay, coins));

    /// <summary>The crash picture the game-over screen shows, or null when there was none to read.</summary>
    public Texture? CrashPicture => _crashPicture;

    private IEnumerator<object?> ReviveCountDown()
    {
        float t = 0f;
        float total = GameManager.Instance?.reviveCountDownTime ?? 0f;
        while (true)
        {
            if (t >= total)
            {
                SetActive(reviveUI, false);
                GameManager.Instance?.GameOver();
                yield break;
            }
            if (reviveUI is null || !reviveUI.ActiveInHierarchy) yield break;
            t += Time.DeltaTime;
            if (reviveCoverImg is not null) reviveCoverImg.FillAmount = total > 0f ? Math.Clamp(t / total, 0f, 1f) : 1f;
            yield return null;
        }
    }

    private IEnumerator<object?> ShowGameOverUIAfter(float delay)
    {
        yield return new WaitForSeconds(delay);
        ShowGameOverUI();
    }

    private void ShowGameOverUI()
    {
        SetActive(gameplayUI, false);
        SetActive(rewardCoinsControl?.GameObject, false);
        SetActive(reviveUI, false);
        SetActive(gameOverUI, true);
        SetActive(bestScore, true);
        SetActive(gameName, false);
        SetActive(shareImg?.GameObject, true);
        _crashPicture = GameManager.Instance?.LoadedScrenshot();
        if (shareImg is not null) shareImg.Texture = _crashPicture;
        SetActive(playBtn, false);
        SetActive(controlsHint, false);
        SetActive(restartBtn, true);
        SetActive(shareBtn, true);
        // One share button here: the one that shares this crash.
        SetActive(shareAppBtn, false);
        ShowRunSummary();
        SetActive(watchAdForCoinsBtn, AdManager.Instance?.IsRewardedVideoAdReady() ?? false);
        SetActive(dailyRewardBtn?.GameObject, true);
        SetActive(submitRunBtn?.GameObject, ScoreManager.Instance?.HasNewBestScore ?? false);
        FocusFirst(restartBtn);
    }

    /// <summary>Coins this run brought into the wallet, counted from the moment it started.</summary>
    public int RunCoins => Math.Max(0, (CoinManager.Instance?.Coins ?? 0) - _coinsAtRunStart);

    private void ShowRunSummary()
    {
        SetActive(runTimeTxt?.GameObject, true);
        SetActive(runInfo, true);
        _shownRunScore = int.MinValue;
        _shownRunCoins = int.MinValue;
        RefreshRunSummary();
    }

    /// <summary>
    /// Keeps the summary in step with the run after the screen comes: the score clock counts the second it was in
    /// when the run ended, and coins still flying to the counter arrive, so the time, the badge and the coins
    /// always agree with the best time under them.
    /// </summary>
    private void RefreshRunSummary()
    {
        if (runInfo is not { ActiveSelf: true }) return;
        var score = ScoreManager.Instance;
        int seconds = score?.Score ?? 0;
        if (runTimeTxt is not null && seconds != _shownRunScore)
        {
            _shownRunScore = seconds;
            SetTime(runTimeTxt, "", seconds);
        }
        SetActive(newBestBadge, score?.HasNewBestScore ?? false);
        int coins = RunCoins;
        if (runCoinsTxt is not null && coins != _shownRunCoins)
        {
            _shownRunCoins = coins;
            runCoinsTxt.Content = RunCoinsText(coins);
        }
    }

    /// <summary>"+1 coin", "+12 coins".</summary>
    public static string RunCoinsText(int coins) => coins == 1 ? "+1 coin" : $"+{coins} coins";

    private IEnumerator<object?> RewardingCoins(float delay, int coins)
    {
        // Promised coins are stored at once, so a restart, a quit or a crash in the delay loses none.
        int promised = Math.Max(0, coins);
        CoinManager.Instance?.Promise(promised);
        yield return new WaitForSeconds(delay);
        if (rewardCoinsControl is null)
        {
            CoinManager.Instance?.Deliver(promised);
            yield break;
        }
        SetActive(rewardCoinsControl.GameObject, true);
        rewardCoinsControl.StartReward(coins);
    }

    /// <summary>Credits at once every coin promised and not yet counted (restart, quit, screen closed).</summary>
    public void SettleRewards()
    {
        rewardCoinsControl?.SettleRemaining();
        CoinManager.Instance?.SettlePromised();
    }

    // ---------- texts ----------

    /// <summary>Whole seconds as hh:mm:ss, with the whole days and a point in front from one day on.</summary>
    public static string TimeText(int seconds)
    {
        Span<char> buffer = stackalloc char[32];
        return new string(buffer[..FormatTime(buffer, seconds)]);
    }

    /// <summary>The daily reward's waiting time as h:m:s without leading zeros; a days part is not shown.</summary>
    public static string RewardCountdownText(TimeSpan left)
    {
        Span<char> buffer = stackalloc char[32];
        return new string(buffer[..RewardCountdown(buffer, left)]);
    }

    // The texts change every second; they are formatted in place so that the refresh makes no garbage.
    private static void SetNumber(Text text, int value)
    {
        Span<char> buffer = stackalloc char[12];
        value.TryFormat(buffer, out int written);
        text.SetChars(buffer[..written]);
    }

    private static void SetTime(Text text, string prefix, int seconds)
    {
        Span<char> buffer = stackalloc char[48];
        prefix.AsSpan().CopyTo(buffer);
        int n = prefix.Length + FormatTime(buffer[prefix.Length..], seconds);
        text.SetChars(buffer[..n]);
    }

    private static int FormatTime(Span<char> buffer, int seconds)
    {
        if (seconds < 0) seconds = 0;
        int days = seconds / 86400;
        int n = 0;
        if (days > 0)
        {
            days.TryFormat(buffer, out n);
            buffer[n++] = '.';
        }
        n += Two(buffer[n..], seconds / 3600 % 24);
        buffer[n++] = ':';
        n += Two(buffer[n..], seconds / 60 % 60);
        buffer[n++] = ':';
        n += Two(buffer[n..], seconds % 60);
        return n;
    }

    private static int Two(Span<char> buffer, int value)
    {
        buffer[0] = (char)('0' + value / 10);
        buffer[1] = (char)('0' + value % 10);
        return 2;
    }

    private static int RewardCountdown(Span<char> buffer, TimeSpan left)
    {
        int n = 0;
        Part(buffer, ref n, left.Hours);
        buffer[n++] = ':';
        Part(buffer, ref n, left.Minutes);
        buffer[n++] = ':';
        Part(buffer, ref n, left.Seconds);
        return n;
    }

    private static void Part(Span<char> buffer, ref int n, int value)
    {
        value.TryFormat(buffer[n..], out int written);
        n += written;
    }
}
