/*
 * Turns an authored animator controller into arrays where states and parameters are known by
 * index, so a transition can be followed without looking up names. Of is the way in: it asks a
 * table keyed by the controller, and the first request runs Build. Build goes through parameters,
 * then states, then transitions, because the later steps look up names the earlier ones
 * registered. An unknown clip, transition end or condition parameter stops it with an exception,
 * while an unknown speed parameter or default state falls back. Later requests get the same
 * object, so its users share it and must not change it.
 */
namespace Dornak.Platform.Animation;

/// <summary>A controller made ready for fast lookups; built once per controller asset.</summary>
internal sealed class CompiledController
{
    public sealed class State
    {
        public string Name = "";
        public int Hash;
        public AnimationClipDef Clip = null!;
        public float Speed = 1f;
        /// <summary>
        /// Index into Parameters, or -1 when the state names no speed parameter or one the
        /// controller does not have.
        /// </summary>
        public int SpeedParameter = -1;
        public Transition[] Transitions = [];
    }

    public sealed class Transition
    {
        public int To;
        public Condition[] Conditions = [];
        public float Duration;
        public bool HasExitTime;
        public float ExitTime;
        public bool CanTransitionToSelf;
    }

    public struct Condition
    {
        public int Parameter;
        public ConditionMode Mode;
        public float Threshold;
    }

    public AnimatorParameterDef[] Parameters = [];
    public State[] States = [];
    public Transition[] AnyTransitions = [];
    public int DefaultState;
    /// <summary>How many different handler names the states' clips call.</summary>
    public int EventFunctions;
    /// <summary>The handler names the clips' events call (none empty), each once.</summary>
    public string[] EventFunctionNames = [];
    public readonly Dictionary<string, int> ParameterByName = new(StringComparer.Ordinal);
    public readonly Dictionary<int, int> ParameterByHash = new();
    public readonly Dictionary<string, int> StateByName = new(StringComparer.Ordinal);
    public readonly Dictionary<int, int> StateByHash = new();

    private static readonly ConditionalWeakTableCache Cache = new();

    public static CompiledController Of(RuntimeAnimatorController rc) => Cache.Get(rc);

    private sealed class ConditionalWeakTableCache
    {
        /// <summary>
        /// Keys are compared by reference and held weakly, so the table does not keep a controller
        /// alive. A build that throws stores nothing, and the next request builds again.
        /// </summary>
        private readonly System.Runtime.CompilerServices.ConditionalWeakTable<RuntimeAnimatorController, CompiledController> _table = new();
        public CompiledController Get(RuntimeAnimatorController rc) => _table.GetValue(rc, Build);
    }

    private static CompiledController Build(RuntimeAnimatorController rc)
    {
        var b = rc.BaseController;
        var c = new CompiledController { Parameters = b.parameters.ToArray() };
        for (var i = 0; i < c.Parameters.Length; i++)
        {
            // Repeated names are let through and the last one wins: with parameters of one name at
            // 1 and 4, lookups give 4.
            c.ParameterByName[c.Parameters[i].name] = i;
            c.ParameterByHash[Animator.StringToHash(c.Parameters[i].name)] = i;
        }
        c.States = new State[b.states.Count];
        for (var i = 0; i < b.states.Count; i++)
        {
            var s = b.states[i];
            // The clip is asked of rc, not of its base controller, which is why the cache is keyed
            // by rc as well.
            var clip = rc.GetClip(s.clip) ?? throw new InvalidOperationException($"controller '{rc.Name}': state '{s.name}' names no clip '{s.clip}'");
            c.States[i] = new State
            {
                Name = s.name,
                Hash = Animator.StringToHash(s.name),
                Clip = clip,
                Speed = s.speed,
                SpeedParameter = s.speedParameter is { Length: > 0 } sp && c.ParameterByName.TryGetValue(sp, out var spi) ? spi : -1,
            };
            c.StateByName[s.name] = i;
            c.StateByHash[c.States[i].Hash] = i;
        }
        c.EventFunctionNames = c.States.SelectMany(st => st.Clip.events).Select(e => e.function).Where(f => f.Length > 0).Distinct(StringComparer.Ordinal).ToArray();
        // Counts an empty name too, unlike the array above: events "Step", "Step" and "" give one
        // name there but 2 here.
        c.EventFunctions = c.States.SelectMany(st => st.Clip.events).Select(e => e.function).Distinct(StringComparer.Ordinal).Count();
        // An empty or unknown default name falls back to the first state.
        c.DefaultState = b.defaultState.Length > 0 && c.StateByName.TryGetValue(b.defaultState, out var d) ? d : 0;
        var perState = new List<Transition>[c.States.Length];
        for (var i = 0; i < perState.Length; i++) perState[i] = new List<Transition>();
        var any = new List<Transition>();
        // Runs after all states are registered, since a transition may lead to a state further
        // down the list. Transitions keep their authored order within each source state and within
        // the any-state list.
        foreach (var t in b.transitions)
        {
            if (!c.StateByName.TryGetValue(t.to, out var to)) throw new InvalidOperationException($"controller '{rc.Name}': no state '{t.to}'");
            var tr = new Transition
            {
                To = to,
                Duration = MathF.Max(0f, t.duration),
                HasExitTime = t.hasExitTime,
                ExitTime = t.exitTime,
                CanTransitionToSelf = t.canTransitionToSelf,
                Conditions = t.conditions.Select(cd => new Condition
                {
                    Parameter = c.ParameterByName.TryGetValue(cd.parameter, out var p) ? p : throw new InvalidOperationException($"controller '{rc.Name}': no parameter '{cd.parameter}'"),
                    Mode = cd.mode,
                    Threshold = cd.threshold,
                }).ToArray(),
            };
            if (AnimatorController.IsAny(t.from)) any.Add(tr);
            else if (c.StateByName.TryGetValue(t.from, out var from)) perState[from].Add(tr);
            else throw new InvalidOperationException($"controller '{rc.Name}': no state '{t.from}'");
        }
        c.AnyTransitions = any.ToArray();
        for (var i = 0; i < c.States.Length; i++) c.States[i].Transitions = perState[i].ToArray();
        return c;
    }
}
