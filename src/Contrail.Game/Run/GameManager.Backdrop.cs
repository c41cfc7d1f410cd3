/*
 * Adds to the score, cycles the camera's background colour and places clouds ahead of the
 * aircraft, in three coroutines that PlayingGame starts. Each ends itself by reading GameState:
 * score and clouds go on only while it is Playing, the colours until it is GameOver. Clouds come
 * from the pool through GetCloud and are free again once CloudController deactivates them.
 */
using System.Numerics;
using Contrail.Engine.Rendering;
using Contrail.Engine.Routines;
using Contrail.Game.Player;
using Contrail.Game.Progression;

namespace Contrail.Game.Run;

/// <summary>The score clock, the background colour cycle and the clouds of a playing run.</summary>
public sealed partial class GameManager
{
    private static readonly WaitForSeconds OneSecond = new(1f);

    public const float ReducedMotionSlowdown = 3f;

    private IEnumerator<object?> CountScore()
    {
        if (GameState != GameState.Playing) yield break;
        yield return OneSecond;
        while (true)
        {
            // The point is added before the state is checked, so a second that began in play
            // counts even if play ended during it.
            ScoreManager.Instance?.AddScore(1);
            if (GameState != GameState.Playing) yield break;
            yield return OneSecond;
        }
    }

    private IEnumerator<object?> LerpBackgroundColor()
    {
        Random.Seed(World.Clock.Now.Millisecond);
        if (backgroundColors.Length == 0) yield break;
        int index = Random.Range(backgroundColors.Length);
        while (GameState != GameState.GameOver)
        {
            var from = backgroundColors[index];
            // The index wraps round: with three colours, 2 is followed by 0.
            index = (index + 1) % backgroundColors.Length;
            var to = backgroundColors[index];
            float t = 0f;
            // Reduced motion stretches each change of sky colour to three times as long.
            float span = Settings.SettingsManager.Instance?.ReduceMotion == true ? colorLerpTime * ReducedMotionSlowdown : colorLerpTime;
            // Only time is tested here, so a change under way at game over runs to its end. The
            // yield inside is the routine's only wait, which is why colorLerpTime has to be above
            // zero.
            while (t < span)
            {
                t += Time.DeltaTime;
                var cam = World.MainCamera;
                if (cam is not null) cam.BackgroundColor = Color.Lerp(from, to, t / span);
                yield return null;
            }
        }
    }

    private IEnumerator<object?> CreateClouds()
    {
        while (GameState == GameState.Playing)
        {
            var player = PlayerController.Instance;
            // GetCloud stands last because it may add a copy to the pool, which should happen only
            // below the cap and with a player to place it by.
            if (player is not null && GetActiveCloudsNumber() < maxActiveClouds && GetCloud() is { } cloud)
            {
                var dir = player.FlyingDirection;
                var ahead = Vectors.IsZero(dir) ? Vector2.Zero : Vector2.Normalize(dir) * PickupDistanceAhead;
                var pos = player.Transform.Position2D + ahead;
                cloud.SetActive(true);
                cloud.Transform.Position = new Vector3(pos.X, pos.Y, 0f);
            }
            yield return OneSecond;
        }
    }
}
