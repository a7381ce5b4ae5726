namespace Ostrevane;

/// <summary>
/// Raises <see cref="OnVisible"/> when its renderer comes into the main camera's view and <see cref="OnInVisible"/>
/// when it leaves it; other cameras are ignored.
/// </summary>
public class VisibilityTrigger : ScriptBehaviour
{
    public EngineEvent OnVisible = new();
    public EngineEvent OnInVisible = new();

    [NonSerialized] Renderer? _renderer;

    protected override void OnEnable()
    {
        _renderer = GetComponent<Renderer>();
        if (_renderer is null) return;
        _renderer.becameVisible += BecameVisible;
        _renderer.becameInvisible += BecameInvisible;
    }

    protected override void OnDisable()
    {
        if (_renderer is null) return;
        _renderer.becameVisible -= BecameVisible;
        _renderer.becameInvisible -= BecameInvisible;
    }

    static bool FromMainCamera => Camera.current is { } c && Application.isPlaying && c.CompareTag("MainCamera");

    void BecameVisible(Camera _)
    {
        if (FromMainCamera) OnVisible.Invoke();
    }

    void BecameInvisible(Camera _)
    {
        if (FromMainCamera) OnInVisible.Invoke();
    }
}
