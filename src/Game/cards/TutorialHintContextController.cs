/// <summary>Shows the touch picture of a hint and hides the mouse one; on the desktop the touch picture shows the mouse.</summary>
public class TutorialHintContextController : ScriptBehaviour
{
    public GameObject? touch;
    public GameObject? mouse;

    protected override void Start()
    {
        mouse.OrNull()?.SetActive(false);
        touch.OrNull()?.SetActive(true);
    }
}
