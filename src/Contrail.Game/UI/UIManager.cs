using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Routines;
using Contrail.Engine.UI;
using Contrail.Game.Run;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;

namespace Contrail.Game.UI;

/// <summary>
/// The screens' controller. For now it runs the heads-up display: the run's clock, the best time, the
/// missile count and the coin counter that collected coins fly to.
/// </summary>
public sealed class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    public Image? coinImg;
    public Text? coinText;
    public Text? scoreText;
    public Text? bestScoreText;
    public Text? missileText;
    public Text? hintText;
    public GameObject? upgradeUI;
    public GameObject? shipSelectionUI;
    [NonSerialized] private int _shownCoins = -1;
    [NonSerialized] private int _shownScore = -1;
    [NonSerialized] private int _shownBest = -1;
    [NonSerialized] private int _shownMissiles = -1;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && Instance.GameObject.IsAlive) Destroy(Instance.GameObject);
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    /// <summary>The world point (x, y) under the HUD's coin counter, following the camera.</summary>
    public Vector2 GetCoinImgPos()
    {
        var cam = World.MainCamera;
        if (coinImg is null || cam is null) return Vector2.Zero;
        var screen = coinImg.RectTransform.ScreenCenter;
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(world.X, world.Y);
    }

    /// <summary>Counts a reward of coins into the wallet, one at a time, after a delay.</summary>
    public void StartReward(float delay, int coins) => StartCoroutine(RewardingCoins(delay, coins));

    private IEnumerator<object?> RewardingCoins(float delay, int coins)
    {
        yield return new WaitForSeconds(delay);
        var step = new WaitForSeconds(0.04f);
        for (int i = 1; i <= coins; i++)
        {
            CoinManager.Instance?.AddCoins(1);
            yield return step;
        }
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        if (hintText is not null) hintText.GameObject.SetActive(gm is { GameState: GameState.Prepare });
        int coins = CoinManager.Instance?.Coins ?? 0;
        if (coinText is not null && coins != _shownCoins)
        {
            _shownCoins = coins;
            SetNumber(coinText, coins);
        }
        int score = ScoreManager.Instance?.Score ?? 0;
        if (scoreText is not null && score != _shownScore)
        {
            _shownScore = score;
            SetClock(scoreText, "", score);
        }
        int best = ScoreManager.Instance?.BestScore ?? 0;
        if (bestScoreText is not null && best != _shownBest)
        {
            _shownBest = best;
            SetClock(bestScoreText, "Best ", best);
        }
        int missiles = MissileController.count;
        if (missileText is not null && missiles != _shownMissiles)
        {
            _shownMissiles = missiles;
            SetNumber(missileText, missiles);
        }
    }

    /// <summary>Seconds as a clock, m:ss.</summary>
    public static string Clock(int seconds)
    {
        Span<char> buffer = stackalloc char[16];
        return new string(buffer[..FormatClock(buffer, seconds)]);
    }

    // The HUD's numbers change every second; they are formatted in place so that the HUD makes no garbage.
    private static void SetNumber(Text text, int value)
    {
        Span<char> buffer = stackalloc char[12];
        value.TryFormat(buffer, out int written);
        text.SetChars(buffer[..written]);
    }

    private static void SetClock(Text text, string prefix, int seconds)
    {
        Span<char> buffer = stackalloc char[32];
        prefix.AsSpan().CopyTo(buffer);
        int n = prefix.Length + FormatClock(buffer[prefix.Length..], seconds);
        text.SetChars(buffer[..n]);
    }

    private static int FormatClock(Span<char> buffer, int seconds)
    {
        if (seconds < 0) seconds = 0;
        (seconds / 60).TryFormat(buffer, out int n);
        buffer[n++] = ':';
        (seconds % 60).TryFormat(buffer[n..], out int m, "00");
        return n + m;
    }

    internal static void ResetStatics() => Instance = null;
}
