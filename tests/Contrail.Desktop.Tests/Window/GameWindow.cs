namespace Contrail.Desktop.Tests.Window;

/// <summary>
/// The real game in a window of its own display, driven with real input. The game is started tracing its
/// states and the input it reads, so every press waits for the frame that saw it, not for a guessed time.
/// </summary>
internal sealed class GameWindow : IDisposable
{
    /// <summary>One deadline for each thing waited for: far above what a busy machine takes.</summary>
    public static readonly TimeSpan Deadline = TimeSpan.FromSeconds(30);

    /// <summary>What a game started another way needs to trace its states and input.</summary>
    public static readonly IReadOnlyDictionary<string, string> Traces = new Dictionary<string, string>
    {
        ["CONTRAIL_TRACE_STATES"] = "1",
        ["CONTRAIL_TRACE_INPUT"] = "1",
        ["CONTRAIL_TRACE_CONTROLS"] = "1",
    };

    // xdotool's key names where the game's trace names the key otherwise.
    private static readonly Dictionary<string, string> TraceNames = new()
    {
        ["Return"] = "Enter",
        ["p"] = "P",
        ["j"] = "J",
        ["k"] = "K",
        ["space"] = "Space",
    };

    private int _pictures;

    private GameWindow(TestDisplay display, GameProcess game, string id)
    {
        Display = display;
        Game = game;
        Id = id;
    }

    public TestDisplay Display { get; }
    public GameProcess Game { get; }

    /// <summary>The X window id, for xdotool.</summary>
    public string Id { get; private set; }

    /// <summary>Follows the game to the window it opened in place of the one it had, once the game has said so
    /// (the old one is gone by then; the new one may have the old one's id).</summary>
    public void FollowNewWindow()
    {
        var until = DateTime.UtcNow + Deadline;
        while (true)
        {
            var ids = XDo.Run(Display.Name, "search", "--onlyvisible", "--name", "Contrail").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0)
            {
                Id = ids[^1];
                return;
            }
            Assert.True(DateTime.UtcNow < until && !Game.HasExited, "the game opened no new window: " + Game.StandardError);
            Thread.Sleep(30);
        }
    }

    /// <summary>Starts the game on <paramref name="display"/> and waits for its window.</summary>
    public static GameWindow Start(TestDisplay display, IEnumerable<string> args, IReadOnlyDictionary<string, string>? environment = null)
    {
        var env = new Dictionary<string, string>(Traces);
        if (environment is not null)
        {
            foreach (var (k, v) in environment) env[k] = v;
        }
        var game = GameProcess.Start(args, display.Name, environment: env);
        try
        {
            return new GameWindow(display, game, FindWindow(display.Name, game));
        }
        catch
        {
            game.Dispose();
            throw;
        }
    }

    private static string FindWindow(string display, GameProcess game)
    {
        var until = DateTime.UtcNow + Deadline;
        while (DateTime.UtcNow < until)
        {
            var ids = XDo.Run(display, "search", "--onlyvisible", "--name", "Contrail").Split('\n', StringSplitOptions.RemoveEmptyEntries);
            if (ids.Length > 0) return ids[^1];
            Assert.False(game.HasExited, $"the game ended (status {(game.HasExited ? game.ExitCode : 0)}) before its window came: {game.StandardError}");
            Thread.Sleep(50);
        }
        Assert.Fail("the game's window did not appear: " + game.StandardError);
        return "";
    }

    /// <summary>Waits until standard error holds <paramref name="text"/> past <paramref name="from"/>; the
    /// position just past it. Fails the test when the deadline passes or the game ends first.</summary>
    public int WaitFor(string text, int from = 0, TimeSpan? deadline = null)
    {
        int at = Game.WaitForError(text, from, deadline ?? Deadline);
        Assert.True(at > 0, $"no \"{text}\" from the game: {Game.StandardError}");
        return at;
    }

    /// <summary>Where the game says the control named <paramref name="name"/> (the last part of its path) is in
    /// its latest layout, in window pixels from the top-left; waits until a layout logged past
    /// <paramref name="from"/> has it.</summary>
    public (int X, int Y) Control(string name, int from = 0)
    {
        var pattern = new System.Text.RegularExpressions.Regex($@"\|[^|]*/{System.Text.RegularExpressions.Regex.Escape(name)} (-?\d+) (-?\d+)");
        var until = DateTime.UtcNow + Deadline;
        while (true)
        {
            string log = Game.StandardError;
            int at = log.LastIndexOf("controls ", StringComparison.Ordinal);
            if (at >= from)
            {
                int end = log.IndexOf('\n', at);
                var found = pattern.Match(end < 0 ? log[at..] : log[at..end]);
                if (found.Success) return (int.Parse(found.Groups[1].Value), int.Parse(found.Groups[2].Value));
            }
            Assert.True(DateTime.UtcNow < until && !Game.HasExited, $"no control \"{name}\" on screen: {log}");
            Thread.Sleep(30);
        }
    }

    /// <summary>The latest layout the game logged: "controls |PATH X Y|...", or "" before the first.</summary>
    public string LatestControls()
    {
        string log = Game.StandardError;
        int at = log.LastIndexOf("controls ", StringComparison.Ordinal);
        if (at < 0) return "";
        int end = log.IndexOf('\n', at);
        return end < 0 ? log[at..] : log[at..end];
    }

    /// <summary>The crash picture's mat as the game last laid it out: top-left corner and size in window pixels.</summary>
    public (int X, int Y, int W, int H)? PictureFrame()
    {
        string log = Game.StandardError;
        int at = log.LastIndexOf("controls ", StringComparison.Ordinal);
        if (at < 0) return null;
        int end = log.IndexOf('\n', at);
        var m = System.Text.RegularExpressions.Regex.Match(end < 0 ? log[at..] : log[at..end], @"\|picture (-?\d+) (-?\d+) (\d+) (\d+)");
        return m.Success ? (int.Parse(m.Groups[1].Value), int.Parse(m.Groups[2].Value), int.Parse(m.Groups[3].Value), int.Parse(m.Groups[4].Value)) : null;
    }

    /// <summary>Where the next line the game writes will start.</summary>
    public int Mark => Game.StandardError.Length;

    /// <summary>The button pressed at (x, y) in window pixels, held until a frame has seen it, then released.</summary>
    public void Press(int x, int y)
    {
        Hold(x, y);
        Release();
    }

    /// <summary>The pointer moved to (x, y) and the button pressed there, held until a frame has seen it.</summary>
    public void Hold(int x, int y)
    {
        int from = Mark;
        XDo.Run(Display.Name, "mousemove", "--window", Id, x.ToString(), y.ToString());
        XDo.Run(Display.Name, "mousedown", "1");
        WaitFor("input down mouse", from);
    }

    /// <summary>The pointer moved while the button is held (a drag).</summary>
    public void MoveTo(int x, int y) => XDo.Run(Display.Name, "mousemove", "--window", Id, x.ToString(), y.ToString());

    /// <summary>The wheel turned by one notch at a time over (x, y), away from the player (up) or towards, each notch
    /// waited for until a frame has seen it.</summary>
    public void Wheel(int x, int y, int notches)
    {
        XDo.Run(Display.Name, "mousemove", "--window", Id, x.ToString(), y.ToString());
        for (int i = 0; i < Math.Abs(notches); i++)
        {
            int from = Mark;
            XDo.Run(Display.Name, "click", notches > 0 ? "4" : "5");
            WaitFor(notches > 0 ? "input wheel up" : "input wheel down", from);
        }
    }

    public void Release()
    {
        int from = Mark;
        XDo.Run(Display.Name, "mouseup", "1");
        WaitFor("input up mouse", from);
    }

    /// <summary>A key (xdotool's name) pressed on the focused window and held until a frame has seen it. Keys
    /// go to the focused window as real input: events sent to a named window are ignored by the game.</summary>
    public void Key(string key)
    {
        string name = TraceNames.GetValueOrDefault(key, key);
        XDo.Run(Display.Name, "windowfocus", "--sync", Id);
        int from = Mark;
        XDo.Run(Display.Name, "keydown", key);
        WaitFor($"input down {name}\n", from);
        from = Mark;
        XDo.Run(Display.Name, "keyup", key);
        WaitFor($"input up {name}\n", from);
    }

    /// <summary>A key pressed while Shift is held down, as Shift+Tab.</summary>
    public void ShiftKey(string key)
    {
        XDo.Run(Display.Name, "windowfocus", "--sync", Id);
        XDo.Run(Display.Name, "keydown", "shift");
        try
        {
            Key(key);
        }
        finally
        {
            XDo.Run(Display.Name, "keyup", "shift");
        }
    }

    /// <summary>F12's picture of the window as it is now, once it is written whole.</summary>
    public string Picture(string dataFolder)
    {
        var path = Path.Combine(dataFolder, $"contrail-{++_pictures}.png");
        Key("F12");
        Assert.True(WaitForFile(path), $"F12 kept no picture at {path}");
        return path;
    }

    /// <summary>Waits for a file the game writes (under a temporary name, renamed once whole).</summary>
    public bool WaitForFile(string path, TimeSpan? deadline = null)
    {
        var until = DateTime.UtcNow + (deadline ?? Deadline);
        while (!File.Exists(path) && DateTime.UtcNow < until && !Game.HasExited) Thread.Sleep(30);
        return File.Exists(path);
    }

    /// <summary>The window's size in screen pixels, as the X server has it.</summary>
    public (int Width, int Height) Size()
    {
        int w = -1, h = -1;
        foreach (var line in XDo.Run(Display.Name, "getwindowgeometry", "--shell", Id).Split('\n'))
        {
            if (line.StartsWith("WIDTH=", StringComparison.Ordinal)) int.TryParse(line.AsSpan(6), out w);
            if (line.StartsWith("HEIGHT=", StringComparison.Ordinal)) int.TryParse(line.AsSpan(7), out h);
        }
        return (w, h);
    }

    /// <summary>Closes the window as a desktop's close button does and waits for the game to end.</summary>
    public int Close()
    {
        WindowCloser.Close(Display.Name, Id);
        Assert.True(Game.WaitForExit(Deadline), "the game did not end when its window was closed: " + Game.StandardError);
        return Game.ExitCode;
    }

    public void Dispose() => Game.Dispose();
}
