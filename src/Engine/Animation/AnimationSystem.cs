/*
 * Keeps the enabled components in two lists and evaluates them from array copies, so code that
 * enables or disables something during a pass can change the lists without breaking the loop. Add
 * and Remove only mark the copies stale; Update renews them before a pass, then runs the animators
 * before the clip players.
 */
namespace Mindpaw.Engine;

/// <summary>Evaluates the enabled animators and legacy clip players once per frame, in the order they were enabled.</summary>
internal static class AnimationSystem
{
    static readonly List<Animator> _animators = new();
    static readonly List<Animation> _animations = new();
    static Animator[] _animatorPass = [];
    static Animation[] _animationPass = [];
    static bool _dirty;

    public static void Add(Animator a) { _animators.Add(a); _dirty = true; }
    public static void Remove(Animator a) { _dirty |= _animators.Remove(a); }
    public static void Add(Animation a) { _animations.Add(a); _dirty = true; }
    public static void Remove(Animation a) { _dirty |= _animations.Remove(a); }

    public static void Reset()
    {
        _animators.Clear();
        _animations.Clear();
        // The copies must go too: with _dirty false, Update would keep evaluating the old arrays.
        _animatorPass = [];
        _animationPass = [];
        _dirty = false;
    }

    public static void Update()
    {
        // Something added during a pass is not in these arrays, so it is first evaluated by the
        // next Update.
        if (_dirty)
        {
            _animatorPass = _animators.ToArray();
            _animationPass = _animations.ToArray();
            _dirty = false;
        }
        foreach (var a in _animatorPass)
        {
            // one that was switched off during this pass is skipped
            if (!a.isActiveAndEnabled) continue;
            float dt = a.updateMode == AnimatorUpdateMode.UnscaledTime ? Time.unscaledDeltaTime : Time.deltaTime;
            try { a.Evaluate(dt); }
            catch (Exception e) { World.Fault(e, $"Animator on {a.name}"); }
        }
        foreach (var a in _animationPass)
        {
            if (!a.isActiveAndEnabled) continue;
            try { a.Evaluate(Time.deltaTime); }
            catch (Exception e) { World.Fault(e, $"Animation on {a.name}"); }
        }
    }
}
