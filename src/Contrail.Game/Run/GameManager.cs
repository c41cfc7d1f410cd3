using Contrail.Engine.Core;
using Contrail.Engine.Rendering;
using Contrail.Engine.Routines;
using Contrail.Game.Hazards;
using Contrail.Game.Progression;
using Contrail.Game.Services;

namespace Contrail.Game.Run;

/// <summary>
/// The controller of one run: its state machine, the run's timed routines, the object pools and every tunable
/// of the run. A new run reloads the scene and so makes a fresh controller.
/// </summary>
public sealed partial class GameManager : Component
{
    public static GameManager? Instance { get; private set; }

    /// <summary>Raised with each new state, after it is stored.</summary>
    public static event Action<GameState>? GameStateChanged;

    /// <summary>True once any run since the program started has reached game over.</summary>
    public static bool isRestart;

    /// <summary>Runs started since the program started; a revive continues a run and is not counted.</summary>
    public static int Runs { get; private set; }

    public int maxActiveMissile = 5;
    public int maxActiveCoins = 5;
    public int maxActiveMines = 5;
    public int maxActiveShields = 5;
    public int maxActiveBoosts = 5;
    public int maxActiveMagnets = 5;
    public int maxActiveCoinDoubler = 5;
    public int maxActiveClouds = 5;
    public float coinFrequency = 0.6f;
    public float mineFrequency = 0.6f;
    public float shieldFrequency = 0.2f;
    public float boostFrequency = 0.2f;
    public float magnetFrequency = 0.2f;
    public float coinDoublerFrequency = 0.2f;
    public float colorLerpTime = 20f;
    public float minSpamMissileDelay = 0.5f;
    public float maxSpamMissileDelay = 2f;
    public int timeToAddMissiles = 30;
    public float reviveCountDownTime = 4f;
    public Color[] backgroundColors = Array.Empty<Color>();
    public GameObject? missileExplosionTemplate;
    public GameObject? coinTemplate;
    public GameObject? mineTemplate;
    public GameObject? shieldTemplate;
    public GameObject? boostTemplate;
    public GameObject? magnetTemplate;
    public GameObject? coinDoublerTemplate;
    public GameObject[] missiles = Array.Empty<GameObject>();
    public List<GameObject> firstClouds = new();
    public GameObject[] cloudTemplates = Array.Empty<GameObject>();

    public bool IsRevived { get; private set; }
    private GameState _gameState = GameState.GameOver;
    public List<MissileController> listMissilesControl = new();
    public List<GameObject> listMissileExplosion = new();
    public List<GameObject> listCoin = new();
    public List<GameObject> listMine = new();
    public List<GameObject> listShield = new();
    public List<GameObject> listBoost = new();
    public List<GameObject> listMagnet = new();
    public List<GameObject> listCoinDoubler = new();
    public List<GameObject> listClouds = new();
    public int cloudIndex;
    [NonSerialized] private Coroutine? _spamMissiles;
    [NonSerialized] private Coroutine? _spamItems;
    [NonSerialized] private Coroutine? _countScore;
    [NonSerialized] private Coroutine? _lerpBackground;
    [NonSerialized] private Coroutine? _createClouds;

    public GameState GameState
    {
        get => _gameState;
        private set
        {
            if (_gameState == value) return;
            _gameState = value;
            GameStateChanged?.Invoke(value);
        }
    }

    protected override void Awake()
    {
        Time.TargetFrameRate = 60;
        if (Instance is not null && Instance != this && Instance.GameObject.IsAlive) Destroy(Instance.GameObject);
        Instance = this;
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    protected override void Start()
    {
        ScoreManager.Instance?.Reset();
        PrepareGame();
    }

    public void PrepareGame()
    {
        GameState = GameState.Prepare;
        IsRevived = false;
        foreach (var cloud in firstClouds) listClouds.Add(cloud);
        if (isRestart) PlayingGame();
        MissileController.count = 0;
    }

    /// <summary>
    /// Starts play and the run's routines. After a revive, a routine of the first play that is still running
    /// (waiting out its second, or the colour cycle, which runs through the revive screen) carries on as the
    /// one copy rather than getting a twin: two score clocks would count every second twice.
    /// </summary>
    public void PlayingGame()
    {
        if (GameState == GameState.Prepare) Runs++;
        GameState = GameState.Playing;
        StartCoroutine(PlayBackgroundMusic(0.01f));
        _spamMissiles = StartUnlessRunning(_spamMissiles, SpamMissiles);
        _spamItems = StartUnlessRunning(_spamItems, SpamItems);
        _countScore = StartUnlessRunning(_countScore, CountScore);
        _lerpBackground = StartUnlessRunning(_lerpBackground, LerpBackgroundColor);
        _createClouds = StartUnlessRunning(_createClouds, CreateClouds);
    }

    private Coroutine? StartUnlessRunning(Coroutine? running, Func<IEnumerator<object?>> routine)
    {
        if (running is { IsFinished: false }) return running;
        return StartCoroutine(routine());
    }

    public void Revive()
    {
        GameState = GameState.Revive;
        StartCoroutine(PauseBackgroundMusic(0.5f));
    }

    public void GameOver()
    {
        GameState = GameState.GameOver;
        StartCoroutine(PauseBackgroundMusic(0.5f));
        isRestart = true;
    }

    public void SetContinueGame()
    {
        IsRevived = true;
        PlayingGame();
    }

    public void LoadScene(string sceneName, float delay) => StartCoroutine(LoadingScene(sceneName, delay));

    private IEnumerator<object?> LoadingScene(string sceneName, float delay)
    {
        yield return new WaitForSeconds(delay);
        World.Scenes.Load(sceneName);
    }

    private IEnumerator<object?> PlayBackgroundMusic(float delay)
    {
        yield return new WaitForSeconds(delay);
        var sound = SoundManager.Instance;
        if (sound?.background.clip is not null) sound.PlayMusic(sound.background, true);
    }

    private IEnumerator<object?> PauseBackgroundMusic(float delay)
    {
        yield return new WaitForSeconds(delay);
        var sound = SoundManager.Instance;
        // A stop rather than a pause: the next run's music starts from the top.
        if (sound?.background.clip is not null) sound.StopMusic();
    }

    /// <summary>
    /// The crash picture as a texture for the game-over screen; null when there is none yet or the file is
    /// missing or not a picture it can read. A new texture on every call; the caller owns it.
    /// </summary>
    public Texture? LoadedScrenshot()
    {
        string path = ShareManager.Instance?.ScreenshotPath ?? "";
        if (path.Length == 0) return null;
        var bytes = World.App.ReadAllBytes(path);
        return bytes is null ? null : World.App.DecodePng(bytes);
    }

    /// <summary>The counts a new program takes over from a run's start.</summary>
    internal static void Resume(bool restart, int runs)
    {
        isRestart = restart;
        Runs = runs;
    }

    internal static void ResetStatics()
    {
        Instance = null;
        GameStateChanged = null;
        isRestart = false;
        Runs = 0;
    }
}
