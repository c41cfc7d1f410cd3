using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.UI;

namespace Contrail.Game.Player;

/// <summary>
/// The on-screen stick: a press or drag over its background gives <see cref="InputDirection"/> and moves the
/// knob. While it is not touched, keys, a gamepad stick or the autopilot steer through it instead.
/// </summary>
public sealed class VirtualJoystick : Component, IPointerDownHandler, IDragHandler, IPointerUpHandler
{
    private const float GamepadDeadZone = 0.2f;

    public Image? backgroundImg;
    public Image? joystickImg;
    private Vector2 _touchDirection;
    private bool _touched;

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
        if (keys != Vector2.Zero) return Vector2.Normalize(keys);
        var stick = input.GamepadStick;
        return stick.LengthSquared() < GamepadDeadZone * GamepadDeadZone ? Vector2.Zero : Clamp(stick);
    }

    private static Vector2 Clamp(Vector2 v) => v.LengthSquared() > 1f ? Vector2.Normalize(v) : v;
}
