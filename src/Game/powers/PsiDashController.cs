namespace Corvella.PsyPowers;

/// <summary>The psi dash under the cat; here only the state the cat reads and the tile hiding it asks for.</summary>
public class PsiDashController : ScriptBehaviour
{
    static PsiDashController? _instance;

    /// <summary>True while a dash is under way.</summary>
    public bool isDashing;
    /// <summary>True while its target tiles are shown.</summary>
    public bool visible;

    public static PsiDashController? Instance
    {
        get
        {
            if (!_instance) _instance = FindFirstObjectByType<PsiDashController>(FindObjectsInactive.Include);
            return _instance.OrNull();
        }
    }

    protected override void Awake() => _instance = this;

    /// <summary>Hides the target tiles; <paramref name="dashed"/> false also fades the psychic look out.</summary>
    public void HideTiles(bool dashed) => visible = false;

    protected override void OnDestroy()
    {
        if (ReferenceEquals(_instance, this)) _instance = null;
    }
}
