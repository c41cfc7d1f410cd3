using Contrail.Engine.Core;
using Contrail.Game.Player;
using Contrail.Game.Progression;
using Contrail.Game.Run;

namespace Contrail.Game.History;

/// <summary>
/// Counts what happens in the run being flown (coins, power-ups, what hit the aircraft) and, when the run is
/// over, holds it for the host to take: a revive continues the same run. The score clock may still count the
/// second it was in when the run ended, so a run is handed over once that second is past (or the next run
/// begins), with the score the game itself keeps as its time.
/// </summary>
public sealed class RunTally
{
    private readonly World _world;
    private bool _inRun;
    private int _coins;
    private int _shields;
    private int _boosts;
    private int _magnets;
    private int _coinDoublers;
    private RunEnding _endedBy;
    private int _runNumber;
    private int _startFrame;
    private bool _hasFinished;
    private RunRecord _finished;
    private bool _ending;
    private double _endedAt;
    private int _score;
    private DateTime _endUtc;
    private string _aircraft = "";
    private bool _revived;

    /// <summary>Game seconds after the end in which the score clock's last tick may still come.</summary>
    private const double LastTick = 1.05;

    internal RunTally(World world)
    {
        _world = world;
        GameManager.GameStateChanged += OnStateChanged;
        ScoreManager.ScoreUpdated += OnScore;
    }

    /// <summary>The tally of this program's game, reached by the pickups and the aircraft.</summary>
    internal static RunTally? Current { get; set; }

    /// <summary>A run has ended and is waiting out the score clock's last second before it is handed over.</summary>
    public bool Ending => _ending;

    /// <summary>Runs finished so far in this program.</summary>
    public int Finished { get; private set; }

    /// <summary>The run that ended since the last call, once.</summary>
    public bool TryTakeFinished(out RunRecord run)
    {
        if (_ending && _world.Time.Time >= _endedAt + LastTick) Complete();
        run = _finished;
        if (!_hasFinished) return false;
        _hasFinished = false;
        return true;
    }

    /// <summary>At the end of a session: a run that has ended is handed over now rather than after its last second.</summary>
    public void Settle()
    {
        if (_ending) Complete();
    }

    internal void CoinPicked(int amount)
    {
        if (_inRun) _coins += amount;
    }

    internal void PowerUpTaken(ItemType kind)
    {
        if (!_inRun) return;
        switch (kind)
        {
            case ItemType.Shield: _shields++; break;
            case ItemType.Boost: _boosts++; break;
            case ItemType.Magnet: _magnets++; break;
            case ItemType.CoinDoubler: _coinDoublers++; break;
        }
    }

    internal void Crashed(RunEnding cause)
    {
        if (_inRun) _endedBy = cause;
    }

    private void OnScore(int score)
    {
        if (_inRun || _ending) _score = score;
    }

    private void OnStateChanged(GameState state)
    {
        if (_ending && state is GameState.Prepare or GameState.Playing) Complete();
        if (state == GameState.Playing && !_inRun)
        {
            _inRun = true;
            _coins = _shields = _boosts = _magnets = _coinDoublers = _score = 0;
            _endedBy = RunEnding.Missile;
            _runNumber = GameManager.Runs;
            _startFrame = _world.Time.FrameCount;
        }
        else if (state == GameState.GameOver && _inRun)
        {
            _inRun = false;
            _ending = true;
            _endedAt = _world.Time.Time;
            _endUtc = _world.Clock.UtcNow;
            var player = PlayerController.Instance;
            _aircraft = player?.playerCharacter?.GetComponent<CharacterInfo>()?.characterName ?? "";
            _revived = GameManager.Instance?.IsRevived ?? false;
            _score = Math.Max(_score, ScoreManager.Instance?.Score ?? 0);
        }
    }

    private void Complete()
    {
        _ending = false;
        _finished = new RunRecord(_endUtc, _score, _coins, _aircraft, _endedBy, _revived, _shields, _boosts, _magnets, _coinDoublers,
            _runNumber, _startFrame);
        _hasFinished = true;
        Finished++;
    }
}
