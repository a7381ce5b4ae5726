/*
 * Trigger starts a routine with its own timer, which writes the curve's value to the chosen
 * material each frame until the last key time is passed.
 */
namespace Ostrevane;

/// <summary>Each tap plays a curve once into a float property of one material; playbacks overlap.</summary>
public class WSIShaderValueAnim : WorldSpaceInteraction
{
    public Renderer? m_target;
    public int m_materialIndex;
    public string m_property = "_EmissionColor";
    public AnimationCurve animCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);

    public override void Trigger() => StartRoutine(Play());

    IEnumerator Play()
    {
        float duration = animCurve.LastKeyTime, timer = 0f;
        while (timer < duration)
        {
            // Stepping before the write lets the final sample reach the curve's end or beyond:
            // 0.95 plus a 0.1 frame evaluates at 1.05.
            timer += Time.deltaTime;
            if (m_target.Alive() && m_materialIndex >= 0 && m_materialIndex < m_target.materials.Length)
                m_target.materials[m_materialIndex]?.SetFloat(m_property, animCurve.Evaluate(timer));
            yield return null;
        }
    }
}
