using Contrail.Engine.Core;
using Contrail.Engine.Routines;
using Contrail.Game.Progression;
using Contrail.Game.Run;

namespace Contrail.Game.UI;

/// <summary>
/// Brings up every screen a player meets, one after another, and stops at each once it has settled, so that
/// its layout can be checked or written out: the start screen and its panels (each settings page at its top and
/// its end), the shop screens, the quit dialog, the HUD with each lesson card, the pause screen, the revive
/// offer, the game-over screen and the coin reward. Meant for a run that cannot die (a ghost): it plays a short run of its own.
/// </summary>
public sealed class ScreenTour : Component
{
    /// <summary>Told the name of each screen once it is on screen and laid out; the frame it is told in is drawn
    /// before the tour moves on, so a picture asked for then shows that screen.</summary>
    public Action<string>? onStop;

    /// <summary>Told once every screen has been shown.</summary>
    public Action? onDone;

    /// <summary>Real seconds each screen is given to finish its animations before it is looked at.</summary>
    public float settleSeconds = 0.6f;

    protected override void Start() => StartCoroutine(Tour());

    private IEnumerator<object?> Tour()
    {
        var ui = UIManager.Instance;
        if (ui is null) yield break;
        yield return Settle();
        onStop?.Invoke("start");
        yield return null;
        ui.OpenSettings();
        yield return Settle();
        onStop?.Invoke("settings");
        yield return null;
        // Every page of the settings, at its top and scrolled to its end.
        var settings = ui.settingsScreen;
        for (int page = 0; settings is not null && page < PageNames.Length; page++)
        {
            if (page > 0)
            {
                settings.TabBtn(page);
                yield return Settle();
                onStop?.Invoke("settings " + PageNames[page]);
                yield return null;
            }
            settings.scroll?.ScrollTo(float.MaxValue);
            yield return Settle();
            onStop?.Invoke("settings " + PageNames[page] + " end");
            yield return null;
        }
        settings?.TabBtn(0);
        ui.BackBtn();
        yield return Settle();
        ui.UpgradeBtn();
        yield return Settle();
        onStop?.Invoke("upgrade");
        yield return null;
        ui.upgradeUI?.GetComponentInChildren<UpgradeController>()?.BackBtn();
        ui.CharacterBtn();
        yield return Settle();
        onStop?.Invoke("characters");
        yield return null;
        ui.shipSelectionUI?.GetComponentInChildren<CharacterScroller>()?.BackBtn();
        yield return Settle();
        if (ui.quitCanvas is not null)
        {
            ui.quitCanvas.Enabled = true;
            yield return Settle();
            onStop?.Invoke("quit");
            yield return null;
            ui.StayBtn();
        }
        ui.PlayBtn();
        yield return Settle();
        onStop?.Invoke("hud");
        yield return null;
        var lesson = World.FindObjectOfType<FirstRunLesson>();
        for (int card = 0; lesson is not null && card < lesson.cards.Length; card++)
        {
            lesson.Show(card);
            yield return Settle();
            onStop?.Invoke($"lesson {card + 1}");
            yield return null;
        }
        lesson?.Show(-1);
        var pause = PauseMenu.Instance;
        if (pause is not null)
        {
            pause.Pause();
            yield return Settle();
            onStop?.Invoke("pause");
            yield return null;
            ui.PauseSettingsBtn();
            yield return Settle();
            onStop?.Invoke("pause settings");
            yield return null;
            ui.BackBtn();
            pause.ResumeBtn();
            yield return Settle();
            onStop?.Invoke("pause countdown");
            yield return null;
            while (pause.IsPaused) yield return null;
        }
        var gm = GameManager.Instance;
        if (gm is null) yield break;
        gm.Revive();
        yield return Settle();
        onStop?.Invoke("revive");
        yield return null;
        ui.SkipBtn();
        yield return new WaitForSeconds(0.7f);
        yield return Settle();
        onStop?.Invoke("game over");
        yield return null;
        ui.StartReward(0f, 30);
        yield return new WaitForSeconds(0.3f);
        onStop?.Invoke("reward");
        yield return null;
        onDone?.Invoke();
    }

    /// <summary>The settings pages, by their tabs' order, as the stops name them.</summary>
    public static readonly string[] PageNames = { "sound", "controls", "display", "accessibility" };

    /// <summary>How many stops the tour makes.</summary>
    public const int StopCount = 22;

    private WaitForSecondsRealtime Settle() => new(settleSeconds);
}
