/*
 * Launches missiles and sets out pickups through two coroutines that PlayingGame starts.
 * SpamMissiles waits a random delay, then takes a missile of a kind the score has unlocked and
 * puts it at one of four points outside the camera's view. SpamItems draws a pickup kind every
 * half second and places one ahead of the player if that kind is below its cap. Both take their
 * objects from the pools and end themselves once GameState is no longer Playing.
 */
using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Routines;
using Contrail.Game.Hazards;
using Contrail.Game.Player;
using Contrail.Game.Progression;

namespace Contrail.Game.Run;

/// <summary>The spawners of a playing run: missiles from just off the view's corners and pickups ahead.</summary>
public sealed partial class GameManager
{
    /// <summary>
    /// Clouds use this distance too. It has to stay below the RecycleDistance of CloudController,
    /// or a new cloud would be sent back on its first update.
    /// </summary>
    private const float PickupDistanceAhead = 15f;
    private static readonly WaitForSeconds PickupTick = new(0.5f);
    private readonly List<Vector2> _launchPoints = new(4);

    // One wait, given a fresh draw before each yield, so launches make no garbage.
    [NonSerialized] private readonly WaitForSeconds _missileWait = new(0f);
    // Room for every item a run has out at once, so the list never grows during play.
    private readonly List<ItemController> _activeItems = new(64);

    /// <summary>The four launch points of the moment: left and right edges, 15% below and above the view.</summary>
    private List<Vector2> ListPosition()
    {
        // The same list is refilled and returned on every call, so a result holds only until the
        // next one. Without a camera it is empty, which is why the caller checks for four points.
        _launchPoints.Clear();
        var cam = World.MainCamera;
        if (cam is null) return _launchPoints;
        AddViewPoint(cam, 0f, -0.15f);
        AddViewPoint(cam, 0f, 1.15f);
        AddViewPoint(cam, 1f, -0.15f);
        AddViewPoint(cam, 1f, 1.15f);
        return _launchPoints;
    }

    private void AddViewPoint(Engine.Rendering.Camera cam, float x, float y)
    {
        var p = cam.ViewportToWorldPoint(new Vector3(x, y, 0f));
        _launchPoints.Add(new Vector2(p.X, p.Y));
    }

    private IEnumerator<object?> SpamMissiles()
    {
        if (GameState != GameState.Playing) yield break;
        // The wait object is shared by the whole controller, so only one copy of this routine may
        // run; StartUnlessRunning sees to that.
        _missileWait.Seconds = Random.Range(minSpamMissileDelay, maxSpamMissileDelay);
        yield return _missileWait;
        while (true)
        {
            if (CountActiveMissiles() < maxActiveMissile)
            {
                var points = ListPosition();
                int pointIndex = Random.Range(4);
                // One more kind joins for every timeToAddMissiles points: at 30, a score of 0 to
                // 29 gives 1 kind, 30 gives 2 and 60 gives 3, up to the number of templates. The
                // draw below then yields 0 to kinds - 1, which GetMisile looks up as a
                // difficultyIndex, so the templates should carry the indexes from 0 upwards
                // without a gap.
                int kinds = (int)MathF.Floor(ScoreCount / (float)timeToAddMissiles) + 1;
                if (kinds > missiles.Length) kinds = missiles.Length;
                int kind = Random.Range(kinds);
                var missile = GetMisile(kind);
                if (missile is not null && points.Count == 4)
                {
                    var p = points[pointIndex];
                    missile.Transform.Position = new Vector3(p.X, p.Y, 0f);
                }
            }
            if (GameState != GameState.Playing) yield break;
            _missileWait.Seconds = Random.Range(minSpamMissileDelay, maxSpamMissileDelay);
            yield return _missileWait;
        }
    }

    /// <summary>
    /// Without a score manager the score reads as 0, which leaves only the first missile kind in
    /// the draw.
    /// </summary>
    private static int ScoreCount => ScoreManager.Instance?.Score ?? 0;

    private int CountActiveMissiles()
    {
        int n = 0;
        foreach (var m in listMissilesControl)
        {
            if (m.GameObject.ActiveInHierarchy) n++;
        }
        return n;
    }

    private IEnumerator<object?> SpamItems()
    {
        // The generator is shared, so this new seed also changes the draws that missiles and
        // colours get afterwards.
        Random.Seed(World.Clock.Now.Millisecond);
        while (GameState == GameState.Playing)
        {
            // CountActive reads the list filled here, so this has to come before the cap check on
            // each tick.
            CollectActiveItems();
            var player = PlayerController.Instance;
            var kind = ChooseItemKind(player);
            // A kind at its cap is not drawn again: nothing is placed until the next tick.
            if (CountActive(kind) < CapOf(kind) && player is not null)
            {
                var item = Take(kind);
                var dir = player.FlyingDirection;
                var ahead = Vectors.IsZero(dir) ? Vector2.Zero : Vector2.Normalize(dir) * PickupDistanceAhead;
                var pos = player.Transform.Position2D + ahead;
                item.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
            }
            yield return PickupTick;
        }
    }

    /// <summary>The chain of draws: each kind in turn, a running power-up passed over like a failed draw.</summary>
    internal ItemType ChooseItemKind(PlayerController? player)
    {
        // Each draw happens only if those before it failed. With the default frequencies, even
        // draws from 0 to 1 and no power-up running, a mine comes up 0.4 x 0.6 = 24% of the time
        // and a shield 0.4 x 0.4 x 0.2 = 3.2%.
        if (Random.Value() <= coinFrequency) return ItemType.Coin;
        if (Random.Value() <= mineFrequency) return ItemType.Mine;
        // The draw stands before the && so that it is used up whether or not the power-up is
        // running.
        if (Random.Value() <= shieldFrequency && !(player?.isShieldOn ?? false)) return ItemType.Shield;
        if (Random.Value() <= boostFrequency && !(player?.isBoostOn ?? false)) return ItemType.Boost;
        if (Random.Value() <= magnetFrequency && !(player?.isMagnetOn ?? false)) return ItemType.Magnet;
        if (Random.Value() <= coinDoublerFrequency && !(player?.isCoinDoublerOn ?? false)) return ItemType.CoinDoubler;
        return ItemType.Coin;
    }

    private void CollectActiveItems()
    {
        _activeItems.Clear();
        AddActive(listCoin);
        AddActive(listMine);
        AddActive(listShield);
        AddActive(listBoost);
        AddActive(listMagnet);
        AddActive(listCoinDoubler);
    }

    /// <summary>
    /// An active object without an ItemController is left out, and so does not count towards a cap.
    /// </summary>
    private void AddActive(List<GameObject> pool)
    {
        foreach (var go in pool)
        {
            if (!go.ActiveInHierarchy) continue;
            var item = go.GetComponent<ItemController>();
            if (item is not null) _activeItems.Add(item);
        }
    }

    /// <summary>
    /// Counts by the itemType of the component and not by pool, so each template's itemType has to
    /// match the pool it fills or its cap will not hold.
    /// </summary>
    private int CountActive(ItemType kind)
    {
        int n = 0;
        foreach (var item in _activeItems)
        {
            if (item.itemType == kind) n++;
        }
        return n;
    }

    /// <summary>
    /// The last arm takes CoinDoubler and any value not named above. A new kind needs its own arm
    /// here and in Take, and its pool added to CollectActiveItems.
    /// </summary>
    private int CapOf(ItemType kind) => kind switch
    {
        ItemType.Coin => maxActiveCoins,
        ItemType.Mine => maxActiveMines,
        ItemType.Shield => maxActiveShields,
        ItemType.Boost => maxActiveBoosts,
        ItemType.Magnet => maxActiveMagnets,
        _ => maxActiveCoinDoubler,
    };

    private GameObject Take(ItemType kind) => kind switch
    {
        ItemType.Coin => GetCoin(),
        ItemType.Mine => GetMine(),
        ItemType.Shield => GetShield(),
        ItemType.Boost => GetBoost(),
        ItemType.Magnet => GetMagnet(),
        _ => GetCoinDoubler(),
    };
}
