namespace Corvella.PsyPowers;

/// <summary>The psi dash under the cat. This early version keeps the state the other subsystems read.</summary>
public class PsiDashController : ScriptBehaviour
{
    /// <summary>True while a dash is under way.</summary>
    public bool isDashing;
    /// <summary>True while its target tiles are shown.</summary>
    public bool visible;

    [NonSerialized] OnCompleteAction? _cardDone;

    public static PsiDashController? Instance => Singleton<PsiDashController>.Instance;

    /// <summary>The card's completion event, kept for the dash.</summary>
    public OnCompleteAction? CardCompletion => _cardDone;

    protected override void Awake() => Singleton<PsiDashController>.Set(this);

    public void Activate(OnCompleteAction onComplete)
    {
        _cardDone = onComplete;
        gameObject.SetActive(true);
    }

    public void ShowTiles() => visible = true;
    public void ShowPreview() { }
    public void HidePreview() { }
    public void HideTiles(bool dashed) => visible = false;
    public void HideTilesApartFromDirectionFromGameGuide(Vector3 direction) { }

    public void Deactivate()
    {
        GameManager.Instance?.UnlockGameControls(true, true);
        visible = false;
    }
}
