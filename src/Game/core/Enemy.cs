namespace Ostrevane;

/// <summary>
/// Base of every turn actor. The runner calls <see cref="PreExecution"/> on every cached actor at the start
/// of each world turn, then <see cref="ExecuteTurn"/> on each valid, active one; an override invokes the
/// event it receives exactly once when its step is complete.
/// </summary>
public abstract class Enemy : ScriptBehaviour
{
    const string SpeedProperty = "_Speed";

    /// <summary>World turns seen, one per turn end.</summary>
    public int turnCounter;
    public float damageAmount;
    public Renderer[] targetRenderers = [];
    public Renderer? wheelRenderer;
    public int shaderedMaterialIndex;
    public bool affectPlayerGrid = true;
    [Serialized] protected bool executing;
    [Serialized] protected bool validEntity = true;

    public bool Executing => executing;

    /// <summary>Whether the actor takes part in world turns.</summary>
    public bool ValidEntity { get => validEntity; set => validEntity = value; }

    public virtual void Attack() { }

    protected override void Start() => OnCreate();

    /// <summary>The creation step: counts turns from here on. An override calls the base step to keep counting.</summary>
    protected virtual void OnCreate()
    {
        GameManager.Instance?.OnTurnEndedEvent.AddListener(RecieveNextTurnBroadcast);
    }

    public virtual void PreExecution() { }

    public virtual void ExecuteTurn(EnemyTurnEvent onEndTurn)
    {
        executing = false;
    }

    public virtual void RecieveNextTurnBroadcast()
    {
        turnCounter++;
    }

    protected override void OnDisable()
    {
        LevelManager.Instance?.DeRegisterInvalidTransform(transform);
        StopAllRoutines();
    }

    /// <summary>Scrolls the wheels: "_Speed" on the wheel renderer's material.</summary>
    public void MoveForShader(float speed)
    {
        if (!wheelRenderer.Alive()) return;
        var mats = wheelRenderer.materials;
        if (shaderedMaterialIndex >= 0 && shaderedMaterialIndex < mats.Length) mats[shaderedMaterialIndex]?.SetFloat(SpeedProperty, speed);
    }
}
