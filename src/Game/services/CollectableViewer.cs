/*
 * Shows a found item as a model over the level, and holds the rule for recording finds. SetUp runs
 * once, from Start or the first ShowCollectable, and fills the group, text and button lists that
 * the rest reads by position. ShowCollectable records the find, fills the panel, pauses running
 * cut-scenes, places the model and then locks hand, controls and camera, noting what it must give
 * back. HideCollectable undoes this from those notes, reached by the back button or by Update
 * while systemActive is true. OnControlModeChanged rewrites the button hints whenever the input
 * device changes.
 */
using System.Text.RegularExpressions;
using Ostrevane.Achievements;
using Ostrevane.SaveSystem;

namespace Corvella.Collectable;

/// <summary>
/// The in-level inspection view: a tapped pick-up's find is recorded (completing its group unlocks the group's
/// achievement) and its model turns over the blurred, frozen level with its name, description and the level's count.
/// Cancel or Escape closes it and gives back the hand, taps, camera and cut-scenes as they were.
/// </summary>
public class CollectableViewer : ScriptBehaviour
{
    /// <summary>The loaded groups, in loader order: group N is entry N - 1.</summary>
    public static CollectableGroup[] groups = [];
    /// <summary>
    /// Starts at -1, which no frame count equals, so ClosedThisFrame is false until a view has
    /// closed.
    /// </summary>
    static int _closedFrame = -1;

    static CollectableViewer() => EngineSystems.OnReset(nameof(CollectableViewer), () => { groups = []; _closedFrame = -1; });

    /// <summary>
    /// Set by ShowCollectable and cleared by HideCollectable; Update reads the close keys only
    /// while it is true.
    /// </summary>
    [NonSerialized] public bool systemActive;
    /// <summary>While true the view does not open and pick-ups ignore taps (a scene change is under way).</summary>
    [NonSerialized] public bool LockSystem;
    public Transform? CollectableParentLandscape, CollectableParentPortrait;
    [NonSerialized] public Transform? collectableParent;
    public GameObject? collectableLandscapeUI, collectablePortraitUI;
    [NonSerialized] public GameObject? collectableUI;
    public Camera? collectableCamera;
    [NonSerialized] CollectableCamera? _orbit;
    public BlurProfile? blurProfile;
    /// <summary>
    /// Addressed by position in the panel's hierarchy, inactive texts included: 1 name, 2
    /// description, 3 level count, 4 camera hint, 5 back label. Reordering the panel's texts moves
    /// the content.
    /// </summary>
    [NonSerialized] public List<Text> textChildren = new();
    /// <summary>
    /// Also by hierarchy position: entry 0 is the button held back by backDelay, entry 2 is the one
    /// that closes the view.
    /// </summary>
    [NonSerialized] public List<Button> backButton = new();
    /// <summary>
    /// The hand's lock as it stood before the view locked it; HideCollectable writes it back.
    /// </summary>
    [NonSerialized] public bool initialCardLockState;
    [NonSerialized] public GameObject? spawnedObject;
    [NonSerialized] public Collectable? spawnedCollectable;
    /// <summary>
    /// The localization table for item names and descriptions; the groups' resource folder is a
    /// separate literal in SetUp.
    /// </summary>
    public string Collectables = "Collectables";
    [NonSerialized] public string BButtonString = "", LeftTriggerString = "", RightTriggerString = "";
    /// <summary>
    /// Holds just the cut-scenes this view paused, so closing does not start one that was already
    /// standing still.
    /// </summary>
    [NonSerialized] public List<PlayableDirector> playableDirectorsToContinue = new();
    public string viewOpenSFX = "event:/SFX/UI/InGame/UI_Game_Inspect_Collectable_On";
    public string viewClosedSFX = "event:/SFX/UI/InGame/UI_Game_Inspect_Collectable_Off";
    [NonSerialized] public EventInstance pauseSnapshot;
    public float backDelay = 1f;
    [NonSerialized] public RoutineHandle handleBackButtonRoutine;
    [NonSerialized] bool _ready;

    /// <summary>The first viewer that woke.</summary>
    public static CollectableViewer? Instance => Singleton<CollectableViewer>.Find(FindObjectsInactive.Include);

    public bool SystemActive => systemActive;
    public CollectableCamera? CollectableCamera => _orbit;

    /// <summary>True in the frame the view closed, so the same press does not also pause.</summary>
    public static bool ClosedThisFrame => _closedFrame == Time.frameCount;

    protected override void Awake() => Singleton<CollectableViewer>.SetIfNone(this);

    protected override void OnDestroy()
    {
        // The manager may outlive this viewer, and its event would otherwise keep calling a
        // destroyed object.
        if (ControllerManager.Instance is { } cm) cm.onControlModeChanged -= OnControlModeChanged;
        Singleton<CollectableViewer>.Forget(this);
    }

    protected override void Start() => SetUp();

    /// <summary>Picks the panel and parent for the orientation, collects the texts and buttons and loads the groups.</summary>
    public void SetUp()
    {
        // Start and ShowCollectable both call this, so a tap that comes before Start still finds a
        // prepared panel, and the later call does nothing.
        if (_ready) return;
        _ready = true;
        _orbit = collectableCamera.OrNull()?.GetComponent<CollectableCamera>();
        collectableCamera.OrNull()?.gameObject.SetActive(false);
        // Decided once per viewer: a later rotation does not swap the panel. A square screen
        // counts as landscape, and a missing panel or parent falls back to the other
        // orientation's.
        bool landscape = Screen.width >= Screen.height;
        collectableUI = landscape ? collectableLandscapeUI ?? collectablePortraitUI : collectablePortraitUI ?? collectableLandscapeUI;
        collectableParent = landscape ? CollectableParentLandscape ?? CollectableParentPortrait : CollectableParentPortrait ?? CollectableParentLandscape;
        collectableUI.OrNull()?.SetActive(false);
        if (collectableUI)
        {
            textChildren = collectableUI!.GetComponentsInChildren<Text>(true).ToList();
            backButton = collectableUI.GetComponentsInChildren<Button>(true).ToList();
        }
        if (ControllerManager.Instance is { } cm)
        {
            OnControlModeChanged(cm.CurrentControlMode);
            // Removing before adding keeps a single subscription.
            cm.onControlModeChanged -= OnControlModeChanged;
            cm.onControlModeChanged += OnControlModeChanged;
        }
        else OnControlModeChanged(ControllerManager.EControlMode.Touch);
        // The order of this array carries meaning, since RecordFind turns a group number into an
        // index.
        groups = Resources.LoadAll<CollectableGroup>("Collectables");
        if (backButton.Count > 2)
        {
            backButton[2].onClick.RemoveListener(HideCollectable);
            backButton[2].onClick.AddListener(HideCollectable);
        }
    }

    /// <summary>
    /// Falls back to the key itself when there is no manager or it returns null, so a label is not
    /// left blank.
    /// </summary>
    static string Localize(string table, string key) => LocalizationManager.Instance?.DefaultLocalizedValue(table, key) ?? key;

    /// <summary>"A{act}L{level}" from the first two runs of digits of the scene name; null when it has fewer.</summary>
    public static string? LevelKey(string sceneName)
    {
        // The digits are kept as written: "Act2_Level03" gives "A2L03", while "Menu1" has one run
        // and gives null.
        var runs = Regex.Matches(sceneName, "[0-9]+");
        return runs.Count >= 2 ? $"A{runs[0].Value}L{runs[1].Value}" : null;
    }

    /// <summary>
    /// Records the find: appended when no stored name contains the item's name; a new find that completes its group
    /// unlocks the group's achievement. The record reaches the file with the next save of the progress record.
    /// </summary>
    public static void RecordFind(GameSaveData record, Collectable target, int levelIndex)
    {
        var finds = record.interactableData;
        if (finds.Count > 0 && finds.Any(f => (f.InteractableName ?? "").Contains(target.collectableName, StringComparison.Ordinal))) return;
        finds.Add(new InteractableData { InteractableName = target.collectableName, levelidx = levelIndex });
        if (finds.Count == 1) return;
        // Numbers count from 1: with 3 groups loaded, 3 reads entry 2, while 0 or 4 ends in the
        // warning. The find was added above, so it stays recorded either way.
        if (Collectable.GroupNumber(target.collectableName) is not int n || n < 1 || n > groups.Length)
        {
            Log.Warning($"CollectableViewer: \"{target.collectableName}\" names no loaded group ({groups.Length} loaded); no group check");
            return;
        }
        var group = groups[n - 1];
        // Counted after the add, so the new find is part of the total that must equal the group's
        // size.
        if (group.CountFound(finds) == group.collectables.Count) AchievementManager.Instance?.TryUnlockAchievementForGroup(group);
    }

    public void ShowCollectable(Collectable target)
    {
        if (LockSystem || target is null) return;
        // Must precede RecordFind, which needs the loaded groups, and the SetText calls, which
        // need the text list.
        SetUp();
        var scene = SceneManager.GetActiveScene();
        string? levelKey = LevelKey(scene.name);
        if (levelKey is null) Log.Warning($"CollectableViewer: scene {scene.name} has no act and level numbers");
        var hand = CardManager.Instance;
        // Read before SetLockCardState(true) below; read later, it would hold the view's own lock.
        initialCardLockState = hand?.Locked ?? false;

        var gm = GameManager.Instance;
        if (gm is not null) RecordFind(gm.GameSaveData, target, SceneController.Instance?.currentScene ?? scene.buildIndex);

        // Without a tracker the count shows as 0/0.
        var tracker = gm?.interactableTracker.OrNull() ?? FindFirstObjectByType<InteractableTracker>(FindObjectsInactive.Include);
        int used = tracker?.CurrentCollectedForScene ?? 0, total = tracker?.TotalCollectablesInScene ?? 0;
        SetText(3, $"{(levelKey is null ? "" : Localize("Menu", levelKey))} {used}/{total}");
        SetText(2, Localize(Collectables, target.description));
        SetText(1, Localize(Collectables, target.collectableName));
        // Rewrites texts 4 and 5 at each opening, for the device in use now.
        OnControlModeChanged(ControllerManager.Instance?.CurrentControlMode ?? ControllerManager.EControlMode.Touch);

        playableDirectorsToContinue.Clear();
        foreach (var director in FindObjectsByType<PlayableDirector>())
        {
            if (director.state != PlayState.Playing) continue;
            director.Pause();
            playableDirectorsToContinue.Add(director);
        }
        systemActive = true;

        if (collectableParent) collectableParent!.DestroyChildren();
        var template = Resources.Load<GameObject>(target.prefabResourcePath);
        // A missing model only leaves the stage empty; the view still opens and can be closed.
        if (template is null) Log.Warning($"CollectableViewer: no model \"{target.prefabResourcePath}\"");
        else if (collectableParent)
        {
            spawnedObject = Instantiate(template, Vector3.Zero, Quaternion.Identity, collectableParent);
            spawnedObject.transform.localPosition = Vector3.Zero;
            // The preset is added to the template's own pose, not put in its place: scale 1 with
            // an offset of 0.5 gives 1.5. The position offset is applied in world axes, after the
            // model was centred on its parent.
            if (spawnedObject.GetComponent<CollectableObejctPresetTransform>() is { } preset)
            {
                spawnedObject.transform.position += preset.positionOffset;
                spawnedObject.transform.localRotation *= Quat.Euler(preset.rotationOffset);
                spawnedObject.transform.localScale += preset.scaleOffset;
            }
        }
        spawnedCollectable = target;

        collectableUI.OrNull()?.SetActive(true);
        hand?.SetCardVisibility(false);
        if (blurProfile) BlurController.Instance?.ApplyBlurProfile(blurProfile!);
        gm?.LockGameControls(true, true);
        hand?.SetLockCardState(true);
        if (CameraController.Instance is { } rig) rig.LockCamera = true;
        gm?.HideInGameUI(false, false);

        collectableCamera.OrNull()?.gameObject.SetActive(true);
        if (_orbit is not null) _orbit.SetLimits(target.limitsMin, target.limitsMax);

        if (backButton.Count > 0) backButton[0].gameObject.SetActive(false);
        // A routine left from an earlier opening would show the button before this opening's delay
        // is over.
        if (handleBackButtonRoutine.IsValid) Routines.Kill(handleBackButtonRoutine);
        handleBackButtonRoutine = Routines.Run(ShowBackAfterDelay());

        // Picked once and kept for later openings: the pause menu's snapshot when it has a valid
        // one, otherwise an instance of our own.
        if (!pauseSnapshot.IsValid)
            pauseSnapshot = PauseMenu.Instance is { PauseSnapshot.IsValid: true } menu ? menu.PauseSnapshot : AudioSystem.CreateInstance(PauseMenu.FmodPauseSnapShot);
        pauseSnapshot.Start();
        if (!string.IsNullOrEmpty(viewOpenSFX)) AudioSystem.PlayOneShot(viewOpenSFX);
    }

    IEnumerator ShowBackAfterDelay()
    {
        yield return Wait.Seconds(backDelay);
        // Checked again after the wait, because the button may have been destroyed meanwhile.
        if (backButton.Count > 0 && backButton[0]) backButton[0].gameObject.SetActive(true);
    }

    void SetText(int index, string value)
    {
        // An index the panel does not have is skipped, so a panel with fewer texts still works.
        if (index < textChildren.Count && textChildren[index]) textChildren[index].text = value;
    }

    /// <summary>
    /// Also runs when no view is open: the restoring steps are repeated, but the closing sound and
    /// the closed frame depend on systemActive.
    /// </summary>
    public void HideCollectable()
    {
        collectableCamera.OrNull()?.gameObject.SetActive(false);
        collectableUI.OrNull()?.SetActive(false);
        var hand = CardManager.Instance;
        hand?.SetCardVisibility(true);
        hand?.SetLockCardState(initialCardLockState);
        BlurController.Instance?.ResetBlur();
        int scene = SceneController.Instance?.currentScene ?? SceneManager.GetActiveScene().buildIndex;
        // Controls, camera and in-game UI are given back only in scenes numbered above the menu.
        if (scene > SCENE_INDEX_DEFINES.MENU)
        {
            GameManager.Instance?.UnlockGameControls(true, true);
            if (CameraController.Instance is { } rig) rig.LockCamera = false;
            GameManager.Instance?.ShowInGameUI(false);
            // the unlock opened the hand: it ends as it was when the view opened
            hand?.SetLockCardState(initialCardLockState);
        }
        if (collectableParent) collectableParent!.DestroyChildren();
        spawnedObject = null;
        if (pauseSnapshot.IsValid) pauseSnapshot.Stop(AudioStopMode.AllowFadeOut);
        // A director destroyed while the view was open is skipped.
        foreach (var director in playableDirectorsToContinue) if (director) director.Resume();
        playableDirectorsToContinue.Clear();
        // Stops a pending delay from switching the back button on after the view has closed.
        if (handleBackButtonRoutine.IsValid) Routines.Kill(handleBackButtonRoutine);
        if (systemActive && !string.IsNullOrEmpty(viewClosedSFX)) AudioSystem.PlayOneShot(viewClosedSFX);
        // Must come before systemActive is cleared, as must the sound above, since both test it.
        if (systemActive) _closedFrame = Time.frameCount;
        systemActive = false;
    }

    protected override void Update()
    {
        if (!systemActive) return;
        // These keys close the view at once, without waiting for backDelay.
        if (Input.Player(0).GetButtonDown("Cancel") || Input.GetKeyDown(KeyCode.Escape)) HideCollectable();
    }

    public void OnControlModeChanged(ControllerManager.EControlMode mode)
    {
        if (mode == ControllerManager.EControlMode.GamePad)
        {
            BButtonString = "<sprite=9/> ";
            LeftTriggerString = "<sprite=21/> ";
            RightTriggerString = " <sprite=24/>";
            LocaliseText();
            return;
        }
        // Outside gamepad mode there are no glyphs: the camera hint is emptied and the back label
        // is plain text.
        BButtonString = LeftTriggerString = RightTriggerString = "";
        SetText(4, "");
        SetText(5, Localize("Menu", "Back"));
    }

    public void LocaliseText()
    {
        var sheet = ControllerGlyphs.Load();
        // Only the two hint texts contain sprite tags, so only they get the glyph sheet; without a
        // sheet they keep the asset they have.
        foreach (int i in new[] { 4, 5 })
            if (i < textChildren.Count && textChildren[i] && sheet is not null) textChildren[i].spriteAsset = sheet;
        SetText(4, "<sprite=21/> " + Localize("Menu", "ControllerInput_CameraLook") + " <sprite=24/>");
        SetText(5, "<sprite=9/> " + Localize("Menu", "Back"));
    }
}
