/*
 * Drives two shader floats of one material from trigger contacts. Entering starts a delay that
 * hands over to the appearance, which plays the dot curve and then the line curve. Leaving stops
 * that sequence and, if the appearance had begun, plays the curves backwards, lines first. The
 * stage timers are shared by both directions, which lets hiding start from the point reached.
 */
namespace Corvella.GamePlay;

/// <summary>
/// A floor tile that shows itself in two stages (dots, then lines) once something has stood on it for
/// <see cref="showDelay"/> seconds, and hides again, from wherever it got, when that thing leaves.
/// </summary>
public class DynamicGridTile : ScriptBehaviour
{
    public float showDelay = 1f;
    public string dotProperty = "", lineProperty = "";
    public AnimationCurve dotAnimationCurve = AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
    public AnimationCurve lineAnimationCurve = AnimationCurve.Linear(0f, 0f, 0.25f, 1f);
    public Renderer? targetRenderer;
    public int materialIndex;
    [NonSerialized] public Material? targetMaterial;
    [NonSerialized] public Collider? currentCollider;
    /// <summary>
    /// Holds the delay first and the appearance after it, so one Kill on exit stops whichever is
    /// under way.
    /// </summary>
    [NonSerialized] RoutineHandle interruptableHandle;
    /// <summary>True once the appearance has started.</summary>
    [NonSerialized] public bool visible;
    [NonSerialized] public float stage1Timer, stage2Timer;

    protected override void Start()
    {
        if (!targetRenderer.Alive()) return;
        var mats = targetRenderer.materials;
        // With a slot out of range targetMaterial stays null; the timers still run, but the shader
        // writes are skipped.
        if (materialIndex >= 0 && materialIndex < mats.Length) targetMaterial = mats[materialIndex];
        else Log.Warning($"DynamicGridTile {name}: material slot {materialIndex} is not on {targetRenderer.name}");
    }

    protected override void OnTriggerEnter(Collider other)
    {
        currentCollider = other;
        interruptableHandle = Routines.Run(DelayThenAppear());
    }

    protected override void OnTriggerExit(Collider other)
    {
        // Only the collider that entered last can hide the tile.
        if (!ReferenceEquals(other, currentCollider)) return;
        currentCollider = null;
        if (interruptableHandle.IsValid) Routines.Kill(interruptableHandle);
        // Leaving during the delay ends here, as nothing has been shown yet.
        if (!visible) return;
        visible = false;
        Routines.Run(Disappear());
    }

    System.Collections.IEnumerator DelayThenAppear()
    {
        for (float timer = 0f; timer < showDelay;)
        {
            timer += Time.deltaTime;
            yield return null;
        }
        interruptableHandle = Routines.Run(Appear());
    }

    System.Collections.IEnumerator Appear()
    {
        stage1Timer = stage2Timer = 0f;
        visible = true;
        while (stage1Timer < dotAnimationCurve.LastKeyTime)
        {
            // Advancing before the write puts the stage's last write at or past the curve's last
            // key.
            stage1Timer += Time.deltaTime;
            targetMaterial?.SetFloat(dotProperty, dotAnimationCurve.Evaluate(stage1Timer));
            yield return null;
        }
        while (stage2Timer < lineAnimationCurve.LastKeyTime)
        {
            stage2Timer += Time.deltaTime;
            targetMaterial?.SetFloat(lineProperty, lineAnimationCurve.Evaluate(stage2Timer));
            yield return null;
        }
    }

    System.Collections.IEnumerator Disappear()
    {
        // If the thing left 0.1 s into the dots, stage2Timer is still 0, so this loop is skipped
        // and the dots run back from 0.1.
        while (stage2Timer > 0f)
        {
            stage2Timer -= Time.deltaTime;
            targetMaterial?.SetFloat(lineProperty, lineAnimationCurve.Evaluate(stage2Timer));
            yield return null;
        }
        while (stage1Timer > 0f)
        {
            stage1Timer -= Time.deltaTime;
            targetMaterial?.SetFloat(dotProperty, dotAnimationCurve.Evaluate(stage1Timer));
            yield return null;
        }
    }
}
