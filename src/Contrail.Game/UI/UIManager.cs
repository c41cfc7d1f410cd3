using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.Ads;
using Contrail.Game.Hazards;
using Contrail.Game.Leaderboard;
using Contrail.Game.Progression;
using Contrail.Game.Run;
using Contrail.Game.Services;

namespace Contrail.Game.UI;

/// <summary>
/// The one controller of the game's screens: shows and hides them as the run changes state, refreshes the
/// HUD and the start screen's texts every frame, keeps the sound and music switches in step with the stored
/// settings, and carries the handlers the screens' buttons are bound to.
/// </summary>
public sealed partial class UIManager : Component
{
    public static UIManager? Instance { get; private set; }

    public GameObject? gameplayUI;
    public Text? scoreTxt;
    public Text? coinTxt;
    public Text? missileCountTxt;
    public RectTransform? coinImg;
    public GameObject? reviveUI;
    public Image? reviveCoverImg;
    public GameObject? gameOverUI;
    public GameObject? bestScore;
    public Text? bestScoreTxt;
    public GameObject? gameName;
    public RawImage? shareImg;
    public Button? dailyRewardBtn;
    public Text? dailyRewardTxt;
    public GameObject? watchAdForCoinsBtn;
    public GameObject? playBtn;
    public GameObject? controlsHint;
    public GameObject? restartBtn;
    public GameObject? shareBtn;
    public GameObject? shareAppBtn;

    /// <summary>This run's time on the game-over screen, with the best time under it.</summary>
    public Text? runTimeTxt;

    /// <summary>The row under the best time: the new-best badge and this run's coins.</summary>
    public GameObject? runInfo;
    public GameObject? newBestBadge;
    public Text? runCoinsTxt;
    public GameObject? soundOnBtn;
    public GameObject? soundOffBtn;
    public GameObject? musicOnBtn;
    public GameObject? musicOffBtn;
    public Animator? servicesUIAnim;
    public string servicesUI_Show = "ServicesUI_Show";
    public string servicesUI_Hide = "ServicesUI_Hide";
    public RewardedCoinsController? rewardCoinsControl;
    public GameObject? upgradeUI;
    public GameObject? shipSelectionUI;
    public GameObject? historyUI;
    public GameObject? leaderboardUI;
    public LeaderboardLink? leaderboard;
    public History.RunHistory? runHistory;

    /// <summary>The game-over screen's "Submit to the leaderboard" button, shown after a new best.</summary>
    public SubmitRunButton? submitRunBtn;
    public Canvas? quitCanvas;
    public SettingsScreen? settingsScreen;
    public PauseMenu? pauseMenu;

    /// <summary>Presses play by itself on the first screen, for runs nobody watches (headless runs, the autopilot).</summary>
    public bool playAtOnce;

    [NonSerialized] private int _shownCoins = int.MinValue;
    [NonSerialized] private int _shownScore = int.MinValue;
    [NonSerialized] private int _shownBest = int.MinValue;
    [NonSerialized] private int _shownMissiles = int.MinValue;
    [NonSerialized] private long _shownRewardSeconds = long.MinValue;
    [NonSerialized] private int _coinsAtRunStart;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && Instance.GameObject.IsAlive) Destroy(Instance.GameObject);
        Instance = this;
        if (quitCanvas is not null) quitCanvas.Enabled = false;
    }

    protected override void OnEnable() => GameManager.GameStateChanged += GameManager_GameStateChanged;

    protected override void OnDisable()
    {
        GameManager.GameStateChanged -= GameManager_GameStateChanged;
        SettleRewards();
    }

    protected override void OnDestroy()
    {
        SettleRewards();
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        if (GameManager.isRestart) return;
        SetActive(gameplayUI, false);
        SetActive(reviveUI, false);
        SetActive(rewardCoinsControl?.GameObject, false);
        SetActive(gameOverUI, true);
        SetActive(restartBtn, false);
        SetActive(watchAdForCoinsBtn, false);
        SetActive(dailyRewardBtn?.GameObject, false);
        SetActive(shareImg?.GameObject, false);
        SetActive(bestScore, (ScoreManager.Instance?.BestScore ?? 0) > 0);
        SetActive(shareBtn, false);
        SetActive(runTimeTxt?.GameObject, false);
        SetActive(runInfo, false);
        SetActive(shipSelectionUI, false);
        SetActive(upgradeUI, false);
        SetActive(historyUI, false);
        SetActive(leaderboardUI, false);
        FocusFirst(playBtn);
        if (playAtOnce) PlayBtn();
    }

    // After every screen's own update, so that a screen open over the start screen (upgrades, aircraft,
    // settings, the rate prompt) takes the back key first and closes itself. The back key closes the one thing in
    // front and never more; only the start and game-over screens themselves ask before quitting.
    protected override void LateUpdate()
    {
        if (quitCanvas is null || gameOverUI is not { ActiveSelf: true } || settingsScreen is { IsOpen: true }) return;
        if (!World.Ui.TryUseBack()) return;
        if (quitCanvas.Enabled)
        {
            StayBtn();
            return;
        }
        quitCanvas.Enabled = true;
        FocusFirst(quitCanvas.GameObject);
    }

    protected override void Update()
    {
        // "Continue?" is a dialog: the back key closes it, which declines the offer.
        if (reviveUI is { ActiveInHierarchy: true } && World.Ui.TryUseBack()) SkipBtn();
        UpdateMusicButtons();
        UpdateMuteButtons();
        int score = ScoreManager.Instance?.Score ?? 0;
        if (scoreTxt is not null && score != _shownScore)
        {
            _shownScore = score;
            SetTime(scoreTxt, "", score);
        }
        int missiles = MissileController.count;
        if (missileCountTxt is not null && missiles != _shownMissiles)
        {
            _shownMissiles = missiles;
            SetNumber(missileCountTxt, missiles);
        }
        int best = ScoreManager.Instance?.BestScore ?? 0;
        if (bestScoreTxt is not null && best != _shownBest)
        {
            _shownBest = best;
            SetTime(bestScoreTxt, "Best ", best);
        }
        int coins = CoinManager.Instance?.Coins ?? 0;
        if (coinTxt is not null && coins != _shownCoins)
        {
            _shownCoins = coins;
            SetNumber(coinTxt, coins);
        }
        UpdateDailyReward();
        RefreshRunSummary();
    }

    private void UpdateDailyReward()
    {
        var daily = DailyRewardManager.Instance;
        if (daily is null || dailyRewardBtn is null) return;
        var left = daily.TimeUntilNextReward;
        if (left <= TimeSpan.Zero)
        {
            if (_shownRewardSeconds != 0 && dailyRewardTxt is not null) dailyRewardTxt.Content = "Grab";
            _shownRewardSeconds = 0;
            dailyRewardBtn.Interactable = true;
            return;
        }
        dailyRewardBtn.Interactable = false;
        long seconds = Math.Max(1L, (long)left.TotalSeconds);
        if (seconds == _shownRewardSeconds || dailyRewardTxt is null) return;
        _shownRewardSeconds = seconds;
        Span<char> buffer = stackalloc char[32];
        int n = RewardCountdown(buffer, left);
        dailyRewardTxt.SetChars(buffer[..n]);
    }

    private void UpdateMusicButtons()
    {
        bool off = SoundManager.Instance?.IsMusicOff() ?? false;
        SetActive(musicOffBtn, off);
        SetActive(musicOnBtn, !off);
    }

    private void UpdateMuteButtons()
    {
        bool muted = SoundManager.Instance?.IsMuted() ?? false;
        SetActive(soundOnBtn, !muted);
        SetActive(soundOffBtn, muted);
    }

    private void GameManager_GameStateChanged(GameState state)
    {
        switch (state)
        {
            case GameState.Playing:
                if (GameManager.Instance is { IsRevived: false }) _coinsAtRunStart = CoinManager.Instance?.Coins ?? 0;
                SetActive(gameOverUI, false);
                SetActive(reviveUI, false);
                SetActive(rewardCoinsControl?.GameObject, false);
                SetActive(gameplayUI, true);
                break;
            case GameState.Revive:
                SetActive(reviveUI, true);
                FocusFirst(reviveUI);
                StartCoroutine(ReviveCountDown());
                break;
            case GameState.GameOver:
                StartCoroutine(ShowGameOverUIAfter(0.5f));
                break;
        }
    }

    /// <summary>The world point (x, y) under the HUD's coin counter, following the camera.</summary>
    public Vector2 GetCoinImgPos()
    {
        var cam = World.MainCamera;
        if (coinImg is null || cam is null) return Vector2.Zero;
        var screen = coinImg.ScreenCenter;
        var world = cam.ScreenToWorldPoint(new Vector3(screen, 0f));
        return new Vector2(world.X, world.Y);
    }

    // ---------- button handlers ----------

    public void PlayBtn()
    {
        SetActive(gameOverUI, false);
        SetActive(gameplayUI, true);
        GameManager.Instance?.PlayingGame();
    }

    public void RestartBtn(float delay) => GameManager.Instance?.LoadScene(World.Scenes.ActiveSceneName, delay);

    public void SettingBtn() => OpenSettings();

    /// <summary>Opens the settings screen over whatever is shown (the start screen, the pause screen).</summary>
    public void OpenSettings() => settingsScreen?.Open();

    /// <summary>Closes the settings screen; the focus goes back to what opened it.</summary>
    public void BackBtn() => settingsScreen?.Close();

    public void ResumeBtn() => pauseMenu?.ResumeBtn();

    public void PauseRestartBtn() => pauseMenu?.RestartBtn();

    /// <summary>The pause screen's Settings button: the settings screen opens over the paused run.</summary>
    public void PauseSettingsBtn() => OpenSettings();

    public void HomeBtn() => pauseMenu?.HomeBtn();

    public void UpgradeBtn()
    {
        SetActive(upgradeUI, true);
        FocusFirst(upgradeUI);
    }

    /// <summary>Asks the host to play the run that just ended.</summary>
    public void WatchRunBtn() => History.WatchRequests.Current?.RequestLatest();

    public void HistoryBtn()
    {
        SetActive(historyUI, true);
        FocusFirst(historyUI);
    }

    public void LeaderboardBtn()
    {
        SetActive(leaderboardUI, true);
        FocusFirst(leaderboardUI);
    }

    /// <summary>Sends the run just flown to the score service, when a name and an address are set.</summary>
    public void SubmitRunBtn() => submitRunBtn?.Submit(GameManager.Runs);

    public void CharacterBtn()
    {
        SetActive(shipSelectionUI, true);
        FocusFirst(shipSelectionUI);
    }

    public void ToggleSound() => SoundManager.Instance?.ToggleMute();

    public void ToggleMusic() => SoundManager.Instance?.ToggleMusic();

    public void PlayButtonSound()
    {
        var sound = SoundManager.Instance;
        if (sound is not null) sound.PlaySound(sound.button, true, 1f);
    }

    public void RateAppBtn()
    {
        var url = ShareManager.Instance?.AppUrl;
        if (!string.IsNullOrEmpty(url)) World.App.OpenUrl(url);
    }

    public void FacebookShareBtn() => ShareManager.Instance?.FacebookShare();

    public void NativeShareBtn() => ShareManager.Instance?.NativeShare();

    public void DailyRewardBtn()
    {
        var daily = DailyRewardManager.Instance;
        if (daily is null) return;
        daily.ResetNextRewardTime();
        StartCoroutine(RewardingCoins(0.5f, daily.GetRandomReward()));
    }

    public void WatchAdForCoinsBtn()
    {
        SetActive(watchAdForCoinsBtn, false);
        AdManager.Instance?.ShowRewardedVideoAd();
    }

    /// <summary>Closes the quit confirmation: the player stays.</summary>
    public void StayBtn()
    {
        if (quitCanvas is not null) quitCanvas.Enabled = false;
        FocusFirst(restartBtn is { ActiveSelf: true } ? restartBtn : playBtn);
    }

    public void QuitApp()
    {
        SettleRewards();
        World.App.Log("Quit App.");
        World.App.Quit();
    }

    // ---------- helpers ----------

    /// <summary>Gives the keyboard focus to the first control (in reading order) at or under an object.</summary>
    private void FocusFirst(GameObject? root)
    {
        if (root is null) return;
        var reachable = World.Ui.Focus.Reachable();
        for (int i = 0; i < reachable.Count; i++)
        {
            if (IsUnder(reachable[i].Transform, root.Transform))
            {
                World.Ui.Focus.SetFocus(reachable[i], visible: false);
                return;
            }
        }
        var own = root.GetComponentInChildren<Selectable>();
        if (own is not null) World.Ui.Focus.SetFocus(own, visible: false);
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }

    internal static void ResetStatics() => Instance = null;
}
