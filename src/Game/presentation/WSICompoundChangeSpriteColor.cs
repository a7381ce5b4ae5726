/*
 * Start reads each row's length from its curve, waits for a later frame and then sets the opening
 * timer and colour. Trigger, Lerp and InverseLerp all end in Send, which replaces each row's
 * routine with one that moves the row's timer up or down while Show turns that time into a colour.
 */
namespace Ostrevane;

/// <summary>
/// Blends several sprites between a start and an end colour. Each row keeps its timer, so a tap in mid-blend turns
/// the row around from the colour it had reached.
/// </summary>
public class WSICompoundChangeSpriteColor : WorldSpaceInteraction
{
    [NonSerialized] public bool currentActive;
    public bool intialActivationState = true;
    public CompoundSpriteColorChangeData[] m_compoundSpriteData = [];

    protected override void Start() => StartRoutine(TakeInitialState());

    IEnumerator TakeInitialState()
    {
        currentActive = intialActivationState;
        foreach (var row in m_compoundSpriteData) row.duration = row.animCurve.LastKeyTime;
        int frame = Time.frameCount;
        while (Time.frameCount == frame) yield return null;
        foreach (var row in m_compoundSpriteData)
        {
            // The timer must agree with the colour shown: left at 0 in the active state, Backwards
            // would find nothing to run down and end at once.
            row.timer = intialActivationState ? row.duration : 0f;
            if (row.target.Alive()) row.target.color = intialActivationState ? row.endColor : row.startColor;
        }
    }

    public override void Trigger()
    {
        bool wasActive = currentActive;
        if (wasActive) InverseLerp();
        else Lerp();
    }

    public void Lerp() => Send(true);
    public void InverseLerp() => Send(false);

    void Send(bool forwards)
    {
        currentActive = forwards;
        foreach (var row in m_compoundSpriteData)
        {
            // Two live routines would push the same timer in opposite directions.
            Routines.Kill(row.handle);
            row.handle = Routines.Run(forwards ? Forwards(row) : Backwards(row));
        }
    }

    static IEnumerator Forwards(CompoundSpriteColorChangeData row)
    {
        while (row.timer < row.duration)
        {
            row.timer += Time.deltaTime;
            if (!row.target) yield break;
            Show(row);
            yield return null;
        }
        // Drops the overshoot of the last step: with a duration of 1, a timer at 0.9 and a 0.2
        // frame reach 1.1, and Backwards should begin from 1.
        row.timer = row.duration;
    }

    static IEnumerator Backwards(CompoundSpriteColorChangeData row)
    {
        while (row.timer > 0f)
        {
            row.timer -= Time.deltaTime;
            if (!row.target) yield break;
            Show(row);
            yield return null;
        }
        row.timer = 0f;
    }

    static void Show(CompoundSpriteColorChangeData row) =>
        row.target!.color = Color.Lerp(row.startColor, row.endColor, Mathx.Clamp01(row.animCurve.Evaluate(row.timer)));
}
