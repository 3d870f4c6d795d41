using System.Collections;
using System.Numerics;
using ReflexRings.Engine;

namespace ReflexRings.Game;

/// <summary>
/// A spinner: a random starting angle about z, then endless turns, each to a new random angle over a new
/// random time. The chain of turns lives in the tweening facility, so it runs on while the object is hidden
/// and ends for good when all tweens are stopped from outside.
/// </summary>
public class CoCRotate : Component
{
    private const float FIRST_TURN_DELAY = 0.1f;
    private const float TURN_TIME_MIN = 5.0f;
    private const float TURN_TIME_MAX = 10.0f;

    protected override void OnStart()
    {
        int z = World.Random.Range(0, 360);
        World.Tweens.Rotate(Object, new Vector3(0, 0, z), 0f);
        StartRoutine(Ratation());
    }

    // Hiding the object within the first wait stops this routine, and the turning never begins.
    private IEnumerator Ratation()
    {
        yield return new WaitSeconds(FIRST_TURN_DELAY);
        OnComplete();
    }

    // The plain numeric difference from the current angle: a turn may go past a full circle either way.
    private void OnComplete()
    {
        int z = World.Random.Range(-360, 360);
        float duration = World.Random.Range(TURN_TIME_MIN, TURN_TIME_MAX);
        World.Tweens.Rotate(Object, new Vector3(0, 0, z), duration, RotationMode.Beyond360).OnComplete(OnComplete);
    }
}
