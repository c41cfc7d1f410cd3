using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;

namespace Contrail.Engine.UI;

/// <summary>
/// Works the controls without a pointer. Tab (Shift+Tab back) walks the controls of the topmost canvas that
/// has any, top row first and left to right; the arrow keys and the D-pad go to the nearest control in their
/// direction; Enter, Space or gamepad A submit the focused one. Controls on canvases under it are out of
/// reach, so a confirmation over a screen keeps the focus to itself. Controls in a scrolled list (a
/// <see cref="ScrollView"/>) are reached wherever the list stands, and the one reached is scrolled into view.
/// It also keeps which control the pointer rests over. The focus ring shows from the first key used until the
/// pointer is pressed.
/// </summary>
public sealed class FocusNavigator
{
    private readonly List<Selectable?> _all = new();
    private readonly List<Selectable> _candidates = new();
    // Controls that held the focus before a screen took it, newest last, so closing the screen can give it back.
    private readonly Selectable?[] _openers = new Selectable?[8];
    private int _openerCount;
    private bool _holes;
    private bool _focusDropped;

    /// <summary>The control with the keyboard focus, if any.</summary>
    public Selectable? Focused { get; private set; }

    /// <summary>The control under the pointer, if any.</summary>
    public Selectable? Hovered { get; private set; }

    /// <summary>Whether the focus ring should be drawn: keys were used since the pointer was last pressed.</summary>
    public bool FocusVisible { get; private set; }

    /// <summary>A confirm key is held down since it submitted the focused control.</summary>
    public bool ConfirmHeld { get; private set; }

    /// <summary>The focus was on a control that went away, and goes back to an earlier one at the next input.</summary>
    public bool FocusDropped => _focusDropped;

    /// <summary>Whether the focus or the pointer's rest, or a remembered opener, is a control still alive.</summary>
    internal bool HoldsLiveControl()
    {
        if (Focused is { Live: true } || Hovered is { Live: true }) return true;
        for (int i = 0; i < _openerCount; i++)
        {
            if (_openers[i] is { Live: true }) return true;
        }
        return false;
    }

    /// <summary>A new world takes over the flags of one whose controls have all gone.</summary>
    internal void Resume(bool focusVisible, bool confirmHeld, bool focusDropped)
    {
        FocusVisible = focusVisible;
        ConfirmHeld = confirmHeld;
        _focusDropped = focusDropped;
    }

    /// <summary>Moves the focus to a control (null clears it).</summary>
    public void SetFocus(Selectable? selectable, bool visible)
    {
        var next = selectable is { Live: true } ? selectable : null;
        if (Focused is not null && next is not null && next != Focused) RememberOpener(Focused);
        Assign(next);
        if (visible) FocusVisible = true;
    }

    /// <summary>The controls the focus keys can reach now, in the order Tab visits them.</summary>
    public IReadOnlyList<Selectable> Reachable()
    {
        Collect();
        return _candidates;
    }

    internal void Register(Selectable s)
    {
        s.UiSlot = _all.Count;
        _all.Add(s);
    }

    internal void Unregister(Selectable s)
    {
        if (s.UiSlot >= 0)
        {
            _all[s.UiSlot] = null;
            s.UiSlot = -1;
            _holes = true;
        }
        if (Focused == s)
        {
            Focused = null;
            _focusDropped = true;
        }
        if (Hovered == s) Hovered = null;
    }

    internal void Process(InputState input, GameObject? underPointer)
    {
        Compact();
        Hovered = FindSelectable(underPointer);
        if (input.RawPointerPressed) FocusVisible = false;
        if (Focused is not null && !IsReachable(Focused)) Assign(Replacement(Focused));
        else if (Focused is null && _focusDropped) Assign(Opener());
        _focusDropped = false;

        bool confirmHeld = input.IsHeld(Key.Confirm) || input.IsHeld(Key.Space) || input.IsHeld(Key.GamepadA);
        if (!confirmHeld) ConfirmHeld = false;

        if (input.WasPressed(Key.Tab)) Step(input.IsHeld(Key.Shift) ? -1 : 1);
        else if (input.WasPressed(Key.Up)) Move(new Vector2(0f, 1f));
        else if (input.WasPressed(Key.Down)) Move(new Vector2(0f, -1f));
        else if (input.WasPressed(Key.Left) && !AdjustFocused(-1) && HorizontalMovesFocus()) Move(new Vector2(-1f, 0f));
        else if (input.WasPressed(Key.Right) && !AdjustFocused(1) && HorizontalMovesFocus()) Move(new Vector2(1f, 0f));
        else if (input.WasPressed(Key.Confirm) || input.WasPressed(Key.Space) || input.WasPressed(Key.GamepadA)) Submit();
    }

    /// <summary>Where the focus goes when its control stops being usable: the nearest usable control of the
    /// same canvas while that screen stays up, else the control that held it before the screen opened.</summary>
    private Selectable? Replacement(Selectable lost)
    {
        Collect();
        var canvas = Canvas.RootOf(lost.GameObject);
        var from = Centre(lost);
        Selectable? nearest = null;
        float best = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (Canvas.RootOf(s.GameObject) != canvas) continue;
            float d = Vector2.DistanceSquared(Centre(s), from);
            if (d < best)
            {
                best = d;
                nearest = s;
            }
        }
        return nearest ?? Opener();
    }

    /// <summary>The newest remembered control that is reachable now, forgetting it and those after it.</summary>
    private Selectable? Opener()
    {
        Collect();
        for (int i = _openerCount - 1; i >= 0; i--)
        {
            var opener = _openers[i];
            if (opener is null || !IsUsable(opener) || !_candidates.Contains(opener)) continue;
            for (int k = i; k < _openerCount; k++) _openers[k] = null;
            _openerCount = i;
            return opener;
        }
        return null;
    }

    private void RememberOpener(Selectable s)
    {
        int w = 0;
        for (int i = 0; i < _openerCount; i++)
        {
            if (_openers[i] is { } o && o != s) _openers[w++] = o;
        }
        if (w == _openers.Length)
        {
            Array.Copy(_openers, 1, _openers, 0, w - 1);
            w--;
        }
        _openers[w++] = s;
        for (int i = w; i < _openerCount; i++) _openers[i] = null;
        _openerCount = w;
    }

    /// <summary>Moves the focus; a control in a scrolled list is brought into view.</summary>
    private void Assign(Selectable? next)
    {
        if (next == Focused) return;
        Focused = next;
        if (next?.GetComponent<RectTransform>() is { } rect) ScrollView.Around(next.GameObject)?.Reveal(rect);
    }

    private void Submit()
    {
        if (Focused is null)
        {
            // The first confirm with nothing focused only shows where the focus starts.
            Step(1);
            return;
        }
        FocusVisible = true;
        ConfirmHeld = true;
        Focused.Submit();
    }

    private void Step(int direction)
    {
        Collect();
        // The first key only shows where the focus is: the screen's first control, not the one after it.
        if (!FocusVisible && Focused is not null && _candidates.Contains(Focused))
        {
            FocusVisible = true;
            return;
        }
        FocusVisible = true;
        if (_candidates.Count == 0) return;
        int at = Focused is null ? -1 : _candidates.IndexOf(Focused);
        int next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : (at + direction + _candidates.Count) % _candidates.Count;
        Assign(_candidates[next]);
    }

    private void Move(Vector2 direction)
    {
        if (Focused is null || !FocusVisible)
        {
            Step(1);
            return;
        }
        Collect();
        FocusVisible = true;
        var from = Centre(Focused);
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (var s in _candidates)
        {
            if (s == Focused) continue;
            var d = Centre(s) - from;
            float along = Vector2.Dot(d, direction);
            float across = MathF.Abs(d.X * direction.Y - d.Y * direction.X);
            // Only what lies within a wide cone ahead; nearer wins, and a step to the side costs half as much again.
            if (along <= 1f || along < across * 0.5f) continue;
            float score = along + across * 1.5f;
            if (score < bestScore)
            {
                bestScore = score;
                best = s;
            }
        }
        if (best is not null) Assign(best);
    }

    private bool AdjustFocused(int direction)
    {
        if (Focused is null || !Focused.IsInteractable() || !Focused.Adjust(direction)) return false;
        FocusVisible = true;
        return true;
    }

    private bool HorizontalMovesFocus()
    {
        var canvas = Focused is not null ? Canvas.RootOf(Focused.GameObject) : null;
        if (canvas is null)
        {
            Collect();
            if (_candidates.Count > 0) canvas = Canvas.RootOf(_candidates[0].GameObject);
        }
        return canvas is null || canvas.HorizontalKeysMoveFocus;
    }

    /// <summary>The controls of the topmost canvas that has reachable ones, in reading order.</summary>
    private void Collect()
    {
        _candidates.Clear();
        Canvas? top = null;
        var floor = Floor();
        foreach (var s in _all)
        {
            if (s is null || !IsUsable(s)) continue;
            var canvas = Canvas.RootOf(s.GameObject)!;
            if (floor is not null && Above(floor, canvas)) continue;
            if (top is null || Above(canvas, top))
            {
                top = canvas;
                _candidates.Clear();
            }
            if (canvas == top) _candidates.Add(s);
        }
        SortReadingOrder(_candidates);
    }

    /// <summary>The topmost live canvas that keeps the focus from the canvases below it, if any.</summary>
    private Canvas? Floor()
    {
        Canvas? floor = null;
        foreach (var s in _all)
        {
            if (s is null || !s.Live) continue;
            var canvas = Canvas.RootOf(s.GameObject);
            if (canvas is { BlocksFocusBelow: true, IsActiveAndEnabled: true } && (floor is null || Above(canvas, floor))) floor = canvas;
        }
        return floor;
    }

    /// <summary>Whether the focused control may keep the focus: still usable and not under another canvas's
    /// controls. A panel sliding in or out may leave the view for a moment without losing it.</summary>
    private bool IsReachable(Selectable s)
    {
        if (!IsUsable(s, onScreen: false)) return false;
        var mine = Canvas.RootOf(s.GameObject)!;
        var floor = Floor();
        if (floor is not null && Above(floor, mine)) return false;
        foreach (var other in _all)
        {
            if (other is null || other == s) continue;
            var canvas = Canvas.RootOf(other.GameObject);
            if (canvas is not null && canvas != mine && Above(canvas, mine) && IsUsable(other)) return false;
        }
        return true;
    }

    private static bool IsUsable(Selectable s, bool onScreen = true)
    {
        if (!s.Live || !s.Navigable || !s.IsInteractable()) return false;
        var canvas = Canvas.RootOf(s.GameObject);
        if (canvas is null || !canvas.IsActiveAndEnabled || !canvas.ReceivesInput) return false;
        for (var t = s.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is { IsActiveAndEnabled: false }) return false;
            var g = t.GameObject.GetComponent<CanvasGroup>();
            if (g is { IsActiveAndEnabled: true } && (!g.BlocksRaycasts || g.Alpha <= 0f)) return false;
        }
        if (!onScreen) return true;
        var rect = s.GetComponent<RectTransform>();
        if (rect is null || !rect.TryGetFrame(out var frame)) return false;
        var r = frame.CanvasRect;
        if (r.Width <= 0f || r.Height <= 0f) return false;
        // A control scrolled out of its list is in reach while the list is: the focus brings it into view.
        if (ScrollView.Around(s.GameObject)?.GetComponent<RectTransform>() is { } view)
        {
            if (!view.TryGetFrame(out frame)) return false;
            r = frame.CanvasRect;
        }
        // A control slid off the canvas (a panel on its way out) is out of reach.
        var size = canvas.Size;
        var c0 = r.Center;
        return c0.X >= 0f && c0.Y >= 0f && c0.X <= size.X && c0.Y <= size.Y;
    }

    private static bool Above(Canvas a, Canvas b) =>
        a.SortOrder > b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence > b.Sequence);

    private static Vector2 Centre(Selectable s) => Rect(s).Center;

    /// <summary>Rows from the top, a row being controls whose centres lie within half a height of the one
    /// before; left to right in a row. Insertion sorts: a screen has a handful of controls.</summary>
    private static void SortReadingOrder(List<Selectable> list)
    {
        for (int i = 1; i < list.Count; i++)
        {
            var s = list[i];
            float y = Rect(s).Center.Y;
            int j = i - 1;
            for (; j >= 0 && Rect(list[j]).Center.Y < y; j--) list[j + 1] = list[j];
            list[j + 1] = s;
        }
        int rowStart = 0;
        for (int i = 1; i <= list.Count; i++)
        {
            if (i < list.Count)
            {
                var a = Rect(list[i - 1]);
                var b = Rect(list[i]);
                if (a.Center.Y - b.Center.Y <= 0.5f * MathF.Min(a.Height, b.Height)) continue;
            }
            for (int k = rowStart + 1; k < i; k++)
            {
                var s = list[k];
                float x = Rect(s).Center.X;
                int j = k - 1;
                for (; j >= rowStart && Rect(list[j]).Center.X > x; j--) list[j + 1] = list[j];
                list[j + 1] = s;
            }
            rowStart = i;
        }
    }

    /// <summary>Where a control lies on its canvas, a control in a scrolled list where it lies with the list at its
    /// top: the order of the controls and the way the arrows go do not change as the list scrolls.</summary>
    private static UiRect Rect(Selectable s)
    {
        if (s.GetComponent<RectTransform>() is not { } r || !r.TryGetFrame(out var f)) return default;
        var rect = f.CanvasRect;
        float shift = ScrollView.Around(s.GameObject)?.CanvasShift ?? 0f;
        return shift == 0f ? rect : new UiRect(rect.X, rect.Y - shift, rect.Width, rect.Height);
    }

    private static Selectable? FindSelectable(GameObject? hit)
    {
        for (var t = hit?.Transform; t is not null; t = t.Parent)
        {
            var comps = t.GameObject.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is Selectable { Live: true } s) return s;
            }
        }
        return null;
    }

    private void Compact()
    {
        if (!_holes) return;
        _holes = false;
        int w = 0;
        for (int i = 0; i < _all.Count; i++)
        {
            var s = _all[i];
            if (s is null) continue;
            s.UiSlot = w;
            _all[w++] = s;
        }
        _all.RemoveRange(w, _all.Count - w);
    }
}
