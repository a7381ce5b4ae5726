using Corvella.Skins;

namespace Corvella.Timeline;

/// <summary>
/// Dresses a cut-scene's copy of the cat in the equipped skin when it starts: the scarf and the body take the skin
/// model's materials, the other parts of the coat take those of the skin model's part at the same place, and the
/// skin's extra parts (<see cref="SkinAdditionalData"/>) are copied on. Sits on the root of the copy.
/// </summary>
public class TimelinePlayerSkinController : ScriptBehaviour
{
    public Renderer? scarfRenderer;
    public Renderer? playerRenderer;

    protected override void Start() => Dress(SkinController.Instance?.CurrentSkin);

    public void Dress(SkinDefinition? skin)
    {
        if (skin is null) return;
        var template = Resources.Load<GameObject>(Player.SkinModelFolder + skin.skinPrefabVarientName);
        if (template is null)
        {
            Log.Warning($"TimelinePlayerSkinController: no skin model \"{Player.SkinModelFolder}{skin.skinPrefabVarientName}\"; the copy keeps its look");
            return;
        }
        var byPath = new Dictionary<string, Renderer>();
        foreach (var r in template.GetComponentsInChildren<Renderer>(true))
        {
            if (!ActiveBelow(r.transform, template.transform)) continue;
            string part = r.gameObject.name.ToLowerInvariant();
            if (part.Contains("scarf")) Take(scarfRenderer, r);
            else if (part == "zuno") Take(playerRenderer, r);
            byPath.TryAdd(PathOf(r.transform, template.transform), r);
        }
        foreach (var mine in GetComponentsInChildren<Renderer>(true))
            if (mine != scarfRenderer && mine != playerRenderer && byPath.TryGetValue(PathOf(mine.transform, transform), out var source))
                Take(mine, source);
        template.GetComponent<SkinAdditionalData>()?.CopyOnto(transform);
    }

    static void Take(Renderer? target, Renderer source)
    {
        if (target) target!.sharedMaterials = source.sharedMaterials;
    }

    // a template is no scene object, so its parts' own switches say which are on
    static bool ActiveBelow(Transform t, Transform root)
    {
        for (var p = t; p is not null; p = p == root ? null : p.parent)
            if (!p.gameObject.activeSelf) return false;
        return true;
    }

    static string PathOf(Transform t, Transform root)
    {
        var names = new List<string>();
        for (var p = t; p is not null && p != root; p = p.parent) names.Add(p.gameObject.name);
        names.Reverse();
        return string.Join("/", names);
    }
}
