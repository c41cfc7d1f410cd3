using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.UI;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Player;

/// <summary>
/// The on-screen stick: a press or drag over its background gives <see cref="InputDirection"/> and moves the
/// knob. While it is not touched, keys, a gamepad stick or the autopilot steer through it instead.
/// </summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float GamepadDeadZone = 0.2f;

    // Keys and the gamepad pointing within this many degrees of straight back are bent by BendDegrees.
    private const float StraightBackDegrees = 5f;
    private const float BendDegrees = 30f;

    public Image? backgroundImg;
    public Image? joystickImg;
    private Vector2 _touchDirection;
    private bool _touched;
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

    protected override void Start()
    {
        backgroundImg = GetComponent<Image>();
        joystickImg = Transform.ChildCount > 0 ? Transform.GetChild(0).GameObject.GetComponent<Image>() : null;
        _touchDirection = Vector2.Zero;
        _touched = false;
    }

    public void OnPointerDown(PointerEventData eventData)
    {
        _touched = true;
        OnDrag(eventData);
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (backgroundImg is null) return;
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
        _touchDirection = Vector2.Zero;
        MoveKnob(Vector2.Zero);
    }

    protected override void LateUpdate()
    {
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
