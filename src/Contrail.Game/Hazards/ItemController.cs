using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Game.Run;
using Contrail.Game.Player;
using Contrail.Game.Progression;
using Contrail.Game.Services;
using Contrail.Game.UI;

namespace Contrail.Game.Hazards;

/// <summary>
/// A coin, mine or power-up pickup: removes itself when out of play, flies to the magnet, and on touching
/// the aircraft is collected (a coin flies to the HUD's counter and is credited there).
/// </summary>
public sealed class ItemController : Component
{
    private const float RemoveDistance = 20f;
    private const float MagnetRange = 5f;

    public ItemType itemType;

    // The running flight (to the aircraft or to the coin counter), stepped here each frame rather than run as a
    // routine: coins are collected every few seconds and each routine would be garbage. Like a routine, a
    // flight takes its first step at once, then one in each later frame, and ends when the pickup is switched off.
    [NonSerialized] private Flight _cr;
    [NonSerialized] private int _amount;
    [NonSerialized] private int _steppedFrame;

    private enum Flight
    {
        None,
        ToAircraft,
        ToCounter,
        Over,
    }

    protected override void OnEnable() => _cr = Flight.None;

    protected override void Update()
    {
        var player = PlayerController.Instance;
        var gm = GameManager.Instance;
        if (player is null || gm is null) return;
        if ((player.isShieldOn && itemType == ItemType.Shield) ||
            (player.isBoostOn && itemType == ItemType.Boost) ||
            (player.isMagnetOn && itemType == ItemType.Magnet) ||
            (player.isCoinDoublerOn && itemType == ItemType.CoinDoubler) ||
            gm.GameState != GameState.Playing)
        {
            GameObject.SetActive(false);
            return;
        }
        float distance = Vector2.Distance(Transform.Position2D, player.Transform.Position2D);
        if (distance >= RemoveDistance)
        {
            GameObject.SetActive(false);
            return;
        }
        if (player.isMagnetOn && itemType != ItemType.Mine && distance < MagnetRange && _cr == Flight.None)
        {
            StartFlight(Flight.ToAircraft);
        }
        else if (_steppedFrame != Time.FrameCount)
        {
            StepFlight();
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag != Tags.Player) return;
        var sound = SoundManager.Instance;
        var gm = GameManager.Instance;
        switch (itemType)
        {
            case ItemType.Mine:
                if (gm is not null && gm.GameState == GameState.Playing) sound?.PlaySound(sound.gameOver);
                gm?.PlayMissileExplosion(Transform.Position2D);
                GameObject.SetActive(false);
                break;
            case ItemType.Coin:
                sound?.PlaySound(sound.coin);
                _amount = PlayerController.Instance is { isCoinDoublerOn: true } ? 2 : 1;
                History.RunTally.Current?.CoinPicked(_amount);
                StartFlight(Flight.ToCounter);
                break;
            default:
                History.RunTally.Current?.PowerUpTaken(itemType);
                sound?.PlaySound(sound.protector);
                GameObject.SetActive(false);
                break;
        }
    }

    private void StartFlight(Flight flight)
    {
        if (!GameObject.ActiveInHierarchy) return;
        _cr = flight;
        StepFlight();
    }

    private void StepFlight()
    {
        _steppedFrame = Time.FrameCount;
        if (_cr == Flight.ToAircraft) MovetoPlayerPos();
        else if (_cr == Flight.ToCounter) MovetoCoingImgPos();
    }

    private void MovetoPlayerPos()
    {
        var player = PlayerController.Instance;
        var here = Transform.Position2D;
        if (player is null || Vector2.Distance(here, player.Transform.Position2D) <= 0.1f)
        {
            _cr = Flight.Over;
            return;
        }
        var step = Vector2.Normalize(player.Transform.Position2D - here) * (player.flyingSpeed * 1.5f) * Time.DeltaTime;
        var next = here + step;
        Transform.Position = new Vector3(next.X, next.Y, 0f);
    }

    private void MovetoCoingImgPos()
    {
        var ui = UIManager.Instance;
        var player = PlayerController.Instance;
        if (ui is null || player is null)
        {
            _cr = Flight.Over;
            return;
        }
        var here = Transform.Position2D;
        var target = ui.GetCoinImgPos();
        if (Vector2.Distance(here, target) <= 0.5f)
        {
            _cr = Flight.Over;
            CoinManager.Instance?.AddCoins(_amount);
            GameObject.SetActive(false);
            return;
        }
        var step = Vector2.Normalize(target - here) * (player.flyingSpeed * 3f) * Time.DeltaTime;
        var next = here + step;
        Transform.Position = new Vector3(next.X, next.Y, 0f);
    }
}
