/*
 * Start finds which material indices of each renderer carry a row's property, writes the initial
 * values and reads the curve lengths. Lerp and InverseLerp go through Play, which starts one
 * routine per row, and those routines write through Materials every frame. Each routine counts its
 * own time from zero, so a call plays the whole curve and does not resume from the value reached.
 */
namespace Ostrevane;

/// <summary>
/// Plays float and colour properties of renderers forwards or backwards, driven only through <see cref="Lerp"/> and
/// <see cref="InverseLerp"/> bound by the level author (a tap alone changes nothing); the first of those calls only
/// arms it. Values given at start are written once.
/// </summary>
public class WSICompoundShaderValueAnim : WorldSpaceInteraction
{
    [NonSerialized] public bool currentActive;
    public bool intialActivationState = true;
    public InitialCompoundShaderFloatValueData[] initialShaderFloatData = [];
    public InitialCompoundShaderColorValueData[] initialShaderColorData = [];
    public CompoundShaderFloatValueChangeData[] shaderFloatData = [];
    public CompoundShaderColorValueChangeData[] shaderColorData = [];
    /// <summary>
    /// While true, the next Play call only clears it and returns, leaving currentActive and the
    /// rows untouched. Set it to false to have the first call animate.
    /// </summary>
    public bool ignoreFirst = true;

    protected override void Start()
    {
        currentActive = intialActivationState;
        foreach (var row in initialShaderFloatData)
        {
            row.materialsWithProperty = MaterialSlots.WithProperty(row.target, row.property);
            foreach (var m in Materials(row.target, row.materialsWithProperty)) m.SetFloat(row.property, row.value);
        }
        foreach (var row in initialShaderColorData)
        {
            row.materialsWithProperty = MaterialSlots.WithProperty(row.target, row.property);
            foreach (var m in Materials(row.target, row.materialsWithProperty)) m.SetColor(row.property, row.startColor);
        }
        foreach (var row in shaderFloatData)
        {
            // The row routines loop up to this length, so a curve whose last key is at 0 writes
            // nothing.
            row.duration = row.animCurve.LastKeyTime;
            row.materialsWithProperty = MaterialSlots.WithProperty(row.target, row.property);
        }
        foreach (var row in shaderColorData)
        {
            row.duration = row.animCurve.LastKeyTime;
            row.materialsWithProperty = MaterialSlots.WithProperty(row.target, row.property);
        }
    }

    public override void Trigger() { }

    public void Lerp() => Play(true);
    public void InverseLerp() => Play(false);

    void Play(bool forwards)
    {
        if (ignoreFirst)
        {
            ignoreFirst = false;
            return;
        }
        currentActive = forwards;
        foreach (var row in shaderFloatData) StartRoutine(FloatRow(row, forwards));
        foreach (var row in shaderColorData) StartRoutine(ColorRow(row, forwards));
    }

    static IEnumerator FloatRow(CompoundShaderFloatValueChangeData row, bool forwards)
    {
        float timer = 0f;
        while (timer < row.duration)
        {
            timer += Time.deltaTime;
            // Backwards reads the same curve from its far end: with a duration of 2 and a timer of
            // 0.5 it samples at 1.5. The result is written unclamped, so the curve holds the
            // property's actual values.
            float value = row.animCurve.Evaluate(forwards ? timer : row.duration - timer);
            foreach (var m in Materials(row.target, row.materialsWithProperty)) m.SetFloat(row.property, value);
            yield return null;
        }
    }

    static IEnumerator ColorRow(CompoundShaderColorValueChangeData row, bool forwards)
    {
        float timer = 0f;
        while (timer < row.duration)
        {
            timer += Time.deltaTime;
            float k = Mathx.Clamp01(row.animCurve.Evaluate(timer));
            // Here backwards swaps the colours and not the time, so the curve is still read from
            // its beginning: a k of 0.25 gives a quarter of the way from endColor to startColor.
            var c = forwards ? Color.Lerp(row.startColor, row.endColor, k) : Color.Lerp(row.endColor, row.startColor, k);
            foreach (var m in Materials(row.target, row.materialsWithProperty)) m.SetColor(row.property, c);
            yield return null;
        }
    }

    /// <summary>The renderer's own material instances at the given indices.</summary>
    static IEnumerable<Material> Materials(Renderer? target, int[] indices)
    {
        if (!target || indices.Length == 0) yield break;
        var mats = target!.materials;
        // The indices were gathered at start, so one that is past the end of the current array, or
        // whose slot is empty, is skipped.
        foreach (int i in indices)
            if (i < mats.Length && mats[i] is { } m) yield return m;
    }
}
