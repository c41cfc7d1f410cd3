using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.UI;
using Contrail.Game.Run;
using Contrail.Engine.Mathematics;
using Contrail.Game.Settings;

namespace Contrail.Game.Player;

/// <summary>
/// The on-screen stick: a press or drag over its background gives <see cref="InputDirection"/> and moves the
/// knob. The stick lives on an input area that covers the play area: a press anywhere on it steers, and a press
/// that starts away from the ring brings the ring under the pointer first, so dragging from there steers as on
/// the ring itself. While it is not touched, keys, a gamepad stick or the autopilot steer through it instead.
/// </summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float GamepadDeadZone = 0.2f;

    // Keys and the gamepad pointing within this many degrees of straight back are bent by BendDegrees.
    private const float StraightBackDegrees = 5f;
    private const float BendDegrees = 30f;

    public Image? backgroundImg;
    public Image? joystickImg;

    /// <summary>Where a press may begin: this object's rectangle.</summary>
    public RectTransform? inputArea;

    private Vector2 _touchDirection;
    private bool _touched;
    private bool _ringMoved;
    private float _lastTurnSign = 1f;

    /// <summary>A direction another steering source (the autopilot) gives while the stick is not touched.</summary>
    public Vector2 ExternalDirection { get; set; }

    /// <summary>The current stick direction, length at most 1; (0, 0) while nothing steers.</summary>
    public Vector2 InputDirection
    {
        get
        {
            if (_touched) return _touchDirection;
            var keys = KeyDirection();
            if (keys != Vector2.Zero) return keys;
            return Clamp(ExternalDirection);
        }
    }

    public bool IsTouched => _touched;

    /// <summary>The ring was brought under a press that began away from it, and stays there until the release.</summary>
    public bool IsRingMoved => _ringMoved;

    protected override void Start()
    {
        inputArea ??= GetComponent<RectTransform>();
        // The ring is the area's first child and the knob the ring's; an area that is itself the ring steers alone.
        backgroundImg ??= Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Image>() : GetComponent<Image>();
        if (joystickImg is null && backgroundImg is not null && backgroundImg.Transform.ChildCount > 0)
            joystickImg = backgroundImg.Transform.GetChild(0).GameObject.GetComponent<Image>();
        _touchDirection = Vector2.Zero;
        _touched = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        bool onRing = backgroundImg is null || backgroundImg.RectTransform.ContainsScreenPoint(eventData.Position);
        // With the player's choice of the stick alone, a press away from the ring is not steering.
        if (!onRing && SettingsManager.Instance?.SteeringMode == SteeringMode.Joystick) return;
        _touched = true;
        if (!onRing) CentreRingOn(eventData.Position);
        OnDrag(eventData);
    }

    /// <summary>Puts the ring's middle under a window point, inside the input area.</summary>
    private void CentreRingOn(Vector2 screen)
    {
        if (backgroundImg is null || inputArea is null || backgroundImg.Transform.Parent != inputArea.Transform) return;
        if (!inputArea.ScreenPointToLocalPoint(screen, null, out var local)) return;
        var ring = backgroundImg.RectTransform;
        var area = inputArea.Size;
        var anchor = (ring.AnchorMin - inputArea.Pivot) * area;
        var size = ring.Size;
        ring.AnchoredPosition = local - anchor - (new Vector2(0.5f, 0.5f) - ring.Pivot) * size;
        _ringMoved = true;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (backgroundImg is null || !_touched) return;
        var rect = backgroundImg.RectTransform;
        if (!rect.ScreenPointToLocalPoint(eventData.Position, eventData.PressCamera, out var local)) return;
        var size = rect.Size;
        if (size.X <= 0f || size.Y <= 0f) return;
        float x = local.X / size.X;
        float y = local.Y / size.Y;
        x = rect.Pivot.X == 1f ? x * 2f + 1f : x * 2f - 1f;
        y = rect.Pivot.Y == 1f ? y * 2f + 1f : y * 2f - 1f;
        _touchDirection = Clamp(new Vector2(x, y));
        MoveKnob(_touchDirection);
    }

    public void OnPointerUp(PointerEventData eventData)
    {
        _touched = false;
        _ringMoved = false;
        _touchDirection = Vector2.Zero;
        MoveKnob(Vector2.Zero);
    }

    protected override void LateUpdate()
    {
        // The ring is shown only while it steers: behind the revive offer it would sit under its buttons.
        bool playing = GameManager.Instance?.GameState == GameState.Playing;
        if (backgroundImg is not null && backgroundImg.GameObject != GameObject && backgroundImg.GameObject.ActiveSelf != playing)
            backgroundImg.GameObject.SetActive(playing);
        // The knob shows whatever steers when no finger is on the stick.
        if (!_touched) MoveKnob(InputDirection);
    }

    private void MoveKnob(Vector2 direction)
    {
        if (joystickImg is null || backgroundImg is null) return;
        var size = backgroundImg.RectTransform.Size;
        joystickImg.RectTransform.AnchoredPosition = new Vector2(direction.X * size.X / 3f, direction.Y * size.Y / 3f);
    }

    private Vector2 KeyDirection()
    {
        var input = World.Input;
        float x = 0f, y = 0f;
        if (input.IsHeld(Key.Left)) x -= 1f;
        if (input.IsHeld(Key.Right)) x += 1f;
        if (input.IsHeld(Key.Up)) y += 1f;
        if (input.IsHeld(Key.Down)) y -= 1f;
        var keys = new Vector2(x, y);
        if (keys != Vector2.Zero) return AwayFromStraightBack(Vector2.Normalize(keys));
        var stick = input.GamepadStick;
        return stick.LengthSquared() < GamepadDeadZone * GamepadDeadZone ? Vector2.Zero : AwayFromStraightBack(Clamp(stick));
    }

    /// <summary>
    /// The steering law does not turn at all for a direction straight behind the aircraft; a key points
    /// exactly there whenever the player reverses, so such a direction is bent towards the side of the last
    /// turn and the turn starts at once. A finger on the stick is left to the law.
    /// </summary>
    private Vector2 AwayFromStraightBack(Vector2 direction)
    {
        var player = PlayerController.Instance;
        if (player is null) return direction;
        if (MathF.Abs(player.rotateAmount) > 0.01f) _lastTurnSign = MathF.Sign(player.rotateAmount);
        var up = player.Transform.Up;
        var heading = new Vector2(up.X, up.Y);
        float length = direction.Length();
        if (heading.LengthSquared() < 1e-10f || length < 1e-5f) return direction;
        heading = Vector2.Normalize(heading);
        float cosine = Vector2.Dot(direction / length, heading);
        if (cosine > -DeterministicMath.Cos(StraightBackDegrees * (MathF.PI / 180f))) return direction;
        // Turning the direction anticlockwise puts it clockwise of the heading, where the steering value is positive.
        float angle = _lastTurnSign * BendDegrees * (MathF.PI / 180f);
        float c = DeterministicMath.Cos(angle), sn = DeterministicMath.Sin(angle);
        return new Vector2(direction.X * c - direction.Y * sn, direction.X * sn + direction.Y * c);
    }

    private static Vector2 Clamp(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
}
