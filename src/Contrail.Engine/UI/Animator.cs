using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Mathematics;

namespace Contrail.Engine.UI;

/// <summary>
/// Plays named tween states on its UI object, such as a panel's "Show" and "Hide" or a button's "Pulse".
/// Tweens advance with real time after the frame's after-update callbacks, so the UI keeps moving whatever
/// the game's clock does, and only while the animator is enabled on an active object. Playing a state
/// starts it from its beginning, even when it is already playing.
/// </summary>
public sealed class Animator : Component
{
    private readonly List<string> _names = new();
    private readonly List<AnimatorState> _states = new();

    [NonSerialized] private int _current = -1;
    [NonSerialized] private float _time;
    [NonSerialized] private bool _playing;
    [NonSerialized] private Vector2 _startPosition;
    [NonSerialized] private Vector2 _startScale;
    [NonSerialized] private float _startAlpha;
    [NonSerialized] internal int UiSlot = -1;

    /// <summary>Multiplies the time the tweens advance by.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>The state last played, or null before any.</summary>
    public string? CurrentState => _current >= 0 ? _names[_current] : null;

    public bool IsPlaying => _playing;

    /// <summary>Progress of the current state from 0 to 1 (a looping state wraps).</summary>
    public float NormalizedTime
    {
        get
        {
            if (_current < 0) return 0f;
            float d = _states[_current].Duration;
            return d > 0f ? Math.Clamp(_time / d, 0f, 1f) : 1f;
        }
    }

    /// <summary>Raised with the state's name when a state played once reaches its end.</summary>
    public event Action<string>? StateFinished;

    /// <summary>Adds a state, or replaces the one of that name.</summary>
    public void AddState(string name, AnimatorState state)
    {
        int i = _names.IndexOf(name);
        if (i >= 0)
        {
            _states[i] = state;
            return;
        }
        _names.Add(name);
        _states.Add(state);
    }

    public bool HasState(string name) => _names.IndexOf(name) >= 0;

    /// <summary>Starts a state from its beginning and shows its start pose at once.</summary>
    public void Play(string name)
    {
        int i = _names.IndexOf(name);
        if (i < 0) throw new ArgumentException($"{GameObject.Name} has no animator state '{name}'", nameof(name));
        _current = i;
        _time = 0f;
        _playing = true;
        var state = _states[i];
        var rect = GetComponent<RectTransform>();
        _startPosition = state.PositionFrom ?? rect?.AnchoredPosition ?? Vector2.Zero;
        var scale = Transform.LocalScale;
        _startScale = state.ScaleFrom ?? new Vector2(scale.X, scale.Y);
        _startAlpha = state.AlphaFrom ?? GetComponent<CanvasGroup>()?.Alpha ?? 1f;
        if (state.Duration <= 0f)
        {
            Finish(state);
            return;
        }
        Apply(state, 0f);
    }

    /// <summary>Stops where it is.</summary>
    public void Stop() => _playing = false;

    internal void Advance(float delta)
    {
        if (!_playing || _current < 0) return;
        var state = _states[_current];
        _time += delta * Speed;
        float p = _time / state.Duration;
        switch (state.Wrap)
        {
            case AnimatorWrap.Loop:
                Apply(state, p - MathF.Floor(p));
                break;
            case AnimatorWrap.PingPong:
            {
                float m = p % 2f;
                Apply(state, m <= 1f ? m : 2f - m);
                break;
            }
            default:
                if (p >= 1f) Finish(state);
                else Apply(state, p);
                break;
        }
    }

    private void Finish(AnimatorState state)
    {
        _playing = false;
        _time = state.Duration;
        Apply(state, 1f);
        if (state.DeactivateAtEnd) GameObject.SetActive(false);
        StateFinished?.Invoke(_names[_current]);
    }

    private void Apply(AnimatorState state, float progress)
    {
        float k = Easing.Evaluate(state.Ease, progress);
        if (state.MovesPosition && GetComponent<RectTransform>() is { } rect)
            rect.AnchoredPosition = DeterministicGeometry.Lerp(_startPosition, state.PositionTo ?? _startPosition, k);
        if (state.Scales)
        {
            var s = DeterministicGeometry.Lerp(_startScale, state.ScaleTo ?? _startScale, k);
            Transform.LocalScale = new Vector3(s.X, s.Y, Transform.LocalScale.Z);
        }
        if (state.Fades)
        {
            var group = GetComponent<CanvasGroup>() ?? GameObject.AddComponent<CanvasGroup>();
            float to = state.AlphaTo ?? _startAlpha;
            group.Alpha = _startAlpha + (to - _startAlpha) * k;
        }
    }

    internal override void OnBecameLive() => World.Ui.Register(this);
    internal override void OnBecameDormant() => World.Ui.Unregister(this);
}
