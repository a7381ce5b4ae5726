/// <summary>A rotation a scene event plays from the start pose to <see cref="endRotation"/>, undoable with the rewind.</summary>
public class LerpRotation : ScriptBehaviour
{
    public Quaternion startRotation = Quaternion.Identity;
    public Quaternion endRotation = Quaternion.Identity;
    public float duration = 1f;
    public bool useRewindStack;

    [NonSerialized] RoutineHandle _play;

    /// <summary>
    /// Overwrites any value set in the scene, so both the blend and its undo use the local pose
    /// held at start.
    /// </summary>
    protected override void Start() => startRotation = transform.localRotation;

    /// <summary>Plays the rotation; its undo step joins the group open now.</summary>
    public void Act()
    {
        if (useRewindStack && RewindStack.Instance is { isRewinding: false } stack)
            stack.AddActionToStack(gameObject, (_, done, skip) =>
            {
                // Stops a forward blend still running, which would otherwise keep writing the same
                // rotation as the undo.
                Routines.Kill(_play);
                // Both cases finish at once; done is invoked even for a destroyed object, so the
                // undo step still reports completion.
                if (skip || !this)
                {
                    if (this) transform.localRotation = startRotation;
                    done.Invoke();
                }
                else _play = StartRoutine(Blend(endRotation, startRotation, duration / 3f, done.Invoke));
            }, false);
        Routines.Kill(_play);
        _play = StartRoutine(Blend(startRotation, endRotation, duration, null));
    }

    System.Collections.IEnumerator Blend(Quaternion from, Quaternion to, float time, Action? then)
    {
        float t = 0f;
        // A time of zero or less skips the loop and lands directly on the target. With duration 1
        // the undo passes about 0.33 here, a third of the forward time.
        while (t < time)
        {
            transform.localRotation = Quat.Slerp(from, to, t / time);
            yield return null;
            t += Time.deltaTime;
        }
        // The loop ends before t / time reaches 1, so the exact end pose is set here.
        transform.localRotation = to;
        then?.Invoke();
    }
}
