namespace Ostrevane;

/// <summary>
/// The input manager. This early version decides whether a controller (keyboard or gamepad) is the primary
/// input and, in card mode, turns "CardLeft", "CardRight", "Confirm", "Cancel" and "Rewind" into hand and
/// undo operations (the left stick's horizontal buttons select cards too); a mouse press hands control back
/// to the pointer.
/// </summary>
public class ControllerManager : ScriptBehaviour
{
    public enum EControllerControlMode { Cards = 0, World = 1 }

    const string CursorHorizontal = "CursorHorizontal";
    static readonly string[] Buttons = ["CardLeft", "CardRight", "Confirm", "Cancel", "Rewind", "MenuButtonNavUp", "MenuButtonNavDown", "LeftBumper", "RightBumper"];

    const float StickDeadZone = 0.15f;

    public bool CurrentPrimaryInputMethodIsController;
    /// <summary>Speed factor of stick camera rotation.</summary>
    public float cameraSpeed = 5f;
    /// <summary>The left stick's horizontal buttons ("CursorHorizontal") select cards.</summary>
    public bool leftCursorModeIsCard = true;
    [NonSerialized] EControllerControlMode _controllerControlMode = EControllerControlMode.Cards;

    public EControllerControlMode ControllerControlMode
    {
        get => _controllerControlMode;
        set => _controllerControlMode = value;
    }

    public static ControllerManager? Instance => Singleton<ControllerManager>.Instance;

    protected override void Awake() => Singleton<ControllerManager>.Set(this);

    protected override void Update()
    {
        if (GameManager.Instance is null || Corvella.UI.PopupUI.AnyActive) return;
        var player = Input.Player(0);
        CameraStep(player);
        if (Input.GetMouseButtonDown(0) && CurrentPrimaryInputMethodIsController)
        {
            CurrentPrimaryInputMethodIsController = false;
            DeSelectCard();
        }
        bool stickLeft = leftCursorModeIsCard && player.GetNegativeButtonDown(CursorHorizontal);
        bool stickRight = leftCursorModeIsCard && player.GetButtonDown(CursorHorizontal);
        if (stickLeft || stickRight || Buttons.Any(player.GetButtonDown)) CurrentPrimaryInputMethodIsController = true;
        if (!CurrentPrimaryInputMethodIsController || Corvella.UI.PauseMenu.IsPaused) return;
        var hand = CardManager.Instance;
        if (hand is null || !hand.spawned) return;
        if (Player.Instance is { Moving: true } || LevelManager.Instance is { LevelUpdating: true }) return;
        if (ControllerControlMode == EControllerControlMode.Cards && !ChoosingATarget)
        {
            bool left = player.GetButtonDown("CardLeft") || stickLeft, right = player.GetButtonDown("CardRight") || stickRight;
            if (hand.GetHandMode == CardSpawnHelper.EHandMode.StackRight) (left, right) = (right, left);
            if (left) SelectCardLeft();
            else if (right) SelectCardRight();
            if (player.GetButtonDown("Confirm") && hand.CardSelected) ExecuteSelectedCard();
            if (player.GetButtonDown("Cancel")) DeSelectCard();
        }
        if (player.GetButtonDown("Rewind") && RewindStack.Instance is { RewindInProgress: false } stack && GameManager.Instance is { endingLevel: false })
            stack.ExecuteStack();
    }

    /// <summary>The block's grid or the dash's squares wait for a choice: the pad picks among them, not among the cards.</summary>
    public static bool ChoosingATarget =>
        ChosingGrid.Instance is { gridActive: true }
        || (Player.Instance?.dashController.OrNull() ?? Corvella.PsyPowers.PsiDashController.Instance) is { visible: true };
    /// <summary>Triggers zoom, the stick turns the rig, "ToggleCameraMode" switches the top-down view (landscape, no held kinetic object).</summary>
    void CameraStep(InputPlayer player)
    {
        if (CV.OrientationController.CurrentOrientation != CV.SimpleOrientation.Landscape || PauseMenu.IsPaused) return;
        if (CameraController.Instance is not { } rig) return;
        if (Corvella.PsyPowers.Kinetic.KineticManipulator.Instance is { InteractingWithKineticObject: true }) return;
        float zoom = player.GetAxis("Zoom") * -0.5f;
        if (MathF.Abs(zoom) >= StickDeadZone) rig.Zoom(zoom);
        if (player.GetButtonDown("ToggleCameraMode")) rig.ToggleBirdsEye();
        float look = player.GetAxis("LookHorizontal");
        if (MathF.Abs(look) >= StickDeadZone)
        {
            float h = look * 0.125f;
            rig.RotateMainRig(cameraSpeed * -h, false);
            rig.TrySetPersistentRotationVelocity(cameraSpeed * -h * 0.5f);
        }
    }

    public void SelectCardLeft()
    {
        if (CardManager.Instance is not { visible: true } hand) return;
        hand.CardLeft();
        Mindpaw.Engine.Audio.AudioSystem.PlayOneShot("event:/SFX/UI/InGame/UI_Game_Card_Select_Down");
    }

    public void SelectCardRight()
    {
        if (CardManager.Instance is not { visible: true } hand) return;
        hand.CardRight();
        Mindpaw.Engine.Audio.AudioSystem.PlayOneShot("event:/SFX/UI/InGame/UI_Game_Card_Select_Down");
    }

    public void DeSelectCard()
    {
        if (CardManager.Instance is { visible: true } hand) hand.DeSelectCard();
    }

    public void ExecuteSelectedCard()
    {
        if (CardManager.Instance is { visible: true } hand) hand.ExecuteCurrentCard();
    }
}
