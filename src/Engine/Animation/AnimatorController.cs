/*
 * Holds the authored parameters and layers and turns them, on first use, into arrays with hash
 * lookups that animators can run without searching by name. Compiling drops what cannot be used,
 * such as nameless or duplicate entries and transitions with unknown targets or parameters, and
 * logs a warning for these. Parameters are compiled before layers because transition conditions
 * are resolved to parameter indices. The result holds no playing state, so animators can share it.
 */
namespace Mindpaw.Engine;

/// <summary>
/// A state machine asset: parameters and layers of states with transitions. Shared by every
/// <see cref="Animator"/> that plays it; each animator keeps its own parameter values and states.
/// </summary>
public sealed class AnimatorController : DataAsset
{
    public List<AnimatorControllerParameter> parameters = new();
    public List<AnimatorControllerLayer> layers = new();

    /// <summary>
    /// Nothing in this class clears it, so list entries added or removed after the first use do not
    /// reach the animators. States and transitions are kept by reference, so a changed speed or
    /// duration does.
    /// </summary>
    [NonSerialized] Compiled? _compiled;

    /// <summary>The checked form the animators run; built on first use, problems logged once.</summary>
    internal Compiled Compile() => _compiled ??= new Compiled(this);

    internal sealed class Transition(AnimatorStateTransition source, int to, Condition[] conditions)
    {
        public readonly AnimatorStateTransition Source = source;
        public readonly int To = to;
        public readonly Condition[] Conditions = conditions;
    }

    /// <summary>
    /// Parameter is an index into Compiled.Parameters and equally into each animator's value
    /// arrays.
    /// </summary>
    internal readonly record struct Condition(int Parameter, AnimatorConditionMode Mode, float Threshold);

    internal sealed class Layer
    {
        public required AnimatorControllerLayer Source;
        public required AnimatorState[] States;
        public required int DefaultState;
        public required Transition[] Any;
        /// <summary>
        /// Indexed like States: FromState[2] holds the transitions that leave States[2].
        /// </summary>
        public required Transition[][] FromState;
        /// <summary>
        /// Also in the order of States.
        /// </summary>
        public required int[] ShortHash, FullHash, TagHash;
        /// <summary>
        /// Finds a state index by the hash of its name or of "layer.state".
        /// </summary>
        public readonly Dictionary<int, int> ByHash = new();
    }

    internal sealed class Compiled
    {
        public readonly AnimatorControllerParameter[] Parameters;
        public readonly Dictionary<int, int> ParameterByHash = new();
        public readonly Layer[] Layers;

        public Compiled(AnimatorController c)
        {
            string who = $"Animator controller '{c.name}'";
            var ps = new List<AnimatorControllerParameter>();
            foreach (var p in c.parameters)
            {
                if (p is null || string.IsNullOrEmpty(p.name)) { Log.Warning($"{who}: a parameter without a name is ignored"); continue; }
                // The current count is the index this parameter gets when it is added below, so it
                // must be registered first and added only if that succeeds. Uniqueness is tested
                // on the hash.
                if (!ParameterByHash.TryAdd(p.nameHash, ps.Count)) { Log.Warning($"{who}: parameter '{p.name}' is declared twice; the first is kept"); continue; }
                ps.Add(p);
            }
            Parameters = ps.ToArray();
            var layers = new List<Layer>();
            foreach (var l in c.layers)
                if (l is not null) layers.Add(CompileLayer(l, who));
            Layers = layers.ToArray();
        }

        Layer CompileLayer(AnimatorControllerLayer l, string who)
        {
            var states = new List<AnimatorState>();
            var byName = new Dictionary<string, int>(StringComparer.Ordinal);
            foreach (var s in l.states)
            {
                if (s is null || string.IsNullOrEmpty(s.name)) { Log.Warning($"{who}: layer '{l.name}' has a state without a name; ignored"); continue; }
                // As with parameters, the count before adding is the state's index.
                if (!byName.TryAdd(s.name, states.Count)) { Log.Warning($"{who}: layer '{l.name}' has two states named '{s.name}'; the first is kept"); continue; }
                states.Add(s);
            }
            // Index 0 also stands for a layer without states; the animator checks the count before
            // it starts one.
            int def = 0;
            if (!string.IsNullOrEmpty(l.defaultState) && !byName.TryGetValue(l.defaultState, out def))
            {
                Log.Warning($"{who}: layer '{l.name}' default state '{l.defaultState}' does not exist; using the first state");
                def = 0;
            }
            var layer = new Layer
            {
                Source = l,
                States = states.ToArray(),
                DefaultState = def,
                Any = CompileTransitions(l.anyStateTransitions, byName, $"{who}: layer '{l.name}' any-state"),
                FromState = states.Select(s => CompileTransitions(s.transitions, byName, $"{who}: state '{s.name}'")).ToArray(),
                ShortHash = states.Select(s => Animator.StringToHash(s.name)).ToArray(),
                FullHash = states.Select(s => Animator.StringToHash(l.name + "." + s.name)).ToArray(),
                TagHash = states.Select(s => Animator.StringToHash(s.tag ?? "")).ToArray(),
            };
            for (int i = 0; i < states.Count; i++)
            {
                // Run in layer Base can be found as "Run" or "Base.Run". If a key is already
                // present, the earlier entry stays.
                layer.ByHash.TryAdd(layer.ShortHash[i], i);
                layer.ByHash.TryAdd(layer.FullHash[i], i);
            }
            return layer;
        }

        Transition[] CompileTransitions(List<AnimatorStateTransition>? list, Dictionary<string, int> states, string where)
        {
            var result = new List<Transition>();
            foreach (var t in list ?? [])
            {
                if (t is null) continue;
                if (!states.TryGetValue(t.to ?? "", out int to)) { Log.Warning($"{where}: transition to unknown state '{t.to}' is ignored"); continue; }
                var conds = new List<Condition>();
                bool ok = true;
                foreach (var cond in t.conditions ?? [])
                {
                    if (cond is null) continue;
                    if (!ParameterByHash.TryGetValue(Animator.StringToHash(cond.parameter ?? ""), out int p))
                    {
                        Log.Warning($"{where}: transition to '{t.to}' tests unknown parameter '{cond.parameter}'; the transition is ignored");
                        // Leaving out just this condition would let the transition pass too
                        // easily, so all of it is dropped.
                        ok = false;
                        break;
                    }
                    conds.Add(new Condition(p, cond.mode, cond.threshold));
                }
                // List order is kept, because the animator takes the first transition that passes.
                if (ok) result.Add(new Transition(t, to, conds.ToArray()));
            }
            return result.ToArray();
        }
    }
}
