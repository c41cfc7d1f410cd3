using Contrail.Engine.Core;
using Contrail.Game.Player;
using Contrail.Game.Progression;
using Contrail.Game.Run;

namespace Contrail.Game.History;

/// <summary>
/// Counts what happens in the run being flown (coins, power-ups, what hit the aircraft) and, when the run is
/// over, holds it for the host to take: a revive continues the same run.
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

    internal RunTally(World world)
    {
        _world = world;
        GameManager.GameStateChanged += OnStateChanged;
    }

    /// <summary>The tally of this program's game, reached by the pickups and the aircraft.</summary>
    internal static RunTally? Current { get; set; }

    /// <summary>Runs finished so far in this program.</summary>
    public int Finished { get; private set; }

    /// <summary>The run that ended since the last call, once.</summary>
    public bool TryTakeFinished(out RunRecord run)
    {
        run = _finished;
        if (!_hasFinished) return false;
        _hasFinished = false;
        return true;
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

    private void OnStateChanged(GameState state)
    {
        if (state == GameState.Playing && !_inRun)
        {
            _inRun = true;
            _coins = _shields = _boosts = _magnets = _coinDoublers = 0;
            _endedBy = RunEnding.Missile;
            _runNumber = GameManager.Runs;
            _startFrame = _world.Time.FrameCount;
        }
        else if (state == GameState.GameOver && _inRun)
        {
            _inRun = false;
            var player = PlayerController.Instance;
            string aircraft = player?.playerCharacter?.GetComponent<CharacterInfo>()?.characterName ?? "";
            _finished = new RunRecord(_world.Clock.UtcNow, ScoreManager.Instance?.Score ?? 0, _coins, aircraft, _endedBy,
                GameManager.Instance?.IsRevived ?? false, _shields, _boosts, _magnets, _coinDoublers, _runNumber, _startFrame);
            _hasFinished = true;
            Finished++;
        }
    }
}
