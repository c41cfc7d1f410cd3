using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;

namespace Contrail.Engine.UI;

/// <summary>
/// A viewport (its object's rectangle) onto a taller content rectangle under it, scrolled up and down: by the
/// mouse wheel over it, by dragging it (a drag that scrolls takes the press, so it clicks nothing), by Page Up,
/// Page Down, Home and End while the focus is in it, and by the focus keys, which bring the control they reach
/// into view (see <see cref="FocusNavigator"/>). The content hangs from the viewport's top (anchor and pivot at
/// its top) and its height is its <see cref="RectTransform.SizeDelta"/>'s; a <see cref="RectMask"/> on the
/// viewport keeps what is scrolled out of it from being drawn or pressed.
/// </summary>
public sealed class ScrollView : Component, IDragStartHandler, IDragHandler
{
    private float _offset;
    [NonSerialized] private float _dragFrom;
    [NonSerialized] private bool _dragging;

    public RectTransform? Content { get; set; }

    /// <summary>A thumb that shows which part of the content is in view: its anchors span that share of its
    /// parent's height (a track beside the viewport); it is hidden while the content fits.</summary>
    public RectTransform? Thumb { get; set; }

    /// <summary>Canvas units one notch of the wheel scrolls.</summary>
    public float WheelStep { get; set; } = 150f;

    /// <summary>Window pixels a press travels before it scrolls instead of pressing.</summary>
    public float DragThreshold { get; set; } = 12f;

    /// <summary>Room kept round a control brought into view, so its focus ring shows too.</summary>
    public float RevealMargin { get; set; } = 24f;

    /// <summary>How far the content is scrolled from its top, in its own units: 0 at the top, <see cref="MaxOffset"/> at the bottom.</summary>
    public float Offset => _offset;

    /// <summary>How far the content can scroll: what of it does not fit the viewport.</summary>
    public float MaxOffset => Content is null ? 0f : MathF.Max(0f, Content.SizeDelta.Y - ViewportHeight);

    /// <summary>The viewport's height in the content's units.</summary>
    public float ViewportHeight => GetComponent<RectTransform>() is { } r && r.TryGetFrame(out var f) ? f.Size.Y : 0f;

    /// <summary>Scrolls to an offset, held between the top and the bottom.</summary>
    public void ScrollTo(float offset)
    {
        _offset = float.IsFinite(offset) ? Math.Clamp(offset, 0f, MaxOffset) : 0f;
        Place();
    }

    public void ScrollBy(float units) => ScrollTo(_offset + units);

    /// <summary>Scrolls as little as brings a rectangle under the content wholly into view (its top, when it is taller than the viewport).</summary>
    public void Reveal(RectTransform target)
    {
        if (Content is null || GetComponent<RectTransform>() is not { } view || !view.TryGetFrame(out var viewFrame)
            || !target.TryGetFrame(out var frame) || !IsUnder(target.Transform, Content.Transform)) return;
        float unit = viewFrame.Scale.Y;
        if (!(unit > 0f)) return;
        var seen = viewFrame.CanvasRect;
        var r = frame.CanvasRect;
        float margin = RevealMargin * unit;
        float top = r.Y + r.Height + margin, bottom = r.Y - margin;
        float viewTop = seen.Y + seen.Height;
        // Canvas y grows upwards, the offset downwards: a row below the viewport needs a larger offset.
        if (top - bottom > seen.Height || top > viewTop) ScrollBy(-(top - viewTop) / unit);
        else if (bottom < seen.Y) ScrollBy((seen.Y - bottom) / unit);
    }

    /// <summary>The scroll view a UI object lies in, nearest first, or null.</summary>
    public static ScrollView? Around(GameObject go)
    {
        for (var t = go.Transform.Parent; t is not null; t = t.Parent)
        {
            if (t.GameObject.GetComponent<ScrollView>() is { IsActiveAndEnabled: true } view
                && view.Content is not null && IsUnder(go.Transform, view.Content.Transform)) return view;
        }
        return null;
    }

    /// <summary>How far up the content now sits from its place at the top, in canvas units: what the focus keys take
    /// away to order the controls in it as if it were not scrolled.</summary>
    internal float CanvasShift => GetComponent<RectTransform>() is { } r && r.TryGetFrame(out var f) ? _offset * f.Scale.Y : 0f;

    protected internal override void Update()
    {
        var input = World.Input;
        if (input.IsCaptured || Content is null) return;
        int notches = input.WheelNotches;
        if (notches != 0 && PointerOver(input.PointerPosition)) ScrollBy(-notches * WheelStep);
        var key = input.PhysicalKeyPressed;
        if (key is KeyCode.PageUp or KeyCode.PageDown or KeyCode.Home or KeyCode.End && FocusInside())
        {
            float page = MathF.Max(WheelStep, ViewportHeight - WheelStep);
            ScrollTo(key switch
            {
                KeyCode.PageUp => _offset - page,
                KeyCode.PageDown => _offset + page,
                KeyCode.Home => 0f,
                _ => MaxOffset,
            });
        }
    }

    // The content may have grown or shrunk since (a page changed): the offset stays within it.
    protected internal override void LateUpdate() => ScrollTo(_offset);

    void IDragStartHandler.OnDragStart(PointerEventData eventData)
    {
        _dragFrom = _offset;
        _dragging = false;
    }

    void IDragHandler.OnDrag(PointerEventData eventData)
    {
        var canvas = Canvas.RootOf(GameObject);
        if (canvas is null || GetComponent<RectTransform>() is not { } r || !r.TryGetFrame(out var f)) return;
        float travel = eventData.Position.Y - eventData.PressPosition.Y;
        if (!_dragging && MathF.Abs(travel) < DragThreshold) return;
        _dragging = true;
        eventData.EligibleForClick = false;
        float perUnit = canvas.ScaleFactor * f.Scale.Y;
        // Dragging up lifts the content, as a finger on a page does.
        if (perUnit > 0f) ScrollTo(_dragFrom + travel / perUnit);
    }

    private bool PointerOver(Vector2 pointer)
    {
        var hit = World.Ui.Raycast(pointer);
        return hit is not null && (hit == GameObject || IsUnder(hit.Transform, Transform));
    }

    private bool FocusInside() => World.Ui.Focus.Focused is { } f && IsUnder(f.Transform, Transform);

    private void Place()
    {
        if (Content is null) return;
        var p = new Vector2(Content.AnchoredPosition.X, _offset);
        if (Content.AnchoredPosition != p) Content.AnchoredPosition = p;
        if (Thumb is null) return;
        float height = Content.SizeDelta.Y;
        bool scrolls = MaxOffset > 0f && height > 0f;
        if (Thumb.GameObject.ActiveSelf != scrolls) Thumb.GameObject.SetActive(scrolls);
        if (!scrolls) return;
        var min = new Vector2(0f, 1f - MathF.Min(1f, (_offset + ViewportHeight) / height));
        var max = new Vector2(1f, 1f - _offset / height);
        if (Thumb.AnchorMin != min) Thumb.AnchorMin = min;
        if (Thumb.AnchorMax != max) Thumb.AnchorMax = max;
    }

    private static bool IsUnder(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p == root) return true;
        }
        return false;
    }
}
