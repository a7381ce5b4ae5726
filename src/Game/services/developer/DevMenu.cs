/*
 * Start lists the build's scenes by build index and hides the three panels; after that Update
 * toggles the menu by key and, while showVars is set, rewrites the manager text each frame.
 * ShowQuickJump takes a lock on the game controls that HideQuickJump gives back, so whatever
 * closes the scene list has to go through HideQuickJump. The level, achievement and frame-rate
 * commands look up their manager when called and do nothing if it is absent.
 */
using System.Text;
using Corvella.PsyPowers;
using Corvella.PsyPowers.Kinetic;
using Ostrevane.Achievements;

namespace Ostrevane.Developer;

/// <summary>
/// The developer menu of development builds, opened and closed with F6: a jump to any scene of the build list,
/// level complete, win, lose and restart, the death achievements one after the other, and a dump of the managers.
/// Other builds remove it when it starts.
/// </summary>
public class DevMenu : ScriptBehaviour
{
    public const KeyCode ToggleKey = KeyCode.F6;

    public GameObject? menuPanel;
    public GameObject? sceneQuickJump;
    public Transform? sceneQuickJumpContainer;
    public GameObject? quickJumpButton;
    [NonSerialized] public List<string> sceneNames = new();
    public GameObject? ManagerDebug;
    public Text? ManagerDebugText;
    [NonSerialized] public bool showVars;
    [NonSerialized] readonly StringBuilder gameManagerString = new();

    protected override void Start()
    {
        if (!Application.isDevelopmentBuild)
        {
            Destroy(gameObject);
            return;
        }
        sceneNames.Clear();
        // The position in this list is the scene's build index, so a scene without a path is kept
        // as an empty string rather than left out.
        for (int i = 0; i < SceneManager.sceneCountInBuildSettings; i++) sceneNames.Add(SceneManager.GetScenePathByBuildIndex(i) ?? "");
        menuPanel.OrNull()?.SetActive(false);
        sceneQuickJump.OrNull()?.SetActive(false);
        ManagerDebug.OrNull()?.SetActive(false);
    }

    protected override void Update()
    {
        if (Input.GetKeyDown(ToggleKey) && menuPanel)
        {
            bool open = !menuPanel!.activeSelf;
            menuPanel.SetActive(open);
            // Closing the menu closes the scene list too, so its controls lock is not left behind.
            if (!open) HideQuickJump();
        }
        if (showVars && ManagerDebugText) ManagerDebugText!.text = Dump();
    }

    public void ShowQuickJump()
    {
        // Leaves before the lock is taken when a piece is missing, so the controls are not locked
        // without a list to close.
        if (!sceneQuickJump || !sceneQuickJumpContainer || !quickJumpButton) return;
        sceneQuickJump!.SetActive(true);
        sceneQuickJumpContainer!.DestroyChildren();
        GameManager.Instance?.LockGameControls(true, true);
        for (int i = 0; i < sceneNames.Count; i++)
        {
            if (string.IsNullOrEmpty(sceneNames[i])) continue;
            var entry = Instantiate(quickJumpButton!, sceneQuickJumpContainer);
            entry.SetActive(true);
            if (entry.GetComponentInChildren<Text>(true) is { } label) label.text = $"{i} {Path.GetFileName(sceneNames[i])}";
            // columns of thirty
            int n = sceneQuickJumpContainer!.childCount - 1;
            // n comes from the container's children, not from i, so skipped scenes leave no gap.
            // Integer division gives the column and the remainder the row: n = 31 lands at x 380,
            // y -32.
            if (entry.GetComponent<RectTransform>() is { } rt) rt.anchoredPosition = new Vector2(n / 30 * 380, -(n % 30) * 32);
            // The loop has one i for all its passes; without this copy every button would load
            // index sceneNames.Count.
            int index = i;
            entry.GetComponent<Button>()?.onClick.AddListener(() =>
            {
                SceneController.Instance?.LoadSceneAsync(index);
                HideQuickJump();
            });
        }
    }

    public void HideQuickJump()
    {
        // The lock is given back only if the list was showing, so WinLevel or LoseLevel with no
        // list open release nothing. The test has to come before SetActive(false); activeSelf is
        // the panel's own flag and stays true under a menu panel just switched off.
        if (sceneQuickJump is { } panel && panel && panel.activeSelf) GameManager.Instance?.UnlockGameControls(true, true);
        sceneQuickJump.OrNull()?.SetActive(false);
    }

    public void CompleteLevel() => GameManager.Instance?.OnLevelComplete(false);

    public void WinLevel()
    {
        HideQuickJump();
        if (GameManager.Instance is { } gm) gm.OnLevelComplete(false);
    }

    public void RestartLevel() => GameManager.Instance?.ResetLevel();

    public void LoseLevel()
    {
        HideQuickJump();
        GameManager.Instance?.ResetLevel();
    }

    /// <summary>Shows or hides the frame-rate counter.</summary>
    public void ToggleFPSDisplay()
    {
        if (RuntimeDebugController.Instance is { } counter) counter.SetFPSVisability(!counter.Visible);
    }

    public void ToggleManagerVars()
    {
        showVars = !showVars;
        ManagerDebug.OrNull()?.SetActive(showVars);
    }

    /// <summary>The managers that exist, each under its heading, one level of fields deep.</summary>
    string Dump()
    {
        gameManagerString.Clear();
        (string, object?)[] managers =
        [
            ("Game Manager", GameManager.Instance), ("Level Manager", LevelManager.Instance),
            ("Dash Manager", FindFirstObjectByType<PsiDashController>()), ("Psi Block Manager", FindFirstObjectByType<PsyBarier>()),
                        ("Kinetic Objects Manager", KineticManipulator.Instance),
        ];
        foreach (var (heading, manager) in managers)
        {
            // Held as object, a destroyed manager would pass the plain null test, so IsAlive is
            // asked as well.
            if (manager is null || manager is EngineObject { IsAlive: false }) continue;
            gameManagerString.AppendLine().AppendLine(heading).Append(ObjectDumper.Dump(manager, 1, 2, ' '));
        }
        return gameManagerString.ToString();
    }

    public void UnlockDeathAchievements() => Routines.Run(UnlockDeaths());

    static IEnumerator UnlockDeaths()
    {
        EDeathType[] kinds = [EDeathType.RunOverRight, EDeathType.FloorShock, EDeathType.Lazer, EDeathType.Fire, EDeathType.Debris, EDeathType.Default];
        yield return Wait.Seconds(2f);
        // The first unlock comes after 2 s and the others 2 s apart, so the sixth comes at 12 s
        // and no wait follows it.
        for (int i = 0; i < kinds.Length; i++)
        {
            AchievementManager.Instance?.TryUnlockDeathAchievement(kinds[i]);
            if (i < kinds.Length - 1) yield return Wait.Seconds(2f);
        }
    }
}
