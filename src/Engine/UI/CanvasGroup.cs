namespace Mindpaw.Engine.UI;

/// <summary>
/// Fades and gates a UI subtree: alpha multiplies down the tree, <see cref="interactable"/> false makes every
/// selectable below inert, <see cref="blocksRaycasts"/> false lets the pointer pass through its graphics.
/// <see cref="ignoreParentGroups"/> starts the chain afresh here.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    [Serialized("alpha")] float _alpha = 1f;
    public bool interactable = true;
    public bool blocksRaycasts = true;
    public bool ignoreParentGroups;

    public float alpha
    {
        get => _alpha;
        set => _alpha = Mathx.Clamp01(float.IsNaN(value) ? 0f : value);
    }

    /// <summary>The alpha of a subtree at <paramref name="t"/> (every enabled group up to one that ignores its parents).</summary>
    internal static float AlphaAt(Transform? t)
    {
        float a = 1f;
        for (; t is not null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { isActiveAndEnabled: true } g) continue;
                a *= g._alpha;
                if (g.ignoreParentGroups) return a;
            }
        }
        return a;
    }

    internal static bool InteractableAt(Transform? t) => Allows(t, g => g.interactable);
    internal static bool BlocksRaycastsAt(Transform? t) => Allows(t, g => g.blocksRaycasts);

    static bool Allows(Transform? t, Func<CanvasGroup, bool> test)
    {
        for (; t is not null; t = t.parent)
        {
            var comps = t.gameObject._components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { isActiveAndEnabled: true } g) continue;
                if (!test(g)) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }
}
