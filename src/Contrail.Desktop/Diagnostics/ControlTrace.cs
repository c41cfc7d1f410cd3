using System.Text;
using Contrail.Engine.Core;
using Contrail.Game.UI;

namespace Contrail.Desktop.Diagnostics;

/// <summary>
/// With CONTRAIL_TRACE_CONTROLS=1, logs where every control on screen is whenever that changes, in one line
/// "controls |PATH X Y|PATH X Y...": each middle in window pixels from the top-left, rounded to 4 pixels, and
/// "|picture X Y W H" for the crash picture's mat on the game-over screen.
/// Window tests press buttons where the game says they are rather than where a layout once put them.
/// </summary>
public sealed class ControlTrace
{
    private const int Grain = 4;
    private readonly Action<string> _log;
    private readonly StringBuilder _now = new();
    private string _last = "";
    private int _lastSignature;

    private ControlTrace(Action<string> log) => _log = log;

    public static ControlTrace? FromEnvironment(Action<string> log) =>
        Environment.GetEnvironmentVariable("CONTRAIL_TRACE_CONTROLS") == "1" ? new ControlTrace(log) : null;

    /// <summary>Called once a frame, after the frame has run; <paramref name="flying"/> while a run is flown, when
    /// the HUD has no controls and nothing is laid out, so play makes no garbage for the trace.</summary>
    public void Observe(World world, bool flying)
    {
        if (flying)
        {
            _last = "";
            _lastSignature = 0;
            return;
        }
        // A walk that makes no garbage tells whether anything moved; only then is the layout written out.
        int signature = Signature(world);
        if (signature == _lastSignature && _last.Length > 0) return;
        _lastSignature = signature;
        float height = world.Drawing.ScreenHeight;
        _now.Clear();
        foreach (var item in LayoutAudit.Collect(world))
        {
            if (item.IsText) continue;
            var c = item.Rect.Center;
            int x = (int)MathF.Round(c.X / Grain) * Grain;
            int y = (int)MathF.Round((height - c.Y) / Grain) * Grain;
            _now.Append('|').Append(item.Canvas).Append('/').Append(LayoutAudit.PathOf(item.Object)).Append(' ')
                .Append(x).Append(' ').Append(y);
        }
        // The crash picture's mat, on the game-over screen: "picture X Y W H", its top-left corner and size.
        if (UIManager.Instance?.shareImg is { GameObject.ActiveInHierarchy: true, Texture: not null } picture
            && picture.Transform.Parent?.GameObject.GetComponent<Contrail.Engine.UI.RectTransform>() is { } mat)
        {
            var r = mat.ScreenRect;
            _now.Append("|picture ").Append((int)r.X).Append(' ').Append((int)(height - r.Y - r.Height)).Append(' ')
                .Append((int)r.Width).Append(' ').Append((int)r.Height);
        }
        string now = _now.ToString();
        if (now == _last) return;
        _last = now;
        _log("controls " + now);
    }

    private static int Signature(World world)
    {
        var hash = new HashCode();
        var canvases = world.Ui.Canvases;
        for (int i = 0; i < canvases.Count; i++)
        {
            if (canvases[i].IsActiveAndEnabled) Walk(canvases[i].Transform, ref hash);
        }
        if (UIManager.Instance?.shareImg is { GameObject.ActiveInHierarchy: true, Texture: not null } picture) Add(picture.RectTransform, ref hash);
        return hash.ToHashCode();
    }

    private static void Walk(Transform t, ref HashCode hash)
    {
        if (t.GameObject.GetComponent<Contrail.Engine.UI.Selectable>() is { IsActiveAndEnabled: true } selectable) Add(selectable.GetComponent<Contrail.Engine.UI.RectTransform>(), ref hash);
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.GameObject.ActiveSelf) Walk(child, ref hash);
        }
    }

    private static void Add(Contrail.Engine.UI.RectTransform? rect, ref HashCode hash)
    {
        if (rect is null) return;
        var c = rect.ScreenRect.Center;
        hash.Add((int)MathF.Round(c.X / Grain));
        hash.Add((int)MathF.Round(c.Y / Grain));
    }
}
