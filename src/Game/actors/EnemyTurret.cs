namespace Ostrevane;

/// <summary>
/// A turret: it takes no step of its own in the world turn, but every <see cref="firePerTurn"/> turn ends it fires a
/// bullet. Its count and its shots are undo steps, so a rewind keeps its rhythm.
/// </summary>
public class EnemyTurret : Enemy
{
    const float BulletLife = 10f;

    public int firePerTurn = 3;
    public GameObject? bulletPrefab;
    public Transform? bulletSpawnPoint;

    public EnemyTurret()
    {
        affectPlayerGrid = true;
        validEntity = true;
    }

    public override void RecieveNextTurnBroadcast()
    {
        int before = turnCounter;
        base.RecieveNextTurnBroadcast();
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            turnCounter = before;
            done.Invoke();
        }, false);
    }

    protected override void Update()
    {
        if (firePerTurn <= 0 || turnCounter < firePerTurn) return;
        int before = turnCounter;
        turnCounter -= firePerTurn;
        var bullet = Fire();
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, _) =>
        {
            turnCounter = before;
            if (bullet.Alive()) Destroy(bullet);
            done.Invoke();
        }, false);
    }

    public override void Attack() => Fire();

    GameObject? Fire()
    {
        if (!bulletPrefab.Alive()) return null;
        var from = bulletSpawnPoint.Alive() ? bulletSpawnPoint : transform;
        var bullet = Instantiate(bulletPrefab, from.position, from.rotation);
        Destroy(bullet, BulletLife);
        return bullet;
    }

    public override void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        executing = false;
        onEndTurn?.Invoke();
    }
}
