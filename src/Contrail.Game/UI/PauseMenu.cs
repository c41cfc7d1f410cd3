using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.UI;
using Contrail.Game.Run;

namespace Contrail.Game.UI;

/// <summary>
/// Pauses a run: the back key, the pause key or the window losing focus stop game time and sound and show
/// Resume, Restart, Settings and Home. Resume goes on after a short 3-2-1, so the first frame back does not
/// catch the player unready; Restart and Home leave the run, which ends as a game over would, so its coins
/// and its best time are kept.
/// </summary>
public sealed class PauseMenu : Component
{
    /// <summary>Real seconds each number of the countdown stays on screen.</summary>
    public const float BeatSeconds = 0.6f;

    public const int CountdownBeats = 3;

    public static PauseMenu? Instance { get; private set; }

    /// <summary>The dialog: shade, title, countdown and buttons.</summary>
    public GameObject? pauseUI;

    /// <summary>The column of buttons, hidden while the countdown runs.</summary>
    public GameObject? buttons;

    public Text? titleTxt;
    public Text? countdownTxt;
    public GameObject? resumeBtn;

    [NonSerialized] private bool _paused;
    [NonSerialized] private float _countdownLeft;
    [NonSerialized] private int _shownNumber;

    public bool IsPaused => _paused;

    public PausePhase Phase => !_paused ? PausePhase.Running : _countdownLeft > 0f ? PausePhase.CountingDown : PausePhase.Paused;

    public bool IsCountingDown => _paused && _countdownLeft > 0f;

    /// <summary>The number the countdown shows: 3, 2, then 1; 0 when not counting down.</summary>
    public int CountdownNumber => IsCountingDown ? Math.Clamp((int)MathF.Ceiling(_countdownLeft / BeatSeconds), 1, CountdownBeats) : 0;

    private static bool RunInProgress => GameManager.Instance?.GameState is GameState.Playing or GameState.Revive;

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && Instance.GameObject.IsAlive) Destroy(Instance.GameObject);
        Instance = this;
    }

    protected override void Start() => Show(false);

    protected override void OnDestroy()
    {
        if (Instance != this) return;
        Instance = null;
        // A scene load while paused must not leave the next scene's clock standing still.
        if (_paused) Release();
    }

    protected override void Update()
    {
        var input = World.Input;
        bool pauseKey = input.WasPressed(Key.Pause);
        if (!_paused)
        {
            // The back key pauses only a run being flown: on the revive screen it answers the offer. The pause key
            // (which the window also sends when it loses the focus) holds the revive offer too.
            var state = GameManager.Instance?.GameState;
            if ((state == GameState.Playing && (pauseKey || World.Ui.TryUseBack())) || (state == GameState.Revive && pauseKey)) Pause();
            return;
        }
        if (!RunInProgress)
        {
            Release();
            return;
        }
        if (_countdownLeft > 0f)
        {
            if (pauseKey || World.Ui.TryUseBack())
            {
                _countdownLeft = 0f;
                ShowButtons();
                return;
            }
            _countdownLeft -= Math.Max(0f, Time.RealDeltaTime);
            if (_countdownLeft <= 0f) Release();
            else ShowNumber();
            return;
        }
        // The settings screen over the pause takes the back key itself: it closes, never the pause with it.
        if (UIManager.Instance?.settingsScreen is { IsOpen: true }) return;
        if (pauseKey || World.Ui.TryUseBack()) ResumeBtn();
    }

    /// <summary>Stops the run where it is; nothing happens outside a run or when already paused.</summary>
    public void Pause()
    {
        if (!RunInProgress) return;
        if (_paused)
        {
            // Losing the focus during the countdown stops it again.
            if (_countdownLeft > 0f)
            {
                _countdownLeft = 0f;
                ShowButtons();
            }
            return;
        }
        _paused = true;
        World.Time.Paused = true;
        World.Audio.Suspended = true;
        Show(true);
        ShowButtons();
    }

    public void ResumeBtn()
    {
        if (!_paused) return;
        _countdownLeft = BeatSeconds * CountdownBeats;
        SetActive(buttons, false);
        if (titleTxt is not null) titleTxt.GameObject.SetActive(false);
        _shownNumber = 0;
        ShowNumber();
    }

    /// <summary>Leaves the run as a game over and starts the next one at once.</summary>
    public void RestartBtn() => LeaveRun(toStartScreen: false);

    /// <summary>Leaves the run as a game over and goes back to the start screen.</summary>
    public void HomeBtn() => LeaveRun(toStartScreen: true);

    private void LeaveRun(bool toStartScreen)
    {
        if (!_paused) return;
        Release();
        var gm = GameManager.Instance;
        if (gm is null) return;
        if (gm.GameState is GameState.Playing or GameState.Revive) gm.GameOver();
        // A game over makes the next load start a run at once; the start screen waits for Play instead.
        if (toStartScreen) GameManager.isRestart = false;
        UIManager.Instance?.RestartBtn(RestartDelaySeconds);
    }

    /// <summary>Seconds between the press and the reload, so the click is heard.</summary>
    public const float RestartDelaySeconds = 0.15f;

    private void Release()
    {
        UIManager.Instance?.settingsScreen?.Close();
        _paused = false;
        _countdownLeft = 0f;
        World.Time.Paused = false;
        World.Audio.Suspended = false;
        Show(false);
    }

    private void ShowButtons()
    {
        SetActive(buttons, true);
        if (titleTxt is not null) titleTxt.GameObject.SetActive(true);
        if (countdownTxt is not null) countdownTxt.GameObject.SetActive(false);
        FocusFirst(resumeBtn);
    }

    private void ShowNumber()
    {
        int n = CountdownNumber;
        if (countdownTxt is null || n == _shownNumber) return;
        _shownNumber = n;
        countdownTxt.GameObject.SetActive(true);
        Span<char> digit = stackalloc char[1];
        digit[0] = (char)('0' + n);
        countdownTxt.SetChars(digit);
    }

    private void Show(bool shown)
    {
        SetActive(pauseUI, shown);
        var canvas = GetComponent<Canvas>();
        if (canvas is not null) canvas.Enabled = shown;
    }

    private void FocusFirst(GameObject? root)
    {
        var own = root?.GetComponentInChildren<Selectable>();
        if (own is not null) World.Ui.Focus.SetFocus(own, visible: false);
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }

    internal static void ResetStatics() => Instance = null;
}
