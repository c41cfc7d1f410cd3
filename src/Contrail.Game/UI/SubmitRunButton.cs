using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.History;
using Contrail.Game.Leaderboard;

namespace Contrail.Game.UI;

/// <summary>
/// "Submit to the leaderboard" on the game-over screen after a new best. It is on only when a name and a score
/// service address are set; off, it looks quiet and a press says what is missing. It stays in place either way, so
/// the screen's controls never depend on the player's leaderboard settings, which a recording does not hold.
/// What became of a press is told on a plate in the pill's place, tall enough for its lines at a readable size.
/// </summary>
public sealed class SubmitRunButton : Component
{
    public const string Label = "Submit to the leaderboard";

    public LeaderboardLink? link;
    public RunHistory? history;
    public Text? label;
    public Image? face;
    public GameObject? button;

    /// <summary>The plate that tells what became of a press, and its text; it grows down towards the Watch button.</summary>
    public RectTransform? notePlate;
    public Text? note;
    public RectTransform? watch;

    /// <summary>Canvas units between the plate's edges and its text.</summary>
    public const float NotePadding = 24f;

    /// <summary>Canvas units the pill and the plate keep from the picture's top, and the plate from the Watch button.</summary>
    public const float NoteGap = 22f;

    /// <summary>Canvas units a plate rising above the picture keeps from the window's top.</summary>
    private const float TopMargin = 40f;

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
        bool noted = note is not null && note.Content.Length > 0;
        if (button is not null && button.ActiveSelf != (room && !noted)) button.SetActive(room && !noted);
        if (notePlate is not null && notePlate.GameObject.ActiveSelf != (room && noted)) notePlate.GameObject.SetActive(room && noted);
        if (room && noted) FitNote();
    }

    /// <summary>As tall as the note's lines need at their size, from the picture's top down towards the Watch button;
    /// where a flat window's picture is too short for them, the plate rises above the picture as far as the safe
    /// margin at the top of the window.</summary>
    private void FitNote()
    {
        if (notePlate is null || note is null || notePlate.Transform.Parent?.GameObject.GetComponent<RectTransform>() is not { } holder
            || !holder.TryGetFrame(out var frame) || Canvas.RootOf(GameObject) is not { } canvas) return;
        // The Watch button stands on the picture's bottom, the same gap kept above it as the plate keeps from the top.
        float floor = watch is null ? 0f : watch.AnchoredPosition.Y + watch.SizeDelta.Y + NoteGap;
        float inPicture = MathF.Max(0f, frame.Size.Y - NoteGap - floor);
        float width = notePlate.Size.X - 2f * NotePadding;
        if (!(width > 0f) || !(frame.Scale.Y > 0f)) return;
        int lines = Math.Max(1, (int)MathF.Ceiling(note.Chars.Length * note.FontSize * LayoutAudit.LetterWidthShare / width));
        float need = lines * note.FontSize * note.LineSpacing + 2f * NotePadding;
        float lift = 0f;
        if (need > inPicture)
        {
            var r = frame.CanvasRect;
            float above = (canvas.Size.Y - TopMargin - (r.Y + r.Height)) / frame.Scale.Y + NoteGap;
            lift = Math.Clamp(need - inPicture, 0f, MathF.Max(0f, above));
        }
        var size = new System.Numerics.Vector2(0f, MathF.Min(need, inPicture + lift));
        var at = new System.Numerics.Vector2(0f, lift - NoteGap);
        if (notePlate.SizeDelta != size) notePlate.SizeDelta = size;
        if (notePlate.AnchoredPosition != at) notePlate.AnchoredPosition = at;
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
        // The pill keeps its own words; anything else goes on the note's plate in its place.
        string noted = text == Label ? "" : text;
        if (label is not null && label.Content != Label) label.Content = Label;
        if (note is not null && note.Content != noted) note.Content = noted;
        var color = IsOn ? HistoryScreen.WatchColor : HistoryScreen.QuietColor;
        if (face is not null && face.Color != color) face.Color = color;
    }
}
