/*
 * Runs the compiled form of a controller for one object. Whatever needs the controller's data
 * first passes through Ready, which compiles it and sets parameters and layers to their defaults,
 * so values set before the first frame are kept. Evaluate then does each frame's work: every layer
 * advances its playing states, finishes a cross-fade that is due and tests transitions, and after
 * the last layer WritePose blends the samples into one value per channel. Play, CrossFade and the
 * parameter setters only change state that the next evaluation reads. Clip events run in the
 * middle of Evaluate and may call back into this class.
 */
namespace Mindpaw.Engine;

/// <summary>
/// Plays an <see cref="AnimatorController"/> on this object: parameters set by name or hash, one running state
/// (and, during a cross-fade, the next one) per layer, transitions tested every frame, and the states' clips
/// posing the object's children. Every property any clip of the controller animates is written each frame:
/// properties the playing states leave alone go back to the pose the object had when the animator first ran.
/// Unknown parameters and states are logged once and ignored.
/// </summary>
public sealed class Animator : Behaviour
{
    [Serialized("controller")] AnimatorController? _controller;
    /// <summary>Playback speed of every layer.</summary>
    public float speed = 1f;
    public AnimatorUpdateMode updateMode = AnimatorUpdateMode.Normal;

    /// <summary>
    /// Null until Ready succeeds and again after a controller swap. The value arrays below are
    /// indexed like its Parameters and _layers like its Layers, so they are only valid together
    /// with it.
    /// </summary>
    AnimatorController.Compiled? _c;
    float[] _floats = [];
    int[] _ints = [];
    bool[] _bools = [];
    LayerRun[] _layers = [];
    Pose? _pose;
    /// <summary>
    /// Keys of problems already logged; the first letter keeps parameter, type, layer and state
    /// keys apart. Event firing gets the same set.
    /// </summary>
    readonly HashSet<string> _warned = new(StringComparer.Ordinal);

    sealed class StatePlay(int state, double time)
    {
        public readonly int State = state;
        /// <summary>
        /// Seconds since the state's start, not wrapped: a looping state of 2 s that has run for 5
        /// s holds 5. Prev is the time before the last Advance, and the pair lets exit times and
        /// events see what was passed in between.
        /// </summary>
        public double Time = time, Prev = time;
        /// <summary>
        /// True until the first Advance, which hands it on to the event firing.
        /// </summary>
        public bool Fresh = true;
    }

    sealed class LayerRun
    {
        /// <summary>
        /// A non-null Next means a cross-fade is running; Elapsed and Duration have meaning only
        /// then. Current is null only in a layer without states.
        /// </summary>
        public StatePlay? Current, Next;
        public double Elapsed, Duration;
        public float Weight;
    }

    /// <summary>Bound channels of the controller's clips and the scratch arrays of one evaluation.</summary>
    sealed class Pose
    {
        /// <summary>
        /// One binder serves the samplers of all layers, so a channel index means the same property
        /// in each array here.
        /// </summary>
        public required PoseBinder Binder;
        public required ClipSampler?[][] Samplers; // [layer][state]
        /// <summary>
        /// A sample entry counts only where the matching Touched flag is set; otherwise it may be
        /// left over from an earlier layer or frame.
        /// </summary>
        public required float[] Values, SampleA, SampleB;
        public required bool[] TouchedA, TouchedB;
    }

    /// <summary>Stable hash of a parameter or state name (the same in every run).</summary>
    public static int StringToHash(string name)
    {
        // Each UTF-16 unit is mixed in by XOR and multiply, and the product has to wrap at 32
        // bits. Null hashes like an empty name, and case matters.
        unchecked
        {
            uint h = 2166136261;
            foreach (char ch in name ?? "")
            {
                h ^= ch;
                h *= 16777619;
            }
            return (int)h;
        }
    }

    public AnimatorController? runtimeAnimatorController
    {
        get => _controller;
        set
        {
            // Assigning the same controller again keeps the running states and parameter values.
            if (ReferenceEquals(_controller, value)) return;
            _controller = value;
            // The next Ready compiles the new controller and resets everything. Evaluate also
            // compares this field to notice a swap made by an event handler.
            _c = null;
            _pose = null;
        }
    }

    internal override void EngineEnable() => AnimationSystem.Add(this);
    internal override void EngineDisable() => AnimationSystem.Remove(this);

    // ---- set-up ---------------------------------------------------------------------------------

    bool Ready(string what)
    {
        // Compiling happens once per assigned controller; later calls must not reset the state, so
        // they leave here.
        if (_c is not null) return true;
        if (_controller is null || _controller._destroyed)
        {
            Warn("!controller", $"Animator on '{name}' has no controller; {what} is ignored");
            return false;
        }
        _c = _controller.Compile();
        ResetState();
        return true;
    }

    void ResetState()
    {
        var c = _c!;
        int n = c.Parameters.Length;
        _floats = new float[n];
        _ints = new int[n];
        _bools = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = c.Parameters[i];
            _floats[i] = p.defaultFloat;
            _ints[i] = p.defaultInt;
            // A trigger starts unset even if its defaultBool is true.
            _bools[i] = p.type == AnimatorControllerParameterType.Bool && p.defaultBool;
        }
        // Layer weights return to the asset's values as well, so an earlier SetLayerWeight is
        // lost.
        _layers = new LayerRun[c.Layers.Length];
        for (int l = 0; l < _layers.Length; l++)
        {
            var cl = c.Layers[l];
            _layers[l] = new LayerRun
            {
                Weight = cl.Source.weight,
                Current = cl.States.Length > 0 ? new StatePlay(cl.DefaultState, 0) : null,
            };
        }
    }

    Pose BuildPose()
    {
        var c = _c!;
        var binder = new PoseBinder(transform, $"Animator on '{name}'");
        var samplers = new ClipSampler?[c.Layers.Length][];
        for (int l = 0; l < samplers.Length; l++)
        {
            var states = c.Layers[l].States;
            samplers[l] = new ClipSampler?[states.Length];
            // A state without a live clip keeps a null sampler; WritePose reads that as animating
            // nothing.
            for (int s = 0; s < states.Length; s++)
                if (states[s].clip is { IsAlive: true } clip) samplers[l][s] = new ClipSampler(clip, binder);
        }
        // Read only after all samplers were created with the binder, because the arrays need the
        // final channel count.
        int n = binder.ChannelCount;
        return new Pose
        {
            Binder = binder, Samplers = samplers,
            Values = new float[n], SampleA = new float[n], SampleB = new float[n],
            TouchedA = new bool[n], TouchedB = new bool[n],
        };
    }

    /// <summary>Back to the default states and parameter values; paths are resolved again and the current pose becomes the default pose.</summary>
    public void Rebind()
    {
        // Only dropped here; the next Evaluate builds it again. Without a compiled controller
        // there is no state to reset, as Ready does that when it compiles.
        _pose = null;
        if (_c is not null) ResetState();
    }

    // ---- parameters -----------------------------------------------------------------------------

    public void SetFloat(string name, float value) => SetFloat(StringToHash(name), value, name);
    /// <summary>
    /// Types are not converted: SetFloat on an Int parameter logs a warning and changes nothing,
    /// and a getter of the wrong type returns 0 or false.
    /// </summary>
    public void SetFloat(int id, float value) => SetFloat(id, value, null);
    public float GetFloat(string name) => GetFloat(StringToHash(name), name);
    public float GetFloat(int id) => GetFloat(id, null);
    public void SetInteger(string name, int value) => SetInteger(StringToHash(name), value, name);
    public void SetInteger(int id, int value) => SetInteger(id, value, null);
    public int GetInteger(string name) => GetInteger(StringToHash(name), name);
    public int GetInteger(int id) => GetInteger(id, null);
    public void SetBool(string name, bool value) => SetFlag(StringToHash(name), value, name, "SetBool");
    public void SetBool(int id, bool value) => SetFlag(id, value, null, "SetBool");
    public bool GetBool(string name) => GetFlag(StringToHash(name), name);
    public bool GetBool(int id) => GetFlag(id, null);
    /// <summary>Sets a trigger until a transition consumes it (a bool parameter is simply set true).</summary>
    public void SetTrigger(string name) => SetFlag(StringToHash(name), true, name, "SetTrigger");
    public void SetTrigger(int id) => SetFlag(id, true, null, "SetTrigger");
    public void ResetTrigger(string name) => SetFlag(StringToHash(name), false, name, "ResetTrigger");
    public void ResetTrigger(int id) => SetFlag(id, false, null, "ResetTrigger");

    public bool HasParameter(string name) => HasParameter(StringToHash(name));
    /// <summary>
    /// Asks the controller directly instead of going through Find, so a missing parameter or
    /// controller gives false without a warning.
    /// </summary>
    public bool HasParameter(int id) => _controller is { IsAlive: true } c && c.Compile().ParameterByHash.ContainsKey(id);

    /// <summary>
    /// The array is a copy but its elements are the controller's own objects, so changing one
    /// affects every animator that uses the controller.
    /// </summary>
    public AnimatorControllerParameter[] parameters => _controller is { IsAlive: true } c ? (AnimatorControllerParameter[])c.Compile().Parameters.Clone() : [];
    public int parameterCount => _controller is { IsAlive: true } c ? c.Compile().Parameters.Length : 0;
    /// <summary>
    /// Needs a controller and an index below parameterCount; it has no fallback value.
    /// </summary>
    public AnimatorControllerParameter GetParameter(int index) => _controller!.Compile().Parameters[index];

    void SetFloat(int id, float v, string? n) { if (Find(id, n, Kind.Float, "SetFloat", out int i)) _floats[i] = v; }
    float GetFloat(int id, string? n) => Find(id, n, Kind.Float, "GetFloat", out int i) ? _floats[i] : 0f;
    void SetInteger(int id, int v, string? n) { if (Find(id, n, Kind.Int, "SetInteger", out int i)) _ints[i] = v; }
    int GetInteger(int id, string? n) => Find(id, n, Kind.Int, "GetInteger", out int i) ? _ints[i] : 0;
    void SetFlag(int id, bool v, string? n, string op) { if (Find(id, n, Kind.Flag, op, out int i)) _bools[i] = v; }
    bool GetFlag(int id, string? n) => Find(id, n, Kind.Flag, "GetBool", out int i) && _bools[i];

    enum Kind { Float, Int, Flag }

    /// <summary>
    /// Turns a hash into an index of the value arrays and checks the type. Use index only when the
    /// result is true: an unknown hash leaves 0 in it, which is a valid position.
    /// </summary>
    bool Find(int id, string? paramName, Kind want, string op, out int index)
    {
        index = -1;
        string label = paramName is null ? $"#{id}" : $"'{paramName}'";
        if (!Ready($"{op}({label})")) return false;
        if (!_c!.ParameterByHash.TryGetValue(id, out index))
        {
            Warn("p" + label, $"Animator on '{name}': controller '{_controller!.name}' has no parameter {label}; {op} is ignored");
            return false;
        }
        var type = _c.Parameters[index].type;
        bool fits = want switch
        {
            Kind.Float => type == AnimatorControllerParameterType.Float,
            Kind.Int => type == AnimatorControllerParameterType.Int,
            _ => type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger,
        };
        if (fits) return true;
        // The operation is part of the key, so a wrong SetFloat and a wrong GetFloat on one
        // parameter are each logged once.
        Warn("t" + label + op, $"Animator on '{name}': parameter {label} is a {type}; {op} is ignored");
        return false;
    }

    void Warn(string key, string message)
    {
        if (_warned.Add(key)) Log.Warning(message);
    }

    /// <summary>
    /// Gives conditions one number to compare whatever the type: a set bool or trigger counts as 1,
    /// an unset one as 0.
    /// </summary>
    float ValueOf(int p) => _c!.Parameters[p].type switch
    {
        AnimatorControllerParameterType.Float => _floats[p],
        AnimatorControllerParameterType.Int => _ints[p],
        _ => _bools[p] ? 1f : 0f,
    };

    // ---- states ---------------------------------------------------------------------------------

    public int layerCount => _controller is { IsAlive: true } c ? c.Compile().Layers.Length : 0;
    public string GetLayerName(int layer) => ValidLayer(layer) ? _c!.Layers[layer].Source.name : "";
    public int GetLayerIndex(string layerName) => _controller is { IsAlive: true } c ? Array.FindIndex(c.Compile().Layers, l => l.Source.name == layerName) : -1;
    public float GetLayerWeight(int layer) => ValidLayer(layer) ? _layers[layer].Weight : 0f;
    public void SetLayerWeight(int layer, float weight) { if (ValidLayer(layer)) _layers[layer].Weight = Mathx.Clamp01(weight); }

    /// <summary>
    /// Goes through Ready first, so after true both _c and _layers can be used with this index.
    /// </summary>
    bool ValidLayer(int layer)
    {
        if (!Ready($"layer {layer}")) return false;
        if (layer >= 0 && layer < _layers.Length) return true;
        Warn("l" + layer, $"Animator on '{name}': controller '{_controller!.name}' has no layer {layer}");
        return false;
    }

    /// <summary>
    /// Jumps to a state. Without <paramref name="normalizedTime"/> a state that is already playing goes on
    /// and another starts from its beginning; any cross-fade is dropped. Layer -1: the first layer with that state.
    /// </summary>
    public void Play(string stateName, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(StringToHash(stateName), layer, normalizedTime, stateName);

    public void Play(int stateNameHash, int layer = -1, float normalizedTime = float.NegativeInfinity) =>
        Play(stateNameHash, layer, normalizedTime, null);

    void Play(int hash, int layer, float normalizedTime, string? stateName)
    {
        if (!FindState(hash, layer, stateName, "Play", out int l, out int s)) return;
        var run = _layers[l];
        var state = _c!.Layers[l].States[s];
        // Negative infinity stands for "no time given"; any other value, 0 included, forces a
        // restart.
        bool restart = !float.IsNegativeInfinity(normalizedTime);
        // Lets game code call Play for the same state every frame without restarting it. While a
        // cross-fade runs this does not apply: the fade is dropped and the state starts at 0.
        if (!restart && run.Next is null && run.Current?.State == s) return;
        run.Next = null;
        // A normalizedTime of 0.5 in a state of 2 s starts it at 1 s.
        run.Current = new StatePlay(s, restart ? normalizedTime * state.length : 0);
    }

    /// <summary>Cross-fades to a state over <paramref name="duration"/> seconds, starting it at <paramref name="normalizedTimeOffset"/>.</summary>
    public void CrossFade(string stateName, float duration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(StringToHash(stateName), duration, layer, normalizedTimeOffset, stateName);

    public void CrossFade(int stateNameHash, float duration, int layer = -1, float normalizedTimeOffset = 0f) =>
        CrossFade(stateNameHash, duration, layer, normalizedTimeOffset, null);

    void CrossFade(int hash, float duration, int layer, float offset, string? stateName)
    {
        // The offset is passed as a given time, so with the default of 0 a state that is already
        // playing restarts, unlike a plain Play.
        if (duration <= 0f) { Play(hash, layer, offset, stateName); return; }
        if (!FindState(hash, layer, stateName, "CrossFade", out int l, out int s)) return;
        var run = _layers[l];
        // Only two states can blend, so during a running cross-fade the incoming state becomes the
        // one to fade from, however far it had got, and the outgoing one is dropped.
        if (run.Next is not null) run.Current = run.Next;
        run.Next = new StatePlay(s, offset * _c!.Layers[l].States[s].length);
        run.Elapsed = 0;
        run.Duration = duration;
    }

    bool FindState(int hash, int layer, string? stateName, string op, out int l, out int s)
    {
        l = s = -1;
        string label = stateName is null ? $"#{hash}" : $"'{stateName}'";
        if (!Ready($"{op}({label})")) return false;
        if (layer >= 0 && !ValidLayer(layer)) return false;
        // A negative layer searches all of them from the first upwards; otherwise the loop runs
        // once. The hash may be that of the state name or of "layer.state".
        for (int i = layer < 0 ? 0 : layer; i < (layer < 0 ? _layers.Length : layer + 1); i++)
            if (_c!.Layers[i].ByHash.TryGetValue(hash, out s)) { l = i; return true; }
        Warn("s" + label, $"Animator on '{name}': controller '{_controller!.name}' has no state {label}; {op} is ignored");
        return false;
    }

    public bool IsInTransition(int layer) => ValidLayer(layer) && _layers[layer].Next is not null;

    public AnimatorStateInfo GetCurrentAnimatorStateInfo(int layer) =>
        ValidLayer(layer) && _layers[layer].Current is { } p ? Info(layer, p) : default;

    public AnimatorStateInfo GetNextAnimatorStateInfo(int layer) =>
        ValidLayer(layer) && _layers[layer].Next is { } p ? Info(layer, p) : default;

    /// <summary>
    /// Normalized time is not wrapped: 5 s in a looping state of 2 s gives 2.5, which is two full
    /// loops and a half.
    /// </summary>
    AnimatorStateInfo Info(int layer, StatePlay p)
    {
        var cl = _c!.Layers[layer];
        var st = cl.States[p.State];
        return new AnimatorStateInfo(cl.ShortHash[p.State], cl.FullHash[p.State], cl.TagHash[p.State],
            (float)(p.Time / st.length), st.length, st.speed * speed, st.isLooping);
    }

    // ---- evaluation -----------------------------------------------------------------------------

    internal void Evaluate(float deltaTime)
    {
        // Without a controller this returns silently, so an unconfigured animator logs nothing per
        // frame; a destroyed one is reported once by Ready.
        if (_c is null && (_controller is null || !Ready("evaluation"))) return;
        var c = _c!;
        _pose ??= BuildPose();
        // A negative speed plays the states backwards and 0 holds them.
        double dt = deltaTime * speed;
        for (int l = 0; l < _layers.Length; l++)
        {
            var run = _layers[l];
            if (run.Current is null) continue;
            var states = c.Layers[l].States;
            Advance(run.Current, states, dt);
            // The swap cleared _pose and made states and run obsolete, so nothing more may be done
            // this frame. Comparing with c also catches a handler that already caused the new
            // controller to be compiled.
            if (_c != c) return; // an event swapped the controller
            if (run.Next is { } next)
            {
                Advance(next, states, dt);
                if (_c != c) return;
                // The fade follows the animator's speed but not the states' own: 0.5 s at speed 2
                // takes 0.25 s. The absolute value lets it finish in reverse playback too.
                run.Elapsed += Math.Abs(dt);
                // An event fired while advancing may have called Play or CrossFade; the reference
                // check keeps the replaced state from being promoted over that request.
                if (run.Elapsed >= run.Duration && ReferenceEquals(run.Next, next))
                {
                    run.Current = next;
                    run.Next = null;
                }
            }
            // Runs after the fade has been finished, so a state that just became current can be
            // left in the same frame.
            TryTransitions(l);
        }
        WritePose();
    }

    void Advance(StatePlay p, AnimatorState[] states, double dt)
    {
        var st = states[p.State];
        // Times and Fresh are updated before the events fire, so a handler that asks for the state
        // info sees this frame's time.
        p.Prev = p.Time;
        p.Time += dt * st.speed;
        bool fresh = p.Fresh;
        p.Fresh = false;
        if (st.clip is { IsAlive: true } clip && clip.events.Count > 0)
            AnimationEvents.Fire(clip, WrapOf(st), p.Prev, p.Time, fresh, gameObject, _warned);
    }

    /// <summary>
    /// The state's looping decides first: a state set not to loop plays a looping clip once, and
    /// one set to loop repeats a clip that would play once. Only ping-pong is taken over from the
    /// clip.
    /// </summary>
    static WrapMode WrapOf(AnimatorState st) =>
        !st.isLooping ? WrapMode.Once : st.clip?.wrapMode == WrapMode.PingPong ? WrapMode.PingPong : WrapMode.Loop;

    /// <summary>Any-state transitions first (they may cut into a cross-fade), then the state's own when no cross-fade runs.</summary>
    void TryTransitions(int l)
    {
        var cl = _c!.Layers[l];
        var run = _layers[l];
        var cur = run.Current!;
        var next = run.Next;
        foreach (var t in cl.Any)
        {
            // Without this test an any-state transition whose conditions stay true would restart
            // its target every frame. The incoming state of a cross-fade counts as already
            // reached.
            if (!t.Source.canTransitionToSelf && (t.To == cur.State || t.To == next?.State)) continue;
            // An exit time is measured on the current state, even while another one is fading in.
            if (!Passes(t, cur, cl.States[cur.State])) continue;
            // a cut-in cross-fade starts from the state that dominates the pose
            if (next is not null && run.Elapsed * 2 >= run.Duration) run.Current = next;
            // With a Duration of 0.4 s and Elapsed at 0.3 the incoming state is now Current and
            // the new fade starts from it; at 0.1 the outgoing one stays and the incoming one is
            // dropped.
            run.Next = null;
            Take(run, t);
            return;
        }
        if (next is not null) return;
        // List order is priority: the first transition that passes is taken, and a layer takes at
        // most one per frame.
        foreach (var t in cl.FromState[cur.State])
            if (Passes(t, cur, cl.States[cur.State])) { Take(run, t); return; }
    }

    bool Passes(AnimatorController.Transition t, StatePlay p, AnimatorState st)
    {
        // All conditions must hold. With none, only the exit time decides, and without that the
        // transition passes at once.
        foreach (var cond in t.Conditions)
        {
            float v = ValueOf(cond.Parameter);
            bool ok = cond.Mode switch
            {
                AnimatorConditionMode.If => v != 0f,
                AnimatorConditionMode.IfNot => v == 0f,
                AnimatorConditionMode.Greater => v > cond.Threshold,
                AnimatorConditionMode.Less => v < cond.Threshold,
                AnimatorConditionMode.Equals => v == cond.Threshold,
                AnimatorConditionMode.NotEqual => v != cond.Threshold,
                _ => false,
            };
            if (!ok) return false;
        }
        if (!t.Source.hasExitTime) return true;
        double len = st.length, exit = t.Source.exitTime;
        // Example for a looping state of 2 s with exit 0.75: moving from 3.4 s to 3.6 s gives 1.7
        // and 1.8, less the exit 0.95 and 1.05, so the floor rises from 0 to 1 and the exit is
        // offered. Conditions that become true at 3.8 s wait until 5.5 s.
        double n0 = p.Prev / len, n1 = p.Time / len;
        // a looping state offers an exit below 1 once per loop, in the frame that passes it
        if (st.isLooping && exit < 1.0) return Math.Floor(n1 - exit) > Math.Floor(n0 - exit);
        // Once reached this stays true, so conditions may be met later. Time runs on past the end,
        // so an exit of 1.5 works too: 3 s in a state of 2 s.
        return n1 >= exit;
    }

    void Take(LayerRun run, AnimatorController.Transition t)
    {
        // Triggers are cleared only for the transition taken, so one that fails another condition
        // leaves them set. The layers share the values, so a later layer no longer sees a trigger
        // that an earlier one used this frame.
        foreach (var cond in t.Conditions)
            if (_c!.Parameters[cond.Parameter].type == AnimatorControllerParameterType.Trigger) _bools[cond.Parameter] = false;
        // No duration means a hard cut, and it keeps a Duration of 0 out of the blend division in
        // WritePose.
        if (t.Source.duration <= 0f)
        {
            run.Current = new StatePlay(t.To, 0);
            run.Next = null;
            return;
        }
        run.Next = new StatePlay(t.To, 0);
        run.Elapsed = 0;
        run.Duration = t.Source.duration;
    }

    void WritePose()
    {
        var pose = _pose!;
        var binder = pose.Binder;
        int n = binder.ChannelCount;
        if (n == 0) return;
        var values = pose.Values;
        // Starting from the defaults returns properties that no playing state animates to their
        // default pose.
        binder.FillDefaults(values);
        for (int l = 0; l < _layers.Length; l++)
        {
            var run = _layers[l];
            if (run.Current is null || run.Weight <= 0f) continue;
            var states = _c!.Layers[l].States;
            var a = pose.Samplers[l][run.Current.State];
            var b = run.Next is { } nx ? pose.Samplers[l][nx.State] : null;
            // Neither state has a clip, so the layer leaves the result of the layers before it
            // alone.
            if (a is null && b is null) continue;
            Array.Clear(pose.TouchedA);
            Array.Clear(pose.TouchedB);
            a?.Sample(ClipTime(states[run.Current.State], run.Current.Time), pose.SampleA, pose.TouchedA);
            if (b is not null) b.Sample(ClipTime(states[run.Next!.State], run.Next.Time), pose.SampleB, pose.TouchedB);
            // Next is only set together with a Duration above 0, so the division is defined.
            float blend = run.Next is null ? 0f : (float)Math.Clamp(run.Elapsed / run.Duration, 0, 1);
            float w = run.Weight;
            for (int ch = 0; ch < n; ch++)
            {
                bool ta = pose.TouchedA[ch], tb = pose.TouchedB[ch];
                // A channel neither clip animates keeps the value from the layers below.
                if (!ta && !tb) continue;
                float def = binder.Default(ch);
                float va = ta ? pose.SampleA[ch] : def;
                // A side that does not animate the channel counts as its default. With A at 10, B
                // absent, default 2 and blend 0.25 this gives 10 + (2 - 10) * 0.25 = 8.
                float v = run.Next is null ? va : va + ((tb ? pose.SampleB[ch] : def) - va) * blend;
                // Weight moves the result so far towards this layer: from 4 towards 8 at 0.5 gives
                // 6, and weight 1 replaces it.
                values[ch] += (v - values[ch]) * w;
            }
        }
        binder.Write(values, null);
    }

    /// <summary>
    /// Needs a clip, so WritePose calls it only for states that have a sampler.
    /// </summary>
    static float ClipTime(AnimatorState st, double time) => st.clip!.WrapTime(time, WrapOf(st));

    /// <summary>The value this animator last wrote for a property, when it animates it (timeline tracks blend from it).</summary>
    internal bool TryGetPoseValue(string path, string property, out float value)
    {
        value = 0f;
        // Before the first evaluation, after a controller change or Rebind, and while disabled
        // there is no value to offer.
        if (_pose is null || !isActiveAndEnabled) return false;
        int ch = _pose.Binder.Find(path, property);
        if (ch < 0) return false;
        // The final value after all layers; it is the default when no playing state animates the
        // property.
        value = _pose.Values[ch];
        return true;
    }
}
