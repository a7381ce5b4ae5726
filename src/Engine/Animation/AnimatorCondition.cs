/*
 * Stores one transition test by parameter name, which compiling resolves to an index.
 */
namespace Mindpaw.Engine;

[Serializable]
public sealed class AnimatorCondition
{
    public string parameter = "";
    public AnimatorConditionMode mode = AnimatorConditionMode.If;
    public float threshold;
}
