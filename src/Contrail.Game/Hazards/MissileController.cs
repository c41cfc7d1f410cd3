using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Game.Run;
using Contrail.Game.Player;
using Contrail.Game.Services;

namespace Contrail.Game.Hazards;

/// <summary>
/// A homing missile: flies forward at its drawn speed and turns towards the aircraft at a rate that grows
/// with its distance; explodes on contact with its tags and when the run leaves play.
/// </summary>
public sealed class MissileController : Component
{
    /// <summary>Missiles activated since the run was last prepared.</summary>
    public static int count;

    public int difficultyIndex;
    public float minMovingSpeed = 15f;
    public float maxMovingSpeed = 12f;
    public float minRotatingSpeed = 20f;
    public float maxRotatingSpeed = 30f;
    public Rigidbody2D? rigid;
    public GameObject? player;
    public List<string> contactList = new();
    public float movingSpeed;
    public float rotatingSpeed;

    protected override void OnEnable()
    {
        count += 1;
        movingSpeed = Random.Range(minMovingSpeed, maxMovingSpeed);
        rotatingSpeed = Random.Range(minRotatingSpeed, maxRotatingSpeed);
    }

    protected override void Awake()
    {
        // Filled as the copy is made, in the frame its pool grows, so its first flight allocates nothing.
        AddContact(Tags.Player);
        AddContact(Tags.Finish);
        AddContact(Tags.Respawn);
    }

    protected override void Start()
    {
        rigid = GetComponent<Rigidbody2D>();
        var pc = World.FindObjectOfType<PlayerController>();
        if (pc is not null) player = pc.GameObject;
    }

    private void AddContact(string tag)
    {
        if (!contactList.Contains(tag)) contactList.Add(tag);
    }

    protected override void FixedUpdate()
    {
        if (rigid is null) return;
        var up3 = Transform.Up;
        var up = Vector2.Normalize(new Vector2(up3.X, up3.Y));
        if (player is not null && player.ActiveInHierarchy)
        {
            // Not normalised: far missiles come about quickly, close ones turn slowly.
            var d = player.Transform.Position2D - rigid.Position;
            float s = d.X * up.Y - d.Y * up.X;
            rigid.AngularVelocity = -(s * rotatingSpeed);
        }
        else
        {
            rigid.FreezeRotation = true;
        }
        rigid.Velocity = up * movingSpeed;

        var gm = GameManager.Instance;
        if (gm is not null && gm.GameState != GameState.Playing)
        {
            gm.PlayMissileExplosion(Transform.Position2D);
            GameObject.SetActive(false);
        }
    }

    protected override void OnTriggerEnter2D(Collider2D other)
    {
        if (!contactList.Contains(other.Tag)) return;
        var gm = GameManager.Instance;
        if (gm is not null && gm.GameState == GameState.Playing)
        {
            var sound = SoundManager.Instance;
            sound?.PlaySound(sound.gameOver);
        }
        gm?.PlayMissileExplosion(Transform.Position2D);
        GameObject.SetActive(false);
    }
}
