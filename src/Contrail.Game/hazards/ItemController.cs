/*
 * Runs one pickup from activation until it is switched off. Update looks at the player and the
 * game state each frame, deactivates the item when it is far away or no longer wanted, and starts
 * the pull towards a magnet. Touching the aircraft goes through OnTriggerEnter2D, which handles a
 * mine, a coin or a power-up differently. Both flights are coroutines kept in the one field _cr,
 * so a coin's flight to the counter must replace a magnet flight that may still be moving the same
 * transform.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Engine.Routines;
using Contrail.Game.Game;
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
    /// <summary>
    /// The flight started last. It stays set after a magnet flight ends, so Update starts at most
    /// one per activation; OnEnable clears it for the next use.
    /// </summary>
    private Coroutine? _cr;

    protected override void OnEnable() => _cr = null;

    protected override void Update()
    {
        var player = PlayerController.Instance;
        var gm = GameManager.Instance;
        if (player is null || gm is null) return;
        // A power-up whose effect is already running is withdrawn, as is any item once play stops.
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
        // There is no return here, yet no magnet flight can follow: a distance of 20 or more fails
        // the test for less than 5.
        if (distance >= RemoveDistance) GameObject.SetActive(false);
        if (player.isMagnetOn && itemType != ItemType.Mine && distance < MagnetRange && _cr is null)
        {
            _cr = StartCoroutine(MovetoPlayerPos());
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
                // Two running flights would pull the coin towards different targets, and two
                // counter flights could credit it twice.
                if (_cr is not null)
                {
                    StopCoroutine(_cr);
                    _cr = null;
                }
                // The doubler is read at the touch, so its ending during the flight does not
                // change the amount.
                int amount = PlayerController.Instance is { isCoinDoublerOn: true } ? 2 : 1;
                _cr = StartCoroutine(MovetoCoingImgPos(amount));
                break;
            default:
                sound?.PlaySound(sound.protector);
                GameObject.SetActive(false);
                break;
        }
    }

    private IEnumerator<object?> MovetoPlayerPos()
    {
        while (true)
        {
            var player = PlayerController.Instance;
            if (player is null) yield break;
            var here = Transform.Position2D;
            var target = player.Transform.Position2D;
            // Stopping short also keeps Normalize from a zero vector, which would give NaN
            // coordinates.
            if (Vector2.Distance(here, target) <= 0.1f) yield break;
            // Speed is 1.5 times the aircraft's, so the item can catch it: at flyingSpeed 4 and a
            // 0.02 s frame it moves 0.12.
            var step = Vector2.Normalize(target - here) * (player.flyingSpeed * 1.5f) * Time.DeltaTime;
            var next = here + step;
            Transform.Position = new Vector3(next.X, next.Y, 0f);
            yield return null;
        }
    }

    private IEnumerator<object?> MovetoCoingImgPos(int amount)
    {
        while (true)
        {
            var ui = UIManager.Instance;
            var player = PlayerController.Instance;
            if (ui is null || player is null) yield break;
            var here = Transform.Position2D;
            // The target is read again each frame, so the coin follows the counter if its position
            // changes.
            var target = ui.GetCoinImgPos();
            if (Vector2.Distance(here, target) <= 0.5f)
            {
                // Coins are credited on arrival, within 0.5 of the counter; a flight that ends
                // earlier for want of the UI or the player credits nothing.
                CoinManager.Instance?.AddCoins(amount);
                GameObject.SetActive(false);
                yield break;
            }
            var fresh = ui.GetCoinImgPos();
            var step = Vector2.Normalize(fresh - here) * (player.flyingSpeed * 3f) * Time.DeltaTime;
            var next = here + step;
            Transform.Position = new Vector3(next.X, next.Y, 0f);
            yield return null;
        }
    }
}
