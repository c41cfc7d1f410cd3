using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.History;
using Contrail.Game.Leaderboard;

namespace Contrail.Game.UI;

/// <summary>
/// "Submit to the leaderboard" on the game-over screen after a new best. It is on only when a name and a score
/// service address are set; off, it looks quiet and a press says what is missing. It stays in place either way, so
/// the screen's controls never depend on the player's leaderboard settings, which a recording does not hold.
/// </summary>
public sealed class SubmitRunButton : Component
{
    public const string Label = "Submit to the leaderboard";

    public LeaderboardLink? link;
    public RunHistory? history;
    public Text? label;
    public Image? face;
    public GameObject? button;

    /// <summary>The crash picture it sits on: the button shows only while the picture has room for it and the Watch button.</summary>
    public RectTransform? fitted;
    public RawImage? picture;
    public float minPictureHeight = 400f;

    [NonSerialized] private bool _asked;
    [NonSerialized] private string _note = "";

    /// <summary>A press would send the run: every run's replay holds that run alone, so any run with a new best can go.</summary>
    public bool IsOn => link is { CanSubmit: true, Sending: false } && history is not null && !_asked;

    protected override void OnEnable()
    {
        _asked = false;
        _note = "";
        Show();
    }

    protected override void Update()
    {
        link?.Poll();
        Show();
    }

    protected override void LateUpdate()
    {
        bool room = picture?.Texture is not null && (fitted?.SizeDelta.Y ?? 0f) >= minPictureHeight;
        if (button is not null && button.ActiveSelf != room) button.SetActive(room);
    }

    public void Submit(int runNumber)
    {
        if (_asked) return;
        if (link is null || link.Profile.Address.Length == 0) _note = "Set a score service address on the Leaderboard screen first";
        else if (link.Profile.Name.Length == 0) _note = "Set your name on the Leaderboard screen first";
        else if (history is null) _note = "Runs are not kept here, so none can be sent";
        else
        {
            _asked = true;
            _note = "";
            link.Submit(history, runNumber, World.Clock.UtcNow);
        }
        Show();
    }

    private void Show()
    {
        // The label says what became of a press: what is missing, the sending, then the service's answer.
        string text = _note.Length > 0 ? _note
            : !_asked || link is null ? Label
            : link.Sending ? "Sending…"
            : link.Message.Length > 0 ? link.Message : Label;
        if (label is not null && label.Content != text) label.Content = text;
        var color = IsOn ? HistoryScreen.WatchColor : HistoryScreen.QuietColor;
        if (face is not null && face.Color != color) face.Color = color;
    }
}
