using Corvella;
using Corvella.CardSystem;
using Mindpaw.Engine;
using Ostrevane;

namespace Game.Tests;

/// <summary>The tutorial level's hint chain as the player meets it: play, camera, tap, exit, each in the copy of the control mode.</summary>
public class TutorialChainTests : GameTest
{
    static bool StepUntil(Func<bool> condition, float maxSeconds) => SceneLoadingFixture.StepUntil(condition, maxSeconds);

    static string HintLine => LocalizationManager.Instance?.subtitleTrack?.hintText?.text ?? "";

    static string Text(string key) => LocalizationManager.Instance!.GetLocalizedValue("Hints", key, "DEFAULT");

    static GameObject Stage(string name) => EngineObject.FindObjectsByType<Tutorial>().Single().transform.Find(name)!.gameObject;

    static void Play(CardManager hand, string card)
    {
        var c = hand.Cards.First(x => x.cardDefinition!.name == card);
        Assert.True(hand.ExecuteCard(c, hand.Cards.IndexOf(c)), $"{card} was refused");
        Assert.True(StepUntil(() => !hand.Locked && LevelManager.Instance is { LevelUpdating: false } && !Player.Instance!.Moving, 20f), $"the turn of {card} did not end");
    }

    [Theory]
    [InlineData("mouse", "TutorialPlay", "TutorialCamera", "TutorialTap", "TutorialExit")]
    [InlineData("keyboard", "TutorialPlayPad", "TutorialCameraPad", "TutorialTapPad", "TutorialExitPad")]
    [InlineData("pad", "TutorialPlayPad", "TutorialCameraPad", "TutorialTapPad", "TutorialExitPad")]
    public void The_hints_come_in_order_in_the_copy_of_the_control_mode_and_each_waits_for_what_it_teaches(string device, string play, string camera, string tap, string exit)
    {
        var loader = LevelsTests.Boot();
        var input = new ScriptedInputSource();
        Input.source = input;
        if (device == "pad") input.ConnectPad(0, "Test Pad");
        var hand = LevelsTests.Enter(loader, SCENE_INDEX_DEFINES.TUTORIAL);
        // a look key (or stick) touches nothing in the level but makes the player a controller player
        if (device == "keyboard") input.KeyTap(KeyCode.U);
        if (device == "pad") input.PadAxis(0, GamepadAxis.RightStickY, 1f);
        Frame(3);
        input.PadAxis(0, GamepadAxis.RightStickY, 0f);
        Assert.Equal(device != "mouse", ControllerManager.Instance!.CurrentControlMode == ControllerManager.EControlMode.GamePad);
        var (playHint, cameraHint, tapHint, exitHint) = (Stage("Play Hint"), Stage("Camera Hint"), Stage("Tap Hint"), Stage("Exit Hint"));

        // the opening has ended, so it blocks no tap, while the hint chain goes on
        Assert.True(StepUntil(() => !CutScenes.AnyPlaying && HintLine == Text(play), 5f), $"the play hint: '{HintLine}'");
        Assert.Equal((true, false, false, false), (playHint.activeSelf, cameraHint.activeSelf, tapHint.activeSelf, exitHint.activeSelf));

        // the first turn takes the play hint away; the camera hint waits for the first Forward 2
        Play(hand, "MoveForward1");
        Frame(30);
        Assert.NotEqual(Text(play), HintLine);
        Assert.False(cameraHint.activeSelf, "the camera hint came before its card");
        Play(hand, "MoveForward2");
        Assert.True(StepUntil(() => cameraHint.activeSelf && HintLine == Text(camera), 3f), $"the camera hint: '{HintLine}'");
        Assert.False(playHint.activeSelf);

        // 19 degrees keep it; a turn past 20 brings the tap hint
        var rig = CameraController.Instance!;
        rig.RotateMainRig(19f, true);
        Frame(10);
        Assert.False(tapHint.activeSelf);
        rig.RotateMainRig(3f, true);
        Assert.True(StepUntil(() => tapHint.activeSelf && HintLine == Text(tap), 3f), $"the tap hint: '{HintLine}'");
        if (device != "mouse")
        {
            // the controller copy asks for the press once the cursor is over something tappable
            var crate = EngineObject.FindObjectsByType<WSIObject>().First(o => o.name == "Crate");
            var at = rig.targetCamera!.WorldToScreenPoint(crate.transform.TransformPoint(crate.GetComponent<BoxCollider>()!.center));
            ControllerManager.Instance.cursorTransform!.anchoredPosition = new Vector2(at.X, at.Y);
            Assert.True(StepUntil(() => HintLine == Text("TutorialTapPadPress"), 1f), $"the press hint: '{HintLine}'");
        }

        // the tap hint leaves by three seconds, then the exit hint stays to the end
        Assert.True(StepUntil(() => exitHint.activeSelf && HintLine == Text(exit), 5f), $"the exit hint: '{HintLine}'");
        Assert.False(tapHint.GetComponentInChildren<UIFadeGameObject>(true)!.gameObject.activeSelf);
        var last = hand.Cards.First(x => x.cardDefinition!.name == "MoveForward2");
        Assert.True(hand.ExecuteCard(last, hand.Cards.IndexOf(last)));
        Assert.True(StepUntil(() => loader.Loading, 20f), "the tutorial did not complete (a hint's cut-scene held the exit?)");
        Assert.Empty(EngineRuntime.Faults);
    }
}
