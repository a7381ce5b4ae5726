using Ostrevane.SaveSystem;

namespace Ostrevane.UI;

/// <summary>The actions behind the main menu's buttons: continue, new game, skip the tutorial, quit, credits.</summary>
public class MainMenu : ScriptBehaviour
{
    public Button? continueGameButon;
    public GameObject? skipTutorial;

    protected override void Awake() => continueGameButon.OrNull()?.onClick.AddListener(ContinueGame);

    protected override void OnEnable() => GameManager.Instance?.SetMenuManagers();

    protected override void Start()
    {
        GameManager.Instance?.HideInGameUI(true, false);
        SceneController.Instance?.RefreshCurrentScene();
        AudioManager.Instance?.DisableQuitToMenuSnapshot();
        AudioManager.Instance?.PlayMainMenuAudio();
    }

    protected override void OnDestroy()
    {
        GameManager.Instance?.SetGameManagers();
        AudioManager.Instance?.StopFMODBackgroundAudio();
    }

    /// <summary>
    /// The build index Continue loads for a progress record, or -1 for a fresh start from the tutorial. The level
    /// flow ends at the credits, so a stored level at or past them, or the epilogue, starts over at the tutorial;
    /// the second half of act 5's first level restarts at its first half.
    /// </summary>
    public static int ContinueTarget(GameSaveData record)
    {
        if (record.levelData.Length == 0) return -1;
        int target = record.PreviouslyPlayedLevel > SCENE_INDEX_DEFINES.MENU
            ? record.PreviouslyPlayedLevel
            : record.levelData.LastOrDefault(l => l.UnLocked)?.buildIdx ?? SCENE_INDEX_DEFINES.TUTORIAL;
        if (target < SCENE_INDEX_DEFINES.TUTORIAL || target >= SCENE_INDEX_DEFINES.CREDITS) target = SCENE_INDEX_DEFINES.TUTORIAL;
        if (target == SCENE_INDEX_DEFINES.EPILOGUE) target = SCENE_INDEX_DEFINES.TUTORIAL;
        if (target == SCENE_INDEX_DEFINES.ACT_5_1_2) target = SCENE_INDEX_DEFINES.ACT_5_1_1;
        return target;
    }

    public void ContinueGame()
    {
        if (GameManager.Instance is not { } gm) return;
        int target = ContinueTarget(gm.GameSaveData);
        if (target < 0) PlayFromTurorial();
        else SceneController.Instance?.LoadSceneAsync(target);
    }

    /// <summary>A player who has played the tutorial is asked whether to skip it; anyone else starts it.</summary>
    public void NewGame()
    {
        if (GameManager.Instance?.GameSaveData.levelData.Any(l => l.buildIdx == SCENE_INDEX_DEFINES.TUTORIAL) == true && skipTutorial)
            skipTutorial!.SetActive(true);
        else PlayFromTurorial();
    }

    /// <summary>Clears the level entries and found collectables (saved by the next level load) and loads the tutorial.</summary>
    public void PlayFromTurorial()
    {
        if (GameManager.Instance is { } gm)
        {
            gm.GameSaveData.levelData = [];
            gm.GameSaveData.interactableData = new List<InteractableData>();
        }
        SceneController.Instance?.LoadSceneAsync(SCENE_INDEX_DEFINES.TUTORIAL);
    }

    public void SkipTutorial() => SceneController.Instance?.LoadNextChapter(1);

    /// <summary>Deletes every save file and quits; the records held are not written back at the quit.</summary>
    public void ResetAllData()
    {
        if (GameManager.Instance?.saveService is { } service) service.ResetData();
        else Log.Warning("MainMenu: nobody is signed in; there are no save files to delete");
    }

    /// <summary>Rolls the credits over the menu.</summary>
    public void ShowCredits() => ShowCreditsBehaviour.ShowStatic();

    public void OpenWebsite() => OpenSocial(false, AnalyticsManager.ESocialType.Website, URLHelper.Links.studioWebsite);
    public void OpenFacebook() => OpenSocial(false, AnalyticsManager.ESocialType.Facebook, URLHelper.Links.studioSocial);
    public void OpenTwitter() => OpenSocial(false, AnalyticsManager.ESocialType.Twitter, URLHelper.Links.studioShortMessage);
    public void OpenInsta() => OpenSocial(false, AnalyticsManager.ESocialType.Instagram, URLHelper.Links.studioPhoto);
    public void OpenPrivacyPolicy() => URLHelper.OpenUrl(URLHelper.Links.publisherPrivacyPolicy);
    public void OpenTOS() => URLHelper.OpenUrl(URLHelper.Links.publisherTermsOfService);
    public void OpenDataUsage() => URLHelper.OpenUrl(URLHelper.Links.studioDataUsage);
    public void OpenVexhallFacebook() => OpenSocial(true, AnalyticsManager.ESocialType.Facebook, URLHelper.Links.publisherSocial);
    public void OpenVexhallTwitter() => OpenSocial(true, AnalyticsManager.ESocialType.Twitter, URLHelper.Links.publisherShortMessage);
    public void OpenVexhallYoutube() => OpenSocial(true, AnalyticsManager.ESocialType.Youtube, URLHelper.Links.publisherVideo);
    public void OpenVexhallWebsite() => OpenSocial(true, AnalyticsManager.ESocialType.Website, URLHelper.Links.publisherWebsite);

    static void OpenSocial(bool publisher, AnalyticsManager.ESocialType type, string url)
    {
        AnalyticsManager.ReportSocialInteraction(publisher, type);
        URLHelper.OpenUrl(url);
    }

    public void Quit()
    {
        GameManager.Instance?.SaveRecordsNow();
        Application.Quit();
    }
}
