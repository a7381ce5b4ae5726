using Ostrevane.SaveSystem;

namespace Corvella.Skins;

/// <summary>
/// The skin catalogue, the equipped skin and the notice that makes the cat change its model. Unlocks and equips are
/// saved at once; the equipped skin is stored as its name's stable id and restored from the whole catalogue, so it
/// survives a restart even after the menu has trimmed the catalogue.
/// </summary>
public class SkinController : ScriptBehaviour
{
    public const string SkinsFolder = "Skins";

    public SkinDefinition[] availableSkins = [];
    [NonSerialized] public List<SkinDefinition> unlockedSkins = new();
    [NonSerialized] public SkinDefinition? currentSkin;
    public EngineEvent<SkinDefinition> onSkinUpdate = new();

    public static SkinController? instance => Singleton<SkinController>.Instance;
    public static SkinController? Instance => instance;

    public SkinDefinition? CurrentSkin => currentSkin;

    protected override void Awake() => Singleton<SkinController>.Set(this);

    protected override void Start()
    {
        Singleton<SkinController>.Set(this);
        availableSkins = Catalogue();
        currentSkin = availableSkins.FirstOrDefault();
        Resources.UnloadUnusedAssets();
        if (GameManager.Instance is { } gm)
        {
            gm.onGameDataSaveDataLoaded.RemoveListener(Restore);
            gm.onGameDataSaveDataLoaded.AddListener(Restore);
            // a record already loaded before this start is restored now
            if (gm.GameSaveData.SaveDataVersion > 0) Restore();
        }
        Log.Dev("SkinController: current skin " + (currentSkin?.SkinName ?? "none"));
        SceneManager.sceneLoaded += OnSceneLoaded;
        SceneManager.sceneUnloaded += OnSceneUnloaded;
    }

    protected override void OnDestroy()
    {
        SceneManager.sceneLoaded -= OnSceneLoaded;
        SceneManager.sceneUnloaded -= OnSceneUnloaded;
        GameManager.Instance?.onGameDataSaveDataLoaded.RemoveListener(Restore);
        Singleton<SkinController>.Forget(this);
    }

    /// <summary>Every skin of "Skins", sorted by name as text, character by character.</summary>
    static SkinDefinition[] Catalogue() =>
        Resources.LoadAll<SkinDefinition>(SkinsFolder).OrderBy(s => s.SkinName, StringComparer.Ordinal).ToArray();

    /// <summary>Equips the skin whose stable id the record holds, looked up in the whole catalogue; no save, no notice.</summary>
    public void Restore()
    {
        if (GameManager.Instance is not { } gm) return;
        int stored = gm.GameSaveData.SkinHashCode;
        var match = availableSkins.FirstOrDefault(s => s.StableId == stored) ?? Catalogue().FirstOrDefault(s => s.StableId == stored);
        if (match is null) return;
        currentSkin = match;
        gm.GameSaveData.SkinHashCode = match.StableId;
    }

    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => TrimInMenu(scene);
    void OnSceneUnloaded(Scene scene) => TrimInMenu(scene);

    void TrimInMenu(Scene scene)
    {
        if (scene.name.ToLowerInvariant().Contains("menu") && currentSkin is not null) availableSkins = [currentSkin];
        Resources.UnloadUnusedAssets();
    }

    /// <summary>The unlocked skins: those of the record in loader order, or the flagged ones without a game manager.</summary>
    public List<SkinDefinition> UnlockedSkins
    {
        get
        {
            unlockedSkins.Clear();
            if (GameManager.Instance is { } gm)
            {
                var names = gm.GameSaveData.UnlockedSkins ?? [];
                unlockedSkins.AddRange(Resources.LoadAll<SkinDefinition>(SkinsFolder).Where(s => names.Contains(s.SkinName)));
            }
            else unlockedSkins = Resources.LoadAll<SkinDefinition>(SkinsFolder).Where(s => s.unlocked).OrderBy(s => s.SkinName, StringComparer.Ordinal).ToList();
            Resources.UnloadUnusedAssets();
            return unlockedSkins;
        }
    }

    /// <summary>Adds the skin to the record and saves at once; false when it was already unlocked (or there is none).</summary>
    public bool TryUnlockNewSkin(SkinDefinition? def)
    {
        if (def is null || GameManager.Instance is not { } gm) return false;
        var names = gm.GameSaveData.UnlockedSkins ?? [];
        if (names.Contains(def.SkinName)) return false;
        Log.Dev("Skin Unlocked " + def.SkinName);
        gm.GameSaveData.UnlockedSkins = [.. names, def.SkinName];
        gm.SaveGameData();
        return true;
    }

    /// <summary>Equips a skin, saves at once and tells the cat. Callers offer unlocked skins only.</summary>
    public void SetCurrentSkin(SkinDefinition definition)
    {
        currentSkin = definition;
        if (GameManager.Instance is { } gm)
        {
            gm.GameSaveData.SkinHashCode = definition.StableId;
            gm.SaveGameData();
        }
        onSkinUpdate.Invoke(currentSkin);
    }
}
