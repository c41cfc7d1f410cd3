using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Input;
using Contrail.Engine.Mathematics;
using Contrail.Engine.UI;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;
using Contrail.Game.Run;

namespace Contrail.Game.UI;

/// <summary>
/// Teaches a new player over their first runs, one card at a time: how to steer (with a drag drawn moving),
/// that missiles overshoot sharp turns once the first one flies, and what coins, mines and the four power-ups
/// do. Any press or key puts the card in front away; a card also goes by itself after a while so it never
/// stays over the play. Shown on every run until the player has once survived <see cref="LessonSeconds"/>,
/// which the save file keeps.
/// </summary>
public sealed class FirstRunLesson : Component
{
    public const string LESSON_DONE_KEY = "LESSON_DONE";

    /// <summary>Seconds survived in one run after which the lesson is not shown again.</summary>
    public const int LessonSeconds = 10;

    private const int SteerCard = 0;
    private const int MissileCard = 1;
    private const int ItemsCard = 2;

    /// <summary>The cards in the order they are taught: steering, missiles, pickups.</summary>
    public GameObject?[] cards = new GameObject?[3];

    /// <summary>The knob of the drawn stick on the steering card, swung from side to side.</summary>
    public RectTransform? hintKnob;

    public float hintTravel = 70f;

    /// <summary>Game seconds a card stays when nothing puts it away; the steering card waits for the player.</summary>
    public float cardSeconds = 7f;

    /// <summary>Game seconds between one card going and the next coming.</summary>
    public float gapSeconds = 0.8f;

    [NonSerialized] private int _card = -1;
    [NonSerialized] private int _next;
    [NonSerialized] private float _shownFor;
    [NonSerialized] private float _wait;
    [NonSerialized] private bool _learned;

    /// <summary>The card on screen: 0 steering, 1 missiles, 2 pickups; -1 for none.</summary>
    public int CurrentCard => _card;

    public static bool IsLearned(Engine.Storage.ISettingsStore store) => store.GetInt(LESSON_DONE_KEY, 0) != 0;

    protected override void Start()
    {
        _learned = IsLearned(World.Store);
        for (int i = 0; i < cards.Length; i++) SetActive(cards[i], false);
    }

    protected override void Update()
    {
        var gm = GameManager.Instance;
        bool playing = gm?.GameState == GameState.Playing && !Time.Paused;
        if (!_learned && (ScoreManager.Instance?.Score ?? 0) >= LessonSeconds)
        {
            _learned = true;
            World.Store.SetInt(LESSON_DONE_KEY, 1);
        }
        if (!playing)
        {
            // Behind the revive or pause screen the card waits; after the run it goes.
            if (gm?.GameState is GameState.GameOver) Show(-1);
            else SetCardShown(false);
            return;
        }
        SetCardShown(true);
        if (_card >= 0)
        {
            AnimateHint();
            _shownFor += Time.DeltaTime;
            bool timedOut = _card != SteerCard && _shownFor >= cardSeconds;
            if (AnyInput() || timedOut) Show(-1);
            return;
        }
        if (_next >= cards.Length || (_learned && _next == 0)) return;
        _wait -= Time.DeltaTime;
        if (_wait > 0f) return;
        // The missiles' card waits for the first missile, so it speaks of something the player can see.
        if (_next == MissileCard && MissileController.count == 0) return;
        Show(_next);
    }

    /// <summary>Puts a card on screen (-1: none), the one before it away.</summary>
    public void Show(int card)
    {
        if (_card >= 0) SetActive(cards[_card], false);
        if (card < 0 && _card >= 0)
        {
            _next = _card + 1;
            _wait = gapSeconds;
        }
        _card = card;
        _shownFor = 0f;
        if (card >= 0) SetActive(cards[card], true);
    }

    private void SetCardShown(bool shown)
    {
        if (_card >= 0) SetActive(cards[_card], shown);
    }

    private void AnimateHint()
    {
        if (_card != SteerCard || hintKnob is null) return;
        // Real time: the drawn drag keeps moving whatever the run does.
        float x = DeterministicMath.Sin((float)(World.Time.RealTime % 1000.0) * 2.6f) * hintTravel;
        var p = new Vector2(x, 0f);
        if (hintKnob.AnchoredPosition != p) hintKnob.AnchoredPosition = p;
    }

    /// <summary>A press, any key or a stick pushed out this frame.</summary>
    private bool AnyInput()
    {
        var input = World.Input;
        if (input.PointerPressed || input.GamepadStick.LengthSquared() > 0.25f) return true;
        for (int k = 0; k < (int)Key.Count; k++)
        {
            if (input.WasPressed((Key)k)) return true;
        }
        return false;
    }

    private static void SetActive(GameObject? go, bool active)
    {
        if (go is not null && go.ActiveSelf != active) go.SetActive(active);
    }
}
