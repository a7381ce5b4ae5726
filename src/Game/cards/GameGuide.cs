namespace Corvella.CardSystem;

/// <summary>The assist guide. This early version holds the queries the hand's selection reads.</summary>
public class GameGuide : ScriptBehaviour
{
    /// <summary>Whether the guide leads the player now.</summary>
    public bool guiding;
    /// <summary>The card the current step asks for.</summary>
    public CardDefinition? currentCard;

    public static GameGuide? Instance => Singleton<GameGuide>.Instance;

    public static bool IsActive => Instance is { guiding: true };

    /// <summary>The card to play at the current step, or null.</summary>
    public static CardDefinition? GetCurrentCard() => Instance is { guiding: true } guide ? guide.currentCard : null;

    /// <summary>Whether the current step is a kinetic drag; no such step yet.</summary>
    public static bool IsCurrentStepKinetic() => false;
    /// <summary>The object the current kinetic step names; none yet.</summary>
    public static Transform? GetCurrentKineticTarget() => null;
    /// <summary>Where the current kinetic step wants its object; no step yet, so nowhere near anything.</summary>
    public static Vector3 GetCurrentKineticTargetPos() => new(float.PositiveInfinity);
    /// <summary>The direction of the current dash step; no step yet.</summary>
    public static bool GetCurrentDashTarget(out Vector3 direction)
    {
        direction = Vector3.Zero;
        return false;
    }
    /// <summary>Whether the current step is a psy block; no such step yet.</summary>
    public static bool IsCurrentStepBlock() => false;
    /// <summary>The assist-mode prompt is open.</summary>
    [NonSerialized] public bool promptShown;

    protected override void Awake() => Singleton<GameGuide>.Set(this);

    /// <summary>Switches the guide off and clears assist mode in the settings.</summary>
    public void DisableGameGuide()
    {
        guiding = false;
        if (GameManager.Instance is { } gm) gm.SettingsSaveData.assistMode = false;
    }

    /// <summary>Opens the assist-mode prompt.</summary>
    public void ShowPrompt(bool alreadyShown) => promptShown = true;

    /// <summary>The prompt's cancel: assist mode stays off.</summary>
    public void CancelPrompt()
    {
        promptShown = false;
        if (GameManager.Instance is { } gm) gm.SettingsSaveData.assistMode = false;
    }
}
