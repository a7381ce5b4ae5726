/*
 * Start launches a routine that waits, frame by frame, for a player to exist, then subscribes to
 * its move event; from then on each move copies the position into the material.
 */
namespace Corvella;

/// <summary>Feeds the cat's position to a floating platform's shared material ("_Object_Postion_1").</summary>
public class FloatingPlatformGraphicsController : ScriptBehaviour
{
    public static readonly string ObjectPosition = "_Object_Postion_1";

    public Material? platformMaterial;
    [NonSerialized] public Transform? playerTransform;
    [NonSerialized] public RoutineHandle updateHandle;
    [NonSerialized] public Vector4 position;
    [NonSerialized] Player? _cat;

    protected override void Start() => updateHandle = Routines.Run(FindCat());

    System.Collections.IEnumerator FindCat()
    {
        while (Player.Instance is null) yield return null;
        // The object may have been destroyed during the wait, and subscribing then would leave a
        // listener on a dead component.
        if (!this) yield break;
        _cat = Player.Instance;
        playerTransform = _cat.transform;
        _cat.onPlayerMoved.AddListener(PlayerMoved);
    }

    public void PlayerMoved(Vector3 p)
    {
        position = new Vector4(p.X, p.Y, p.Z, 0f);
        platformMaterial.OrNull()?.SetVector(ObjectPosition, position);
    }

    protected override void OnDestroy()
    {
        Routines.Kill(updateHandle);
        // The cat is still null here if destruction came before the routine found a player.
        if (_cat.Alive()) _cat.onPlayerMoved.RemoveListener(PlayerMoved);
    }
}
