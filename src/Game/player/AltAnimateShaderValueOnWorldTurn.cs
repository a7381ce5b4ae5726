/*
 * Adds elapsed time to a value and writes it to one property of the renderer's materials while a
 * world turn runs. OnWorldTurnStart runs Forward, which goes on each frame until OnWorldTurnEnd
 * clears the flag and pushes an undo step. That step runs Reverse, or with skip makes a single
 * write.
 */
using Mindpaw.Engine;
using Ostrevane;

/// <summary>
/// Raises a shader value by the seconds a world turn runs; the turn's undo lowers it again over a third of that
/// time (or puts the turn's start value back at once with skip).
/// </summary>
public class AltAnimateShaderValueOnWorldTurn : ScriptBehaviour
{
    public string shaderParameter = "";
    [System.NonSerialized] public Renderer? renderer_;
    [System.NonSerialized] public System.Collections.Generic.List<Material> shaderParams = new();
    [System.NonSerialized] public bool animate;
    [System.NonSerialized] public float current;
    [System.NonSerialized] public float start;
    [System.NonSerialized] public float totalTime;

    protected override void Start()
    {
        renderer_ = GetComponent<Renderer>();
        shaderParams = ShaderMaterials.WithProperty(renderer_, shaderParameter);
    }

    public void OnWorldTurnStart()
    {
        // Set before Forward runs, since its loop ends as soon as this is false.
        animate = true;
        start = current;
        Routines.Run(Forward());
    }

    System.Collections.IEnumerator Forward()
    {
        totalTime = 0f;
        while (animate)
        {
            current += Time.deltaTime;
            totalTime += Time.deltaTime;
            Write(current);
            yield return null;
        }
    }

    public void OnWorldTurnEnd()
    {
        animate = false;
        // Locals keep this turn's numbers for its undo, as later turns overwrite both fields; a
        // 1.5 second turn gives 0.5.
        float from = start, duration = totalTime / 3f;
        RewindStack.Instance?.AddActionToStack(gameObject, (_, done, skip) =>
        {
            if (skip)
            {
                Write(from);
                done?.Invoke();
            }
            else Routines.Run(Reverse(duration, done));
        }, false);
    }

    System.Collections.IEnumerator Reverse(float duration, OnCompleteAction? done)
    {
        for (float timer = duration; timer > 0f;)
        {
            timer -= Time.deltaTime;
            totalTime += Time.deltaTime * Time.timeScale;
            // The timer ignores the time scale but the value does not: at scale 3, a 0.5 second
            // run lowers it by about 1.5.
            current -= Time.deltaTime * Time.timeScale;
            Write(current);
            yield return null;
        }
        done?.Invoke();
    }

    void Write(float value)
    {
        foreach (var m in shaderParams) m.SetFloat(shaderParameter, value);
    }
}
