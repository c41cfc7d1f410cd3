using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.Run;
using Contrail.Game.Services;

namespace Contrail.Game.UI;

/// <summary>
/// Counts the game overs since the program started and shows the rate prompt once, at the eleventh. Only
/// the prompt's canvas is switched, so the component keeps counting while the prompt is hidden.
/// </summary>
public sealed class RatePopup : Component
{
    public const int PromptAt = 11;

    public static int gameOverCount;

    [NonSerialized] private Canvas? _canvas;

    protected override void Awake() => _canvas = GetComponent<Canvas>();

    protected override void OnEnable() => GameManager.GameStateChanged += GameManager_GameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= GameManager_GameStateChanged;

    private void GameManager_GameStateChanged(GameState obj)
    {
        if (obj != GameState.GameOver) return;
        gameOverCount++;
        if (gameOverCount == PromptAt && _canvas is not null) _canvas.Enabled = true;
    }

    /// <summary>The prompt's rate button: opens the game's store page.</summary>
    public void RateBtn()
    {
        PlayButton();
        var url = ShareManager.Instance?.AppUrl;
        if (!string.IsNullOrEmpty(url)) World.App.OpenUrl(url);
        Close();
    }

    /// <summary>The prompt's close button.</summary>
    public void CloseBtn()
    {
        PlayButton();
        Close();
    }

    protected override void Update()
    {
        if (_canvas is { Enabled: true } && World.Ui.TryUseBack()) CloseBtn();
    }

    private void Close()
    {
        if (_canvas is not null) _canvas.Enabled = false;
    }

    private static void PlayButton()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.button);
    }

    internal static void ResetStatics() => gameOverCount = 0;
}
