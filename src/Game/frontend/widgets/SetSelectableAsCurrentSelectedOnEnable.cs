namespace Ostrevane.UI;

/// <summary>One frame after it starts, its own object becomes the UI selection.</summary>
public class SetSelectableAsCurrentSelectedOnEnable : ScriptBehaviour
{
    protected override void Start() => StartRoutine(SelectNextFrame());

    IEnumerator SelectNextFrame()
    {
        yield return null;
        EventSystem.current?.SetSelectedGameObject(gameObject);
    }
}
