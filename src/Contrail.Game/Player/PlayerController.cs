using System.Numerics;
using Contrail.Engine.Core;
using Contrail.Engine.Physics;
using Contrail.Engine.UI;
using Contrail.Game.Run;
using Contrail.Game.Progression;
using Contrail.Engine.Mathematics;

namespace Contrail.Game.Player;

/// <summary>
/// The aircraft: flies forward at <see cref="flyingSpeed"/> and turns towards the joystick's direction at its
/// turning speed, banking its model into the turn. Its contacts, power-ups and death are in the other half.
/// </summary>
public sealed partial class PlayerController : Component
{
    private const float MaxBankDegrees = 15f;

    /// <summary>While it is on, hazards do not kill the aircraft.</summary>
    public Toggle? ghostMode;

    public static PlayerController? Instance { get; private set; }

    public static event Action<PlayerState> PlayerStateChanged = static _ => { };

    private PlayerState _playerState = PlayerState.Die;
    public float flyingSpeed = 10f;
    public VirtualJoystick? virtualJoystick;
    public GameObject? playerExplosionTemplate;
    public GameObject? shield;
    public GameObject? boost;
    public GameObject? magnet;
    public GameObject? coinDoubler;
    public GameObject? trail;
    public Rigidbody2D? rigid;
    public GameObject? playerCharacter;
    public float turningSpeed = 150f;
    public PolygonCollider2D? playerCollider;
    public bool isShieldOn;
    public bool isBoostOn;
    public bool isMagnetOn;
    public bool isCoinDoublerOn;
    public float rotateAmount;

    public PlayerState PlayerState
    {
        get => _playerState;
        private set
        {
            if (_playerState == value) return;
            _playerState = value;
            PlayerStateChanged(value);
        }
    }

    /// <summary>The direction the aircraft turns towards: (0, 1) after prepare, then the last non-zero stick.</summary>
    public Vector2 FlyingDirection { get; private set; }

    protected override void Awake()
    {
        if (Instance is not null && Instance != this && Instance.GameObject.IsAlive) Destroy(Instance.GameObject);
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void OnEnable() => GameManager.GameStateChanged += GameManager_GameStateChanged;

    protected override void OnDisable() => GameManager.GameStateChanged -= GameManager_GameStateChanged;

    private void GameManager_GameStateChanged(GameState obj)
    {
        switch (obj)
        {
            case GameState.Prepare:
                PlayerPrepare();
                break;
            case GameState.Playing:
                PlayerLiving();
                break;
        }
    }

    /// <summary>Brings in the selected aircraft's model, hidden, and its turning speed.</summary>
    public void PlayerPrepare()
    {
        PlayerState = PlayerState.Prepare;
        rigid = GetComponent<Rigidbody2D>();
        if (playerCharacter is not null) Destroy(playerCharacter);
        var characters = CharacterManager.Instance?.characters;
        if (characters is { Length: > 0 })
        {
            int i = Math.Clamp(CharacterManager.Instance!.SelectedIndex, 0, characters.Length - 1);
            playerCharacter = Instantiate(characters[i], Transform);
            turningSpeed = playerCharacter.GetComponent<CharacterInfo>()?.TurningSpeed ?? turningSpeed;
            playerCollider = playerCharacter.GetComponentInChildren<PolygonCollider2D>(includeInactive: true);
        }
        FlyingDirection = new Vector2(0f, 1f);
        shield?.SetActive(false);
        boost?.SetActive(false);
        magnet?.SetActive(false);
        coinDoubler?.SetActive(false);
        playerCharacter?.SetActive(false);
    }

    public void PlayerLiving()
    {
        PlayerState = PlayerState.Living;
        playerCharacter?.SetActive(true);
        if (playerCollider is not null) playerCollider.Enabled = true;
        trail?.SetActive(true);
        Transform.RotationZ = 0f;
    }

    // After every per-frame callback, where a timed wait that ended would resume.
    protected override void LateUpdate() => EndPowerUpsDue();

    protected override void Update()
    {
        var gm = GameManager.Instance;
        // A paused run keeps the last direction: keys that move the pause screen's focus do not steer.
        if (gm is null || gm.GameState != GameState.Playing || Time.Paused) return;

        var input = virtualJoystick?.InputDirection ?? Vector2.Zero;
        if (!Vectors.IsZero(input)) FlyingDirection = input;
        if (Vectors.IsZero(FlyingDirection)) return;

        var up3 = Transform.Up;
        var up = Vector2.Normalize(new Vector2(up3.X, up3.Y));
        rotateAmount = FlyingDirection.X * up.Y - FlyingDirection.Y * up.X;

        if (playerCharacter is not null)
        {
            playerCharacter.Transform.LocalRotation =
                DeterministicGeometry.AxisAngle(Vector3.UnitY, rotateAmount * MaxBankDegrees * (MathF.PI / 180f));
        }
        if (rigid is not null)
        {
            rigid.AngularVelocity = -(rotateAmount * turningSpeed);
            rigid.Velocity = up * flyingSpeed;
        }
    }

    internal static void ResumeDeaths(int deaths) => Deaths = deaths;

    internal static void ResetStatics()
    {
        Instance = null;
        Deaths = 0;
        PlayerStateChanged = static _ => { };
    }
}
