/*
 * Keeps one state per face and settles competing expression requests by priority. Volumes and
 * faces call TryChangeEmotion, which updates the state and then draws through SetNewEmotion;
 * TryResetPriority pops a saved entry and sends it back through the same method as a reset. Only a
 * strictly higher priority saves what it displaces, so saved priorities rise towards the top of
 * the stack and stay below the current one.
 */
namespace Corvella.Emotions;

/// <summary>
/// The one arbiter of faces: a higher priority saves and replaces the current expression, an equal one replaces it,
/// a lower one is refused; a reset restores the saved expression below the resetting priority. Emptied at each scene load.
/// </summary>
public class EmotionController : ScriptBehaviour
{
    [NonSerialized] public readonly Dictionary<EmotionBehaviour, EmotionStateDefinition> emotionStatesForObjects = new();

    static EmotionController? _instance;

    static EmotionController() => EngineSystems.OnReset(nameof(EmotionController), () => _instance = null);

    public static EmotionController Instance
    {
        get
        {
            if (_instance.Alive()) return _instance;
            // Reading Instance can therefore add an object to the game when no controller is
            // found.
            _instance = FindFirstObjectByType<EmotionController>() ?? Create();
            return _instance;
        }
    }

    /// <summary>Makes the controller's own object, kept across scene loads.</summary>
    public static EmotionController Create()
    {
        var go = new GameObject("Emotion Controller");
        DontDestroyOnLoad(go);
        _instance = go.AddComponent<EmotionController>();
        return _instance;
    }

    protected override void Awake() => SceneManager.sceneLoaded += OnSceneLoaded;

    protected override void OnDestroy() => SceneManager.sceneLoaded -= OnSceneLoaded;

    /// <summary>
    /// Faces used after a load get a new state on their next request, with no memory of displaced
    /// expressions.
    /// </summary>
    void OnSceneLoaded(Scene scene, LoadSceneMode mode) => emotionStatesForObjects.Clear();

    public void RegisterEmotableObject(EmotionBehaviour face)
    {
        if (!emotionStatesForObjects.ContainsKey(face)) emotionStatesForObjects[face] = new EmotionStateDefinition();
    }

    public void DeRegisterEmotableObject(EmotionBehaviour face) => emotionStatesForObjects.Remove(face);

    public void TryChangeEmotion(EmotionBehaviour target, Emotion newEmotion, int priority, bool emote, bool invert, bool isReset)
    {
        RegisterEmotableObject(target);
        var state = emotionStatesForObjects[target];
        // A reset skips the priority test, since it lowers the priority and would otherwise be
        // refused.
        if (isReset)
        {
            state.currentEmotion = newEmotion;
            state.currentEmotionPriority = priority;
        }
        else
        {
            if (priority < state.currentEmotionPriority) return;
            // A new state is Neutral at -1, so a start expression at 0 saves Neutral. A request at
            // 2 then saves the start expression, while a second one at 2 replaces without saving.
            if (priority > state.currentEmotionPriority)
                state.previousEmotions.Push(new EmotionWithPriority { emotion = state.currentEmotion, priority = state.currentEmotionPriority, emote = state.emote, invert = state.invert });
            state.currentEmotion = newEmotion;
            state.currentEmotionPriority = priority;
            state.invert = invert;
            state.emote = emote;
        }
        target.SetNewEmotion(newEmotion, emote, invert);
    }

    public void TryResetPriority(EmotionBehaviour target, EmoteController tryReset)
    {
        RegisterEmotableObject(target);
        var saved = emotionStatesForObjects[target].previousEmotions;
        // Compares the saved priority, not the current one: with 0 on top, a volume of priority 2
        // restores it, but a volume of priority 0 is refused.
        if (saved.Count == 0 || saved.Peek().priority >= tryReset.priority) return;
        var entry = saved.Pop();
        TryChangeEmotion(target, entry.emotion, entry.priority, entry.emote, entry.invert, true);
    }

    /// <summary>
    /// Bypasses the stored state, so the current expression, its priority and the saved stack stay
    /// as they were.
    /// </summary>
    public void SetExitInvert(EmotionBehaviour target, bool emote, bool invert) => target.SetNewEmotion(Emotion.Null, emote, invert);
}
