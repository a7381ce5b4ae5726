namespace Ostrevane;

/// <summary>Five frames after it starts, makes each of its children a root object of its scene, then goes (unless told to stay).</summary>
public class SceneRoot : ScriptBehaviour
{
    public bool autoDestroy = true;

    protected override void Start() => StartRoutine(Detach());

    IEnumerator Detach()
    {
        for (int i = 0; i < 5; i++) yield return null;
        for (int i = transform.childCount - 1; i >= 0; i--) transform.GetChild(i).SetParent(null, true);
        if (autoDestroy) Destroy(gameObject);
    }
}
