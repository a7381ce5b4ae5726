/*
 * Each time the component is enabled, the children of the root are destroyed and built anew from
 * the skins that SkinController reports as unlocked. A click handler captures its own entry and
 * skin, while the shared button list lets Choose clear the marks of the other entries before the
 * controller equips, saves and notifies.
 */
namespace Corvella.Skins;

/// <summary>
/// A simple list of the unlocked skins, rebuilt whenever it is switched on: one entry per skin with its small model,
/// the equipped one marked; a click moves the mark and equips that skin.
/// </summary>
public class SkinSelector : ScriptBehaviour
{
    public const string SelectorModelFolder = "SkinPrefabs/";

    public Transform? rootTransform;
    public GameObject? skinButton;
    [NonSerialized] public List<SkinButton> buttons = new();

    protected override void OnEnable() => BuildSelector();

    public void BuildSelector()
    {
        if (!rootTransform) return;
        rootTransform!.DestroyChildren();
        buttons.Clear();
        if (!skinButton || SkinController.Instance is not { } skins) return;
        // The property refills and returns a list the controller owns, so the copy keeps this loop
        // valid if the property is read again meanwhile.
        foreach (var skin in skins.UnlockedSkins.ToList())
        {
            var entry = Instantiate(skinButton!, rootTransform);
            entry.SetActive(true);
            if (entry.GetComponent<SkinButton>() is not { } item)
            {
                Log.Warning($"SkinSelector: the entry template {skinButton!.name} has no SkinButton");
                Destroy(entry);
                // Entries are clones of the same template, so the next one would lack the
                // component too; the build ends instead of skipping.
                return;
            }
            if (item.skinName) item.skinName!.text = skin.name;
            if (item.modelTransform && Resources.Load<GameObject>(SelectorModelFolder + skin.skinPrefabVarientName) is { } template)
            {
                var model = Instantiate(template, item.modelTransform);
                model.transform.localPosition = Vector3.Zero;
                model.GetComponentInChildren<ParticleSystem>(true)?.gameObject.SetActive(false);
            }
            buttons.Add(item);
            var chosen = skin;
            if (item.button)
            {
                item.button!.onClick.RemoveAllListeners();
                item.button.onClick.AddListener(() => Choose(item, chosen));
            }
            item.DeslectIndicator();
            if (skins.CurrentSkin is { } current && current.SkinName == skin.SkinName) item.SetCurrent();
        }
    }

    void Choose(SkinButton clicked, SkinDefinition skin)
    {
        // Which entry is marked is not remembered, so the mark is cleared on all of them first.
        foreach (var b in buttons) b.DeslectIndicator();
        clicked.SetCurrent();
        SkinController.Instance?.SetCurrentSkin(skin);
    }
}
