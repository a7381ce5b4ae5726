namespace Ostrevane.UI;

/// <summary>Fades its canvas from 1 to 0 over <see cref="duration"/>, then switches its target off.</summary>
public class UIFadeGameObject : ScriptBehaviour
{
    public float duration = 1f;
    public CanvasGroup? canvas;
    public GameObject? target;

    public void Disable()
    {
        if (!gameObject.activeInHierarchy) return;
        StartRoutine(Fade());
    }

    System.Collections.IEnumerator Fade()
    {
        if (duration > 0f)
        {
            // a frame fully shown first, then the fade from the next frame's time on
            if (canvas.Alive()) canvas.alpha = 1f;
            yield return null;
            yield return Tween.Steps(duration, k =>
            {
                if (canvas.Alive()) canvas.alpha = Mathx.Lerp(1f, 0f, k);
            });
        }
        if (canvas.Alive()) canvas.alpha = 0f;
        (target ? target! : gameObject).SetActive(false);
    }
}
