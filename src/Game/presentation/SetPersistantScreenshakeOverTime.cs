/*
 * Activate starts a routine that sets the shake strength from the curve each frame, and registers
 * an undo action that stops the routine and switches the shake off.
 */
namespace Ostrevane;

/// <summary>A persistent screen shake whose strength follows a curve; undoing its activation ends it.</summary>
public class SetPersistantScreenshakeOverTime : ScriptBehaviour
{
    public AnimationCurve screenShakeIntensityCurve = AnimationCurve.Constant(0f, 1f, 0.1f);
    [NonSerialized] public float curveDuration;
    [NonSerialized] public RoutineHandle _handle;
    [NonSerialized] public bool active;
    public bool doOnce;

    public void Activate()
    {
        // active stays true until the undo runs, so doOnce blocks repeats only until then; without
        // doOnce, a new call restarts the curve.
        if (active && doOnce) return;
        curveDuration = screenShakeIntensityCurve.LastKeyTime;
        StopRoutine(_handle);
        _handle = StartRoutine(ShakeOverTime());
        active = true;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            StopRoutine(_handle);
            active = false;
            CameraController.Instance?.SetShakePersistenca(false, -1f, true);
            done?.Invoke();
        }, false);
    }

    IEnumerator ShakeOverTime()
    {
        float timer = 0f;
        CameraController.Instance?.SetShakePersistenca(true, -1f, true);
        while (true)
        {
            // The timer stops at or just past the curve's end, for example 0.99 + 0.02 = 1.01 for
            // a length of 1, and the loop keeps applying that strength until stopped.
            if (timer < curveDuration) timer += Time.deltaTime;
            CameraController.Instance?.SetShakePersistenca(true, screenShakeIntensityCurve.Evaluate(timer), true);
            yield return null;
        }
    }
}
