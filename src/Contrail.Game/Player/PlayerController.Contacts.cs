using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Engine.Rendering;
using Contrail.Engine.Routines;
using Contrail.Game.Ads;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;
using Contrail.Game.Run;
using Contrail.Game.Services;

namespace Contrail.Game.Player;

/// <summary>The aircraft's contacts: the four power-ups with their count-downs, and the death sequence.</summary>
public sealed partial class PlayerController
{
    private const float BoostValue = 1.3f;
    private const float DeathDelay = 0.1f;

    // When each running power-up ends, in game seconds, for the HUD's count-down; NaN while it is off.
    [NonSerialized] private double _shieldEndsAt = double.NaN;
    [NonSerialized] private double _boostEndsAt = double.NaN;
    [NonSerialized] private double _magnetEndsAt = double.NaN;
    [NonSerialized] private double _coinDoublerEndsAt = double.NaN;
    [NonSerialized] private float _speedBeforeBoost;

    /// <summary>Crashes since the program started, counted when the aircraft is destroyed.</summary>
    public static int Deaths { get; private set; }

    /// <summary>Seconds of game time the power-up of that kind still runs; 0 when it is off.</summary>
    public float TimeLeft(ItemType kind)
    {
        double endsAt = kind switch
        {
            ItemType.Shield => _shieldEndsAt,
            ItemType.Boost => _boostEndsAt,
            ItemType.Magnet => _magnetEndsAt,
            ItemType.CoinDoubler => _coinDoublerEndsAt,
            _ => double.NaN,
        };
        if (double.IsNaN(endsAt)) return 0f;
        return (float)Math.Max(0.0, endsAt - Time.Time);
    }

    private bool IsGhost => ghostMode?.IsOn == true;

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (other.Tag == Tags.Finish)
        {
            if (isShieldOn || isBoostOn || IsGhost) return;
            History.RunTally.Current?.Crashed(other.GetComponent<ItemController>() is { itemType: ItemType.Mine }
                ? History.RunEnding.Mine : History.RunEnding.Missile);
            ShareManager.Instance?.CreateScreenshot();
            var sound = SoundManager.Instance;
            sound?.PlaySound(sound.gameOver);
            StartCoroutine(SetGamestate());
            return;
        }
        if (other.Tag != Tags.Item) return;
        var item = other.GetComponent<ItemController>();
        if (item is null) return;
        switch (item.itemType)
        {
            case ItemType.Shield:
                if (isShieldOn) return;
                isShieldOn = true;
                shield?.SetActive(true);
                _shieldEndsAt = Time.Time + DataController.GetShieldTime(World.Store);
                break;
            case ItemType.Boost:
                if (isBoostOn) return;
                isBoostOn = true;
                boost?.SetActive(true);
                _speedBeforeBoost = flyingSpeed;
                flyingSpeed *= BoostValue;
                _boostEndsAt = Time.Time + DataController.GetBoostTime(World.Store);
                break;
            case ItemType.Magnet:
                if (isMagnetOn) return;
                isMagnetOn = true;
                magnet?.SetActive(true);
                _magnetEndsAt = Time.Time + DataController.GetMagnetTime(World.Store);
                break;
            case ItemType.CoinDoubler:
                if (isCoinDoublerOn) return;
                isCoinDoublerOn = true;
                coinDoubler?.SetActive(true);
                _coinDoublerEndsAt = Time.Time + DataController.GetCoinDoublerTime(World.Store);
                break;
        }
    }

    /// <summary>
    /// Ends each running power-up whose time has passed. Timers read every frame rather than timed routines,
    /// so that picking one up allocates nothing; they run on while the run is not in play, as a crash or a
    /// revive does not stop them.
    /// </summary>
    private void EndPowerUpsDue()
    {
        // The same tolerance as a timed wait, so each ends in the frame its wait would have.
        double now = Time.Time + 1e-9;
        if (now >= _shieldEndsAt)
        {
            isShieldOn = false;
            _shieldEndsAt = double.NaN;
            shield?.SetActive(false);
        }
        if (now >= _boostEndsAt)
        {
            isBoostOn = false;
            _boostEndsAt = double.NaN;
            flyingSpeed = _speedBeforeBoost;
            boost?.SetActive(false);
        }
        if (now >= _magnetEndsAt)
        {
            isMagnetOn = false;
            _magnetEndsAt = double.NaN;
            magnet?.SetActive(false);
        }
        if (now >= _coinDoublerEndsAt)
        {
            isCoinDoublerOn = false;
            _coinDoublerEndsAt = double.NaN;
            coinDoubler?.SetActive(false);
        }
    }

    /// <summary>The death sequence: a moment's grace, then the aircraft is destroyed and the run moves on.</summary>
    private IEnumerator<object?> SetGamestate()
    {
        yield return new WaitForSeconds(DeathDelay);
        PlayerDie();
        StartCoroutine(PlayExplosion());
        var gm = GameManager.Instance;
        if (gm is null) yield break;
        if (gm.IsRevived || AdManager.Instance?.IsRewardedVideoAdReady() != true) gm.GameOver();
        else gm.Revive();
    }

    /// <summary>Hides and stops the aircraft; running power-ups end on their own time.</summary>
    public void PlayerDie()
    {
        // A second fatal contact within the grace runs the sequence again; it is still one crash.
        if (PlayerState != PlayerState.Die) Deaths++;
        PlayerState = PlayerState.Die;
        if (rigid is not null)
        {
            rigid.AngularVelocity = 0f;
            rigid.Velocity = Vector2.Zero;
        }
        playerCharacter?.SetActive(false);
        if (playerCollider is not null) playerCollider.Enabled = false;
        shield?.SetActive(false);
        boost?.SetActive(false);
        magnet?.SetActive(false);
        coinDoubler?.SetActive(false);
        trail?.SetActive(false);
    }

    private IEnumerator<object?> PlayExplosion()
    {
        if (playerExplosionTemplate is null) yield break;
        var p = Transform.Position;
        var explosion = Instantiate(playerExplosionTemplate, new Vector3(p.X, p.Y, 0f), Quaternion.Identity);
        var effect = explosion.GetComponent<ParticleSystem>();
        effect?.Play();
        yield return new WaitForSeconds(effect?.StartLifetimeMultiplier ?? 0f);
        explosion.SetActive(false);
    }
}
