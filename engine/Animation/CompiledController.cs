/*
 * Resolves an asset's names to array indices in the constructor and throws InvalidDataException
 * for entries that break its rules. The order of the steps matters: parameters are registered
 * first because poses and conditions look them up, then states, then transitions, which need every
 * state name known. While the states are built, each one adds what it animates to the shared
 * binding list through BindingOf. A State's index arrays run parallel to its clip's tracks and its
 * poses, so they fit only while those lists stay unchanged.
 */
namespace Engine.Animation;

/// <summary>
/// An <see cref="AnimationControllerAsset"/> resolved to indices: parameters and states by number, each
/// transition's conditions bound to parameter slots, and every (path, property) any state animates numbered
/// as a binding that each controller resolves to a transform once.
/// </summary>
internal sealed class CompiledController
{
    /// <summary>
    /// Kinds stored in Bindings. State casts AnimatedProperty values into the same number range, so
    /// the first three must agree with that enum and Active must differ from each value in it;
    /// otherwise two different properties at one path would share a binding.
    /// </summary>
    public const int Position = 0, Rotation = 1, Scale = 2, Active = 3;

    public readonly string Name;
    public readonly AnimationParameter[] Parameters;
    public readonly Dictionary<string, int> ParameterIndex = new(StringComparer.Ordinal);
    public readonly State[] States;
    public readonly Dictionary<string, int> StateIndex = new(StringComparer.Ordinal);
    public readonly Transition[] AnyTransitions;
    public readonly int DefaultState;
    public readonly List<(string Path, int Kind)> Bindings = new();

    public CompiledController(AnimationControllerAsset asset)
    {
        // Set before any check, because Bad puts it in front of each message.
        Name = asset.AssetPath ?? "animation controller";
        // Copies the list but not its elements: parameters added to the asset later do not appear
        // here, while edits to an existing parameter object do.
        Parameters = asset.parameters.ToArray();
        for (int i = 0; i < Parameters.Length; i++)
        {
            var p = Parameters[i] ?? throw Bad($"parameter {i} is empty");
            if (string.IsNullOrEmpty(p.name)) throw Bad($"parameter {i} has no name");
            if (!ParameterIndex.TryAdd(p.name, i)) throw Bad($"parameter '{p.name}' is declared twice");
        }

        if (asset.states.Count == 0) throw Bad("it has no states");
        States = new State[asset.states.Count];
        for (int i = 0; i < States.Length; i++)
        {
            var s = asset.states[i] ?? throw Bad($"state {i} is empty");
            // "*" is reserved because a transition's source of "*" means any state, so a state
            // with that name could not be told apart from it.
            if (string.IsNullOrEmpty(s.name) || s.name == AnimationTransition.AnyState) throw Bad($"state {i} needs a name other than \"*\"");
            if (!StateIndex.TryAdd(s.name, i)) throw Bad($"state '{s.name}' is declared twice");
            // The State constructor reads ParameterIndex and Parameters and appends to Bindings,
            // so this must come after the parameter loop.
            States[i] = new State(this, s);
        }

        DefaultState = 0;
        // An empty name skips the lookup and keeps index 0, the first state.
        if (!string.IsNullOrEmpty(asset.defaultState) && !StateIndex.TryGetValue(asset.defaultState, out DefaultState))
            throw Bad($"default state '{asset.defaultState}' is not one of its states");

        var any = new List<Transition>();
        var perState = new List<Transition>[States.Length];
        for (int i = 0; i < asset.transitions.Count; i++)
        {
            var t = asset.transitions[i] ?? throw Bad($"transition {i} is empty");
            string label = $"transition {i} ({t.from} -> {t.to})";
            if (!StateIndex.TryGetValue(t.to ?? "", out int to)) throw Bad($"{label}: '{t.to}' is not one of its states");
            // Stays -1 for "*", since the lookup below is then skipped; a named source gets an
            // index of 0 or more. The sign later decides which list the transition joins.
            int from = -1;
            if (t.from != AnimationTransition.AnyState && !StateIndex.TryGetValue(t.from ?? "", out from))
                throw Bad($"{label}: '{t.from}' is not one of its states (use \"*\" for any state)");
            // With neither, nothing would hold the move back from firing at once.
            if (t.conditions.Count == 0 && !t.hasExitTime) throw Bad($"{label} has neither a condition nor an exit time");
            // Negated so that NaN is rejected too; a plain "less than 0" test would let it
            // through.
            if (!(t.blendDuration >= 0f)) throw Bad($"{label}: blend duration must be 0 or more seconds");
            var compiled = new Transition(t, to, CompileConditions(t.conditions, label));
            if (from < 0) any.Add(compiled);
            else (perState[from] ??= new List<Transition>()).Add(compiled);
        }
        AnyTransitions = any.ToArray();
        // Each list keeps the asset's transition order. States with no outgoing transitions get an
        // empty array, so readers need no null check.
        for (int i = 0; i < States.Length; i++) States[i].Transitions = perState[i]?.ToArray() ?? Array.Empty<Transition>();
    }

    /// <summary>
    /// Returns the index of an existing (path, kind) pair or appends a new one, so states that
    /// animate the same value share a binding. For example, ("spine", 1) first gets 0, ("spine", 0)
    /// then gets 1, and another state asking for ("spine", 1) gets 0 again. A null path counts as
    /// "", and paths are compared case-sensitively.
    /// </summary>
    public int BindingOf(string path, int kind)
    {
        path ??= "";
        for (int i = 0; i < Bindings.Count; i++)
            if (Bindings[i].Kind == kind && Bindings[i].Path == path) return i;
        Bindings.Add((path, kind));
        return Bindings.Count - 1;
    }

    private Condition[] CompileConditions(List<AnimationCondition> conditions, string label)
    {
        var result = new Condition[conditions.Count];
        for (int i = 0; i < result.Length; i++)
        {
            var c = conditions[i] ?? throw Bad($"{label}: condition {i} is empty");
            if (!ParameterIndex.TryGetValue(c.parameter ?? "", out int p)) throw Bad($"{label}: condition on unknown parameter '{c.parameter}'");
            var type = Parameters[p].type;
            // If takes triggers and bools, IfNot only bools, and the remaining modes only floats.
            // A mode added to the enum falls into the float case unless it gets its own arm.
            bool fits = c.mode switch
            {
                AnimationConditionMode.If => type is AnimationParameterType.Trigger or AnimationParameterType.Bool,
                AnimationConditionMode.IfNot => type == AnimationParameterType.Bool,
                _ => type == AnimationParameterType.Float,
            };
            if (!fits) throw Bad($"{label}: condition {c.mode} does not apply to {type} parameter '{c.parameter}'");
            result[i] = new Condition(p, c.mode, c.threshold, type == AnimationParameterType.Trigger);
        }
        return result;
    }

    /// <summary>
    /// Returns the exception rather than throwing it, so callers can write "?? throw Bad(...)". It
    /// adds the final full stop, so messages come without one.
    /// </summary>
    private InvalidDataException Bad(string message) => new($"{Name}: {message}.");

    internal sealed class State
    {
        public readonly string Name;
        public readonly AnimationClip? Clip;
        public readonly float Speed;
        public readonly float Length;
        /// <summary>
        /// Entry i is the binding of the clip's track i; empty without a clip.
        /// </summary>
        public readonly int[] TrackBindings;
        public readonly int[] ActiveBindings;
        public readonly PoseTrack[] Poses;
        /// <summary>
        /// Entry i is the index in Parameters of the float that drives pose i.
        /// </summary>
        public readonly int[] PoseParameters;
        public readonly int[] PoseBindings;
        /// <summary>
        /// Not readonly because targets are indices of states, known only once all states exist;
        /// the owner's constructor fills it last.
        /// </summary>
        public Transition[] Transitions = Array.Empty<Transition>();

        public State(CompiledController owner, AnimationState s)
        {
            Name = s.name;
            Clip = s.clip;
            Speed = s.speed;
            Clip?.Validate();
            Length = Clip?.length ?? 1f;
            TrackBindings = new int[Clip?.tracks.Count ?? 0];
            for (int i = 0; i < TrackBindings.Length; i++)
            {
                var track = Clip!.tracks[i];
                TrackBindings[i] = owner.BindingOf(track.path, (int)track.property);
            }
            ActiveBindings = new int[Clip?.activeTracks.Count ?? 0];
            for (int i = 0; i < ActiveBindings.Length; i++) ActiveBindings[i] = owner.BindingOf(Clip!.activeTracks[i].path, Active);
            Poses = s.poses.ToArray();
            PoseParameters = new int[Poses.Length];
            PoseBindings = new int[Poses.Length];
            for (int i = 0; i < Poses.Length; i++)
            {
                var pose = Poses[i] ?? throw owner.Bad($"state '{s.name}': pose {i} is empty");
                // The type test runs only when the name was found, so p is valid there.
                if (!owner.ParameterIndex.TryGetValue(pose.parameter ?? "", out int p) || owner.Parameters[p].type != AnimationParameterType.Float)
                    throw owner.Bad($"state '{s.name}': pose {i} needs a float parameter ('{pose.parameter}' is not one)");
                // One curve is enough; the axes without one stay null, so code that reads a pose
                // must expect that.
                if (pose.x is null && pose.y is null && pose.z is null) throw owner.Bad($"state '{s.name}': pose {i} has no curve");
                pose.x?.Validate($"{owner.Name}: state '{s.name}' pose {i} x");
                pose.y?.Validate($"{owner.Name}: state '{s.name}' pose {i} y");
                pose.z?.Validate($"{owner.Name}: state '{s.name}' pose {i} z");
                PoseParameters[i] = p;
                PoseBindings[i] = owner.BindingOf(pose.path, (int)pose.property);
            }
        }
    }

    internal sealed class Transition
    {
        /// <summary>
        /// Index in States; the source is not stored, as it follows from the array that holds the
        /// transition.
        /// </summary>
        public readonly int To;
        public readonly Condition[] Conditions;
        public readonly bool HasExitTime;
        public readonly float ExitTime;
        public readonly float BlendDuration;
        public readonly bool CanTransitionToSelf;

        public Transition(AnimationTransition t, int to, Condition[] conditions)
        {
            To = to;
            Conditions = conditions;
            HasExitTime = t.hasExitTime;
            ExitTime = t.exitTime;
            BlendDuration = t.blendDuration;
            CanTransitionToSelf = t.canTransitionToSelf;
        }
    }

    /// <summary>
    /// Parameter is an index in Parameters. IsTrigger repeats that parameter's type so a condition
    /// can be handled without looking it up.
    /// </summary>
    internal readonly record struct Condition(int Parameter, AnimationConditionMode Mode, float Threshold, bool IsTrigger);
}
