/*
 * Shows one page of a score board at a time and lets the player change board, page, name and
 * service address. The link holds the rows, state and profile; this screen keeps only the chosen
 * aircraft, the page and a status line. Update polls the link and calls Refresh when the link's
 * version differs from the one last drawn. Handlers that change what is shown set that drawn
 * version to -1, so the next Update redraws everything. The editor is one text field shared by
 * name and address, and a flag set on opening tells Confirmed which of the two it received.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.UI;
using Contrail.Game.History;
using Contrail.Game.Leaderboard;
using Contrail.Game.Services;

namespace Contrail.Game.UI;

/// <summary>
/// The "Leaderboard" screen: the top hundred of a score service, all aircraft or one, ten a page, each row with a
/// Watch button; the player's own rank; their name and the service's address, changed in a text field.
/// Its controls never depend on what the service answered (only texts and colours do), so a recording of a
/// session that visited it plays the same without the network.
/// </summary>
public sealed class LeaderboardScreen : Component
{
    public const int RowsPerPage = 10;
    /// <summary>
    /// Counted from the board's full size, not from the rows received, so paging works the same
    /// before an answer comes.
    /// </summary>
    private const int Pages = LeaderboardLink.BoardSize / RowsPerPage;
    private const int LongestAddress = 200;

    public LeaderboardLink? link;
    public string[] aircraft = [];
    public Button? closeButton;
    public Text? aircraftTxt;
    public Text[] rankTxts = [];
    public Text[] nameTxts = [];
    public Text[] aircraftTxts = [];
    public Text[] timeTxts = [];
    public Text[] watchLabels = [];
    public Image[] rowMarks = [];
    public Text? boardTxt;
    public Text? pageTxt;
    public Text? mineTxt;
    public Text? nameTxt;
    public Text? addressTxt;
    public Text? statusTxt;
    public GameObject? editor;
    public Text? editorTitle;
    public Text? editorHint;
    public TextField? field;

    public RectTransform? block;
    public Vector2 portraitBlock;
    public Vector2 landscapeBlock;
    public List<Placement> portrait = new();
    public List<Placement> landscape = new();
    public ColumnFit? fit;

    /// <summary>
    /// Index into the aircraft list, or -1 for the board of all aircraft.
    /// </summary>
    [NonSerialized] private int _aircraft = -1;
    [NonSerialized] private int _page;
    [NonSerialized] private bool _editingAddress;
    /// <summary>
    /// The link version the texts were last drawn from; -1 asks for a redraw, and differs from the
    /// 0 used when there is no link.
    /// </summary>
    [NonSerialized] private int _shownVersion = -1;
    [NonSerialized] private string _status = "";
    [NonSerialized] private bool _listening;

    /// <summary>The board shown: null for all aircraft.</summary>
    public string? ShownAircraft => _aircraft < 0 || _aircraft >= aircraft.Length ? null : aircraft[_aircraft];

    public int Page => _page;

    public bool IsEditing => editor is { ActiveSelf: true };

    protected override void OnEnable()
    {
        // Each opening redraws, drops the last status and loads the board again; the chosen
        // aircraft and page are kept from the last visit.
        _shownVersion = -1;
        _status = "";
        link?.LoadBoard(ShownAircraft);
    }

    protected override void Start()
    {
        closeButton?.OnClick.AddListener(BackBtn);
        if (field is not null && !_listening)
        {
            _listening = true;
            field.OnConfirm.AddListener(Confirmed);
            field.OnCancel.AddListener(CloseEditor);
        }
    }

    protected override void Update()
    {
        // While the field edits it holds the input, so the back key reaches it rather than the screen.
        if (!IsEditing && World.Ui.TryUseBack())
        {
            BackBtn();
            return;
        }
        // Polled before the version is read, so a change the poll brings is drawn in the same
        // frame.
        link?.Poll();
        int version = link?.Version ?? 0;
        if (version != _shownVersion)
        {
            _shownVersion = version;
            Refresh();
        }
    }

    protected override void LateUpdate() => Arrange();

    public void Arrange()
    {
        var canvas = Canvas.RootOf(GameObject);
        if (canvas is null || block is null) return;
        // A square window counts as portrait.
        bool wide = canvas.Size.X > canvas.Size.Y;
        var size = wide ? landscapeBlock : portraitBlock;
        if (block.SizeDelta != size) block.SizeDelta = size;
        var places = wide ? landscape : portrait;
        for (int i = 0; i < places.Count; i++) places[i].Apply(0.5f);
        // Fitted last, once the block has its size and the parts have their places.
        fit?.Arrange();
    }

    public void StepAircraft(int by)
    {
        Click();
        int count = aircraft.Length + 1;
        // Shifts the index by one so that all aircraft is 0, wraps it, then shifts back. The
        // second remainder is needed because C# keeps the sign: with 3 aircraft, stepping -1 from
        // -1 gives -1 % 4 = -1, then 3, then index 2, the last aircraft.
        _aircraft = ((_aircraft + 1 + by) % count + count) % count - 1;
        // Another board starts at its first page.
        _page = 0;
        link?.LoadBoard(ShownAircraft);
        _shownVersion = -1;
    }

    public void StepPage(int by)
    {
        Click();
        // Pages stop at both ends instead of wrapping, unlike the aircraft.
        _page = Math.Clamp(_page + by, 0, Pages - 1);
        _shownVersion = -1;
    }

    /// <summary>Asks to watch a row of the page; a row without a run asks for nothing.</summary>
    public void Watch(int index)
    {
        Click();
        // Row 4 of page 2 is entry 24 of the board.
        int at = _page * RowsPerPage + index;
        if (link is not null && at < link.Rows.Count) link.Watch(link.Rows[at]);
    }

    public void EditName() => OpenEditor(address: false);

    public void EditAddress() => OpenEditor(address: true);

    private void OpenEditor(bool address)
    {
        Click();
        if (editor is null || field is null) return;
        // Must be set before the field can confirm, as Confirmed reads it to choose between
        // address and name.
        _editingAddress = address;
        editor.SetActive(true);
        if (editorTitle is not null) editorTitle.Content = address ? "Score service address" : "Your name on the leaderboard";
        if (editorHint is not null)
            editorHint.Content = address ? "An http:// or https:// address; leave it empty to stay offline" : "1 to 20 letters, digits or signs";
        field.maxLength = address ? LongestAddress : PlayerName.LongestName;
        var profile = link?.Profile ?? LeaderboardProfile.Empty;
        // Editing starts from the stored value, with the length limit already set for its kind.
        field.Begin(address ? profile.Address : profile.Name);
    }

    private void Confirmed(string text)
    {
        // The editor closes whatever was typed: typed characters are not recorded, so what happens next must not
        // depend on them. A text that cannot be used is said, and the old value kept.
        string? problem = link is null ? null : _editingAddress ? link.SetAddress(text) : link.SetName(text);
        // Only an accepted address reloads the board, since the rows may now come from another
        // service; a new name just redraws.
        if (problem is null && _editingAddress) link?.LoadBoard(ShownAircraft);
        _status = problem ?? "";
        CloseEditor();
    }

    private void CloseEditor()
    {
        editor?.SetActive(false);
        // Redraws after a confirm or a cancel, so a new status, name or address shows at once.
        _shownVersion = -1;
    }

    public void BackBtn()
    {
        Click();
        GameObject.SetActive(false);
    }

    private static void Click()
    {
        var sound = SoundManager.Instance;
        sound?.PlaySound(sound.button);
    }

    private void Refresh()
    {
        if (aircraftTxt is not null) aircraftTxt.Content = ShownAircraft ?? "All aircraft";
        int first = _page * RowsPerPage;
        if (pageTxt is not null) pageTxt.Content = $"{first + 1}–{first + RowsPerPage} of the top {LeaderboardLink.BoardSize}";
        var rows = link?.Rows ?? [];
        var state = link?.State ?? BoardState.NoAddress;
        // The name, aircraft and time arrays must be at least as long as the rank array; the row
        // marks and watch labels may be shorter.
        for (int i = 0; i < rankTxts.Length; i++)
        {
            // Null past the end of the board: with 25 rows, page 2 fills rows 0 to 4 and blanks
            // the rest.
            var row = first + i < rows.Count ? rows[first + i] : null;
            // The player's row is matched by run id, not by name, which others could share.
            bool mine = row is not null && link?.Mine is { } own && own.Id == row.Id;
            rankTxts[i].Content = row is null ? "" : row.Rank.ToString(System.Globalization.CultureInfo.InvariantCulture);
            nameTxts[i].Content = row is null ? "" : Printable(row.Name, 20);
            aircraftTxts[i].Content = row is null ? "" : Printable(row.Aircraft, 16);
            timeTxts[i].Content = row is null ? "" : RunStatistics.Clock(row.Score);
            if (i < rowMarks.Length) rowMarks[i].Color = mine ? HistoryScreen.WatchColor.WithAlpha(0.35f) : Engine.Rendering.Color.White.WithAlpha(i % 2 == 0 ? 0.07f : 0.03f);
            if (i < watchLabels.Length)
            {
                watchLabels[i].Content = row is null ? "–" : "Watch";
                // The button's face is the image on the label's parent; it turns quiet when there
                // is no run to watch.
                if (watchLabels[i].Transform.Parent?.GameObject.GetComponent<Image>() is { } face)
                    face.Color = row is null ? HistoryScreen.QuietColor : HistoryScreen.WatchColor;
            }
        }
        if (boardTxt is not null)
        {
            // The order matters: an empty board also satisfies the last test on its first page, so
            // it is caught before it. With 25 rows, page 3 starts at 30 and gets the "no more"
            // text.
            boardTxt.Content = state switch
            {
                BoardState.NoAddress => "Set a score service address below to see the leaderboard",
                BoardState.Loading => "Loading…",
                BoardState.Failed => link?.Message ?? "",
                _ when rows.Count == 0 => "No runs on this board yet",
                _ when first >= rows.Count => "No more runs on this board",
                _ => "",
            };
        }
        var profile = link?.Profile ?? LeaderboardProfile.Empty;
        if (mineTxt is not null)
        {
            mineTxt.Content = link?.Mine is { } own
                ? $"You: #{own.Rank}  ·  {RunStatistics.Clock(own.Score)}  ·  {Printable(own.Aircraft, 16)}"
                : state == BoardState.Shown ? "You are not on this board yet" : "Your rank shows here";
        }
        if (nameTxt is not null) nameTxt.Content = profile.Name.Length > 0 ? $"Name: {profile.Name}" : "Name: not set";
        if (addressTxt is not null) addressTxt.Content = profile.Address.Length > 0 ? $"Service: {Printable(profile.Address, 40)}" : "Service: none (offline)";
        if (statusTxt is not null)
        {
            // A refused edit comes before the link's message, and a failed load leaves this line
            // blank because the board text already says why.
            string line = _status.Length > 0 ? _status : state == BoardState.Failed ? "" : link?.Message ?? "";
            statusTxt.Content = link is null ? "The leaderboard is not available here" : line;
        }
    }

    /// <summary>A service's text as the screen shows it: controls dropped, cut to a length with an ellipsis.</summary>
    private static string Printable(string text, int longest)
    {
        var clean = PlayerName.Clean(text);
        // The ellipsis counts towards the length: with a limit of 20, a 25-character name keeps 19
        // characters and the ellipsis.
        return clean.Length > longest ? clean[..(longest - 1)] + "…" : clean;
    }
}
