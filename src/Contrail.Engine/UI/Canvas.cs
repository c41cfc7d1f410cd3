using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Mathematics;

namespace Contrail.Engine.UI;

/// <summary>
/// The root of a UI hierarchy drawn over the whole window. Its reference resolution is scaled to the window:
/// the scale blends, in log space, between fitting the width (<see cref="MatchWidthOrHeight"/> 0) and the
/// height (1), so a layout keeps its proportions at any aspect ratio. Canvases draw and take input in
/// increasing <see cref="SortOrder"/>, the highest on top; a canvas inside another is part of the outer one.
/// </summary>
public sealed class Canvas : Component
{
    public int SortOrder { get; set; }
    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);
    public float MatchWidthOrHeight { get; set; } = 0.5f;

    /// <summary>Scales by the window's shorter side against the reference's shorter side instead, so that text and
    /// buttons keep one size for a given shorter side whatever the window's shape, and the canvas's shorter side
    /// is always the reference's.</summary>
    public bool MatchShorterSide { get; set; }

    /// <summary>Window pixels per canvas unit the canvas never draws below (0: none): a screen dense with rows keeps
    /// its rows readable in a small window, which then shows less of the canvas rather than a smaller one.</summary>
    public float MinScaleFactor { get; set; }

    /// <summary>Canvas units kept clear at the bottom of the window for something drawn over it there (a banner):
    /// the canvas lays itself out in the window above them.</summary>
    public float BottomInset { get; set; }

    /// <summary>Grows or shrinks with the player's interface scale (<see cref="UiSystem.InterfaceScale"/>).</summary>
    public bool FollowsInterfaceScale { get; set; }

    /// <summary>Canvas units across that the layout needs: a larger interface scale stops where the canvas would
    /// become narrower than this (0: no limit).</summary>
    public float InterfaceRoomWidth { get; set; }

    [NonSerialized] internal int Sequence;

    /// <summary>Window pixels per canvas unit; 0 while the window has no size.</summary>
    public float ScaleFactor
    {
        get
        {
            var screen = new Vector2(World.Drawing.ScreenWidth, World.Drawing.ScreenHeight);
            if (!(screen.X > 0f) || !(screen.Y > 0f)) return 0f;
            var reference = ReferenceResolution;
            if (!(reference.X > 0f) || !(reference.Y > 0f)) return 1f;
            float scale;
            if (MatchShorterSide)
            {
                scale = MathF.Min(screen.X, screen.Y) / MathF.Min(reference.X, reference.Y);
            }
            else
            {
                float match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
                float logWidth = DeterministicMath.Log2(screen.X / reference.X);
                float logHeight = DeterministicMath.Log2(screen.Y / reference.Y);
                scale = DeterministicMath.Pow(2f, logWidth + (logHeight - logWidth) * match);
            }
            if (scale < MinScaleFactor) scale = MinScaleFactor;
            if (!FollowsInterfaceScale) return scale;
            float user = World.Ui.InterfaceScale;
            // Grown only as far as the window leaves the layout the width it needs.
            if (user > 1f && InterfaceRoomWidth > 0f) user = Math.Min(user, Math.Max(1f, screen.X / (scale * InterfaceRoomWidth)));
            return scale * user;
        }
    }

    /// <summary>The canvas's extent in canvas units: the window divided by the scale.</summary>
    public Vector2 Size
    {
        get
        {
            float s = ScaleFactor;
            return s > 0f ? new Vector2(World.Drawing.ScreenWidth, World.Drawing.ScreenHeight) / s : Vector2.Zero;
        }
    }

    /// <summary>While live and holding controls, the focus keys cannot reach controls on canvases below it, even
    /// when none of its own can be used at the moment (a screen whose input is switched off for a moment).</summary>
    public bool BlocksFocusBelow { get; set; }

    /// <summary>Whether Left and Right move the focus among this canvas's controls; a screen that gives those keys
    /// a meaning of its own (turning a carousel) switches it off, and Up, Down and Tab still move the focus.</summary>
    public bool HorizontalKeysMoveFocus { get; set; } = true;

    /// <summary>No canvas above this one.</summary>
    public bool IsRoot => Transform.Parent is null || Transform.Parent.GameObject.GetComponentInParent<Canvas>() is null;

    /// <summary>Takes pointer input only with an enabled <see cref="CanvasInputReceiver"/> on the same object.</summary>
    public bool ReceivesInput => GetComponent<CanvasInputReceiver>() is { IsActiveAndEnabled: true };

    public UiFrame RootFrame
    {
        get
        {
            var pivot = GetComponent<RectTransform>()?.Pivot ?? new Vector2(0.5f, 0.5f);
            return UiFrame.ForCanvas(Size, pivot, BottomInset);
        }
    }

    /// <summary>The outermost canvas at or above an object.</summary>
    public static Canvas? RootOf(GameObject go)
    {
        Canvas? found = null;
        for (var t = go.Transform; t is not null; t = t.Parent)
        {
            var c = t.GameObject.GetComponent<Canvas>();
            if (c is not null) found = c;
        }
        return found;
    }

    internal override void OnBecameLive() => World.Ui.Register(this);
    internal override void OnBecameDormant() => World.Ui.Unregister(this);
}
