
/*
 * Turns trigger entries and exits into requests to EmotionController, which decides whether they
 * take effect. The player's collider drives the face of the robot this volume sits under, found at
 * start; any other collider drives a face among its own children. The player's exit asks for the
 * displaced expression back, whereas another face's exit requests a new expression or only new
 * style flags.
 */
namespace Corvella.Emotions;

/// <summary>A volume, usually on a chaser robot, that changes faces as the cat or another face enters or leaves it.</summary>
public class EmoteController : ScriptBehaviour
{
    public Emotion targetOnEnter;
    public Emotion targetOnExit;
    public int priority;
    public int exitPriority;
    [NonSerialized] public EmotionBehaviour? myEmotionBehaviour;
    public bool emote, invert, exitEmote, exitInvert;

    protected override void Start()
    {
        if (GetComponentInParent<GridGraphRobotFollowPlayer>() is { } robot) myEmotionBehaviour = robot.GetComponentInChildren<EmotionBehaviour>();
    }

    protected override void OnTriggerEnter(Collider other)
    {
        // Null disables the entry reaction only; exits are still handled.
        if (targetOnEnter == Emotion.Null) return;
        if (other.CompareTag("Player"))
        {
            if (myEmotionBehaviour.Alive()) EmotionController.Instance.TryChangeEmotion(myEmotionBehaviour, targetOnEnter, priority, emote, invert, false);
        }
        else if (other.GetComponentInChildren<EmotionBehaviour>() is { } face)
            EmotionController.Instance.TryChangeEmotion(face, targetOnEnter, priority, emote, invert, false);
    }

    protected override void OnTriggerExit(Collider other)
    {
        if (other.CompareTag("Player"))
        {
            // Passes this volume so the arbiter can compare its entry priority with the saved one;
            // exitPriority plays no part here.
            if (myEmotionBehaviour.Alive()) EmotionController.Instance.TryResetPriority(myEmotionBehaviour, this);
        }
        else if (other.GetComponentInChildren<EmotionBehaviour>() is { } face)
        {
            if (targetOnExit == Emotion.Null) EmotionController.Instance.SetExitInvert(face, exitEmote, exitInvert);
            else EmotionController.Instance.TryChangeEmotion(face, targetOnExit, exitPriority, exitEmote, exitInvert, false);
        }
    }
}
