using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;

namespace Contrail.Engine.UI;

/// <summary>
/// The world's UI: its live canvases in drawing order, pointer routing to the topmost receiver (see
/// <see cref="PointerRouter"/>), the keyboard focus (<see cref="FocusNavigator"/>), the back key, and the
/// animators, which advance with real time.
/// </summary>
public sealed class UiSystem
{
    private readonly World _world;
    private readonly List<Canvas> _live = new();
    private readonly List<Canvas> _roots = new();
    private readonly List<Animator?> _animators = new();
    private readonly PointerRouter _router;
    private int _sequence;
    private bool _animatorHoles;
    private int _overUiFrame = -1;
    private Vector2 _overUiPosition;
    private bool _overUi;
    private bool _backUsed;

    internal UiSystem(World world)
    {
        _world = world;
        _router = new PointerRouter(world);
    }

    /// <summary>The player's interface scale: every canvas draws its layout this much larger (1 = as designed).</summary>
    public float InterfaceScale
    {
        get => _interfaceScale;
        set => _interfaceScale = float.IsFinite(value) ? Math.Clamp(value, 0.5f, 2f) : 1f;
    }

    private float _interfaceScale = 1f;

    /// <summary>The live outermost canvases, lowest sort order first (the order they are drawn in); ties keep the
    /// order in which the canvases first came to life.</summary>
    public IReadOnlyList<Canvas> Canvases => SortedRoots();

    /// <summary>Whether a UI graphic that takes the pointer lies under it now.</summary>
    public bool IsPointerOverUi
    {
        get
        {
            int frame = _world.Time.FrameCount;
            var pos = _world.Input.PointerPosition;
            if (_overUiFrame != frame || _overUiPosition != pos)
            {
                _overUiFrame = frame;
                _overUiPosition = pos;
                _overUi = Raycast(pos) is not null;
            }
            return _overUi;
        }
    }

    /// <summary>The object that received the press being held, if any.</summary>
    public GameObject? PressedObject => _router.PressTarget;

    /// <summary>Whether the press being held began over a UI graphic, so the game should leave it alone.</summary>
    public bool PressBeganOverUi => _router.PressBeganOverUi;

    internal bool HoldsLiveTargets() => _router.HoldsLiveTarget() || Focus.HoldsLiveControl();

    internal (bool Pressing, bool OverUi, Vector2 Last) PressState() => _router.PressState();

    internal void ResumePress(bool pressing, bool overUi, Vector2 last) => _router.Resume(pressing, overUi, last);

    /// <summary>The keyboard and gamepad focus, and the control under the pointer.</summary>
    public FocusNavigator Focus { get; } = new();

    /// <summary>True in the frame Escape (or the gamepad's back button) went down, unless the input is captured.</summary>
    public bool BackPressed { get; private set; }

    /// <summary>Claims this frame's back press for one screen: true for the first caller in a frame it was pressed.</summary>
    public bool TryUseBack()
    {
        if (!BackPressed || _backUsed) return false;
        _backUsed = true;
        return true;
    }

    /// <summary>The topmost raycast-target graphic's object at a window point, on canvases that take input.</summary>
    public GameObject? Raycast(Vector2 screen) => UiRaycaster.Raycast(SortedRoots(), screen);

    internal void ProcessInput(InputState input)
    {
        BackPressed = input.WasPressed(Key.Back) || input.WasPressed(Key.GamepadB);
        _backUsed = false;
        var pos = input.PointerPosition;
        // A capture keeps the pointer from the game, not from the UI: the captor's canvas lies on top.
        // Every press and release of the frame is routed in order, so a tap within one frame still clicks.
        int n = input.PointerTransitionCount;
        for (int i = 0; i < n; i++)
        {
            var (down, at) = input.PointerTransition(i);
            if (down) _router.Press(at, Raycast(at));
            else _router.Release(at, Raycast(at));
        }
        if (input.RawPointerHeld) _router.Move(pos);
        Focus.Process(input, Raycast(pos));
    }

    internal void LateUpdate(float realDelta)
    {
        for (int i = 0, n = _animators.Count; i < n; i++)
        {
            var a = _animators[i];
            if (a is null || !a.IsPlaying) continue;
            try
            {
                a.Advance(realDelta);
            }
            catch (Exception e)
            {
                _world.ReportError($"animator of {a}", e);
            }
        }
        if (!_animatorHoles) return;
        _animatorHoles = false;
        int w = 0;
        for (int i = 0; i < _animators.Count; i++)
        {
            var a = _animators[i];
            if (a is null) continue;
            a.UiSlot = w;
            _animators[w++] = a;
        }
        _animators.RemoveRange(w, _animators.Count - w);
    }

    internal void Register(Canvas canvas)
    {
        if (canvas.Sequence == 0) canvas.Sequence = ++_sequence;
        _live.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _live.Remove(canvas);

    internal void Register(Animator animator)
    {
        animator.UiSlot = _animators.Count;
        _animators.Add(animator);
    }

    internal void Unregister(Animator animator)
    {
        if (animator.UiSlot < 0) return;
        _animators[animator.UiSlot] = null;
        animator.UiSlot = -1;
        _animatorHoles = true;
    }

    private List<Canvas> SortedRoots()
    {
        _roots.Clear();
        foreach (var c in _live)
        {
            if (!c.IsRoot) continue;
            // Insertion keeps it sorted: a handful of canvases, whose sort order may change at any time.
            int i = _roots.Count;
            _roots.Add(c);
            while (i > 0 && Before(c, _roots[i - 1]))
            {
                _roots[i] = _roots[i - 1];
                i--;
            }
            _roots[i] = c;
        }
        return _roots;
    }

    private static bool Before(Canvas a, Canvas b) =>
        a.SortOrder < b.SortOrder || (a.SortOrder == b.SortOrder && a.Sequence < b.Sequence);
}
