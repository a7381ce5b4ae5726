namespace Ostrevane;

/// <summary>Lets a kinematic body fall under gravity, with the undo step that stops it and makes it kinematic again.</summary>
public static class FallRelease
{
    public static void Start(Rigidbody body, GameObject owner)
    {
        // a rewind brings the body back; it must not go on falling from there
        bool wasKinematic = body.isKinematic, hadGravity = body.useGravity;
        RewindStack.Instance?.AddActionToStack(owner, (_, done, _) =>
        {
            if (body)
            {
                body.velocity = Vector3.Zero;
                body.isKinematic = wasKinematic;
                body.useGravity = hadGravity;
            }
            done.Invoke();
        }, false);
        body.isKinematic = false;
        body.useGravity = true;
    }
}
