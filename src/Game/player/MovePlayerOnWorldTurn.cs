namespace Ostrevane;

/// <summary>
/// A pad that pushes the cat standing on it one move along <see cref="normalizedDirection"/> in each world turn. The
/// push is an undo step of the cat; the cat a push started with is the one it moves, even when the push carries it
/// out of the pad.
/// </summary>
public class MovePlayerOnWorldTurn : Enemy
{
    [NonSerialized] public Transform? player;
    public Vector3 normalizedDirection = Vector3.UnitZ;
    public float moveAmount = 1f;
    /// <summary>Seconds per unit of <see cref="moveAmount"/>.</summary>
    public float moveSpeed = 0.5f;

    protected override void OnTriggerEnter(Collider other)
    {
        if (other.CompareTag("Player")) player = other.transform;
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player") && ReferenceEquals(other.transform, player)) player = null;
    }

    public override void PreExecution() => validEntity = player.Alive();

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        if (!validEntity || !player.Alive())
        {
            onEndTurn?.Invoke();
            return;
        }
        var cat = player;
        var start = cat.position;
        var end = start + normalizedDirection * moveAmount;
        var highlight = cat.GetComponent<Player>();
        var push = new UndoableStep(cat.gameObject, moveAmount * moveSpeed, s => cat.position = Vector3.Lerp(start, end, s))
        {
            Ease = f => Mathx.SmoothStep(0f, 1f, f),
            Clock = TweenTime.ScaledSquared,
            OnProgress = _ => highlight.OrNull()?.UpdateHighlightPosition(),
        };
        push.Play().Then(_ => onEndTurn?.Invoke());
    }
}
