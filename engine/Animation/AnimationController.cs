using System.Numerics;

namespace Engine.Animation;

/// <summary>
/// Runs a <see cref="controller"/> state machine on its object: parameters set from code choose transitions,
/// states play clips and poses on the object and its descendants. It starts in the asset's default state
/// with the parameters' default values. The animation system advances it once a frame after the timed
/// routines; while disabled or inactive it is frozen (time, state and pose stay; parameters can still be
/// set). A trigger stays set until a transition that tests it fires or <see cref="ResetTrigger"/> clears it.
/// While a transition cross-fades no other transition is taken (triggers wait). An unknown parameter or state
/// name, or one of the wrong kind, logs a warning once per name and is ignored. Child paths are resolved when
/// it activates.
/// </summary>
public sealed class AnimationController : Behaviour
{
    public AnimationControllerAsset? controller;

    private CompiledController? _compiled;
    private AnimationControllerAsset? _compiledFrom;
    private bool _broken;
    private float[] _values = Array.Empty<float>();
    private Transform?[] _targets = Array.Empty<Transform?>();
    private Vector3[] _from = Array.Empty<Vector3>();
    private Vector3[] _to = Array.Empty<Vector3>();
    private byte[] _fromMask = Array.Empty<byte>();
    private byte[] _toMask = Array.Empty<byte>();
    private HashSet<(string What, string Name)>? _warned;

    private int _state;
    private float _time;
    private int _previous = -1;
    private float _previousTime;
    private float _blendElapsed;
    private float _blendDuration;

    /// <summary>The state playing (during a cross-fade, the state being faded to); none without a usable asset.</summary>
    public string? CurrentStateName => Ready() ? _compiled!.States[_state].Name : null;

    /// <summary>Plays of the current state so far: 0 at its start, 1 at the end of its first play, growing beyond.</summary>
    public float CurrentStateNormalizedTime => Ready() ? _time / StateLength(_state) : 0f;

    /// <summary>True while cross-fading from one state to another.</summary>
    public bool IsInTransition => _previous >= 0;

    public void SetTrigger(string name)
    {
        if (Find(name, AnimationParameterType.Trigger, out int i)) _values[i] = 1f;
    }

    public void ResetTrigger(string name)
    {
        if (Find(name, AnimationParameterType.Trigger, out int i)) _values[i] = 0f;
    }

    /// <summary>Whether the trigger <paramref name="name"/> is set and waiting for its transition.</summary>
    public bool IsTriggerSet(string name) => Find(name, AnimationParameterType.Trigger, out int i) && _values[i] != 0f;

    public void SetBool(string name, bool value)
    {
        if (Find(name, AnimationParameterType.Bool, out int i)) _values[i] = value ? 1f : 0f;
    }

    public bool GetBool(string name) => Find(name, AnimationParameterType.Bool, out int i) && _values[i] != 0f;

    public void SetFloat(string name, float value)
    {
        if (Find(name, AnimationParameterType.Float, out int i)) _values[i] = value;
    }

    public float GetFloat(string name) => Find(name, AnimationParameterType.Float, out int i) ? _values[i] : 0f;

    /// <summary>Switches to the state <paramref name="stateName"/> at once and plays it from its start.</summary>
    public void Play(string stateName)
    {
        if (!Ready()) return;
        if (!_compiled!.StateIndex.TryGetValue(stateName, out int s))
        {
            WarnOnce(stateName, "state");
            return;
        }
        _state = s;
        _time = 0f;
        _previous = -1;
    }

    protected internal override void OnActivate()
    {
        if (Ready()) ResolveTargets();
        EngineRuntime.Current.Animation.Add(this);
    }

    protected internal override void OnDeactivate() => EngineRuntime.Current.Animation.Remove(this);

    /// <summary>Advances by <paramref name="deltaTime"/> seconds, takes a transition if one is due and applies the pose.</summary>
    internal void Evaluate(float deltaTime)
    {
        if (!Ready()) return;
        var states = _compiled!.States;
        _time += deltaTime * states[_state].Speed;
        if (_previous >= 0)
        {
            _previousTime += deltaTime * states[_previous].Speed;
            _blendElapsed += deltaTime;
            if (_blendElapsed >= _blendDuration) _previous = -1;
        }
        else
        {
            TakeTransition();
        }
        ApplyPose();
    }

    private void TakeTransition()
    {
        var c = _compiled!;
        if (TryTransitions(c.AnyTransitions, anyState: true)) return;
        TryTransitions(c.States[_state].Transitions, anyState: false);
    }

    private bool TryTransitions(CompiledController.Transition[] transitions, bool anyState)
    {
        for (int i = 0; i < transitions.Length; i++)
        {
            var t = transitions[i];
            if (anyState && t.To == _state && !t.CanTransitionToSelf) continue;
            if (t.HasExitTime && _time / StateLength(_state) < t.ExitTime) continue;
            if (!ConditionsHold(t.Conditions)) continue;
            foreach (var condition in t.Conditions)
                if (condition.IsTrigger) _values[condition.Parameter] = 0f;
            if (t.BlendDuration > 0f)
            {
                _previous = _state;
                _previousTime = _time;
                _blendElapsed = 0f;
                _blendDuration = t.BlendDuration;
            }
            _state = t.To;
            _time = 0f;
            return true;
        }
        return false;
    }

    private bool ConditionsHold(CompiledController.Condition[] conditions)
    {
        foreach (var c in conditions)
        {
            float v = _values[c.Parameter];
            bool holds = c.Mode switch
            {
                AnimationConditionMode.If => v != 0f,
                AnimationConditionMode.IfNot => v == 0f,
                AnimationConditionMode.Greater => v > c.Threshold,
                _ => v < c.Threshold,
            };
            if (!holds) return false;
        }
        return true;
    }

    private void ApplyPose()
    {
        int count = _targets.Length;
        Array.Clear(_fromMask);
        Array.Clear(_toMask);
        float weight = 1f;
        if (_previous >= 0)
        {
            Sample(_previous, _previousTime, _from, _fromMask);
            weight = _blendElapsed / _blendDuration;
        }
        Sample(_state, _time, _to, _toMask);

        for (int b = 0; b < count; b++)
        {
            int fromMask = _fromMask[b], toMask = _toMask[b];
            if ((fromMask | toMask) == 0) continue;
            var target = _targets[b];
            if (target is null || !target.Exists) continue;
            int kind = _compiled!.Bindings[b].Kind;
            if (kind == CompiledController.Active)
            {
                bool active = (toMask != 0 ? _to[b].X : _from[b].X) > 0.5f;
                target.SceneObject.SetActive(active);
                continue;
            }
            // The unanimated axes keep the transform's own value; read it only when some axis needs it.
            bool needsCurrent = (fromMask | toMask) != 7 || (weight < 1f && fromMask != 7);
            Vector3 current = needsCurrent ? Current(target, kind) : default;
            Vector3 a = Merge(current, _from[b], fromMask);
            Vector3 z = Merge(a, _to[b], toMask);
            switch (kind)
            {
                case CompiledController.Position:
                    target.LocalPosition = weight >= 1f ? z : Vector3.Lerp(a, z, weight);
                    break;
                case CompiledController.Scale:
                    target.LocalScale = weight >= 1f ? z : Vector3.Lerp(a, z, weight);
                    break;
                default:
                    var qz = Rotations.FromEuler(z);
                    target.LocalRotation = weight >= 1f ? qz : Quaternion.Slerp(Rotations.FromEuler(a), qz, weight);
                    break;
            }
        }
    }

    private void Sample(int stateIndex, float time, Vector3[] values, byte[] masks)
    {
        var state = _compiled!.States[stateIndex];
        var clip = state.Clip;
        if (clip is not null)
        {
            float t = clip.LocalTime(time);
            var tracks = clip.tracks;
            for (int i = 0; i < state.TrackBindings.Length; i++)
            {
                var track = tracks[i];
                Write(values, masks, state.TrackBindings[i], track.x, track.y, track.z, t);
            }
            var activeTracks = clip.activeTracks;
            for (int i = 0; i < state.ActiveBindings.Length; i++)
            {
                int b = state.ActiveBindings[i];
                values[b].X = activeTracks[i].Sample(t) ? 1f : 0f;
                masks[b] = 1;
            }
        }
        var poses = state.Poses;
        for (int i = 0; i < poses.Length; i++)
        {
            var pose = poses[i];
            Write(values, masks, state.PoseBindings[i], pose.x, pose.y, pose.z, _values[state.PoseParameters[i]]);
        }
    }

    private static void Write(Vector3[] values, byte[] masks, int b, AnimationCurve? x, AnimationCurve? y, AnimationCurve? z, float at)
    {
        ref Vector3 v = ref values[b];
        int mask = masks[b];
        if (x is not null) { v.X = x.Evaluate(at); mask |= 1; }
        if (y is not null) { v.Y = y.Evaluate(at); mask |= 2; }
        if (z is not null) { v.Z = z.Evaluate(at); mask |= 4; }
        masks[b] = (byte)mask;
    }

    private static Vector3 Merge(Vector3 under, Vector3 over, int mask) => new(
        (mask & 1) != 0 ? over.X : under.X,
        (mask & 2) != 0 ? over.Y : under.Y,
        (mask & 4) != 0 ? over.Z : under.Z);

    private static Vector3 Current(Transform t, int kind) => kind switch
    {
        CompiledController.Position => t.LocalPosition,
        CompiledController.Scale => t.LocalScale,
        _ => SignedEuler(t.LocalEulerAngles),
    };

    // Keeps curves authored around 0 (say -30..30) blending with the unanimated axes the short way.
    private static Vector3 SignedEuler(Vector3 e) => new(Signed(e.X), Signed(e.Y), Signed(e.Z));

    private static float Signed(float degrees) => degrees > 180f ? degrees - 360f : degrees;

    private float StateLength(int state) => _compiled!.States[state].Length;

    /// <summary>Builds the per-controller state for the current asset the first time it is needed, or after the asset changed.</summary>
    private bool Ready()
    {
        if (controller is null) return false;
        if (ReferenceEquals(controller, _compiledFrom)) return !_broken;
        _compiledFrom = controller;
        _broken = false;
        try
        {
            _compiled = controller.Compiled;
        }
        catch (InvalidDataException e)
        {
            _broken = true;
            _compiled = null;
            Log.Error($"Animation controller on '{Name}' cannot run: {e.Message}");
            return false;
        }
        var parameters = _compiled.Parameters;
        _values = new float[parameters.Length];
        for (int i = 0; i < parameters.Length; i++)
            _values[i] = parameters[i].type switch
            {
                AnimationParameterType.Bool => parameters[i].defaultBool ? 1f : 0f,
                AnimationParameterType.Float => parameters[i].defaultFloat,
                _ => 0f,
            };
        int bindings = _compiled.Bindings.Count;
        _targets = new Transform?[bindings];
        _from = new Vector3[bindings];
        _to = new Vector3[bindings];
        _fromMask = new byte[bindings];
        _toMask = new byte[bindings];
        _state = _compiled.DefaultState;
        _time = 0f;
        _previous = -1;
        ResolveTargets();
        return true;
    }

    private void ResolveTargets()
    {
        var bindings = _compiled!.Bindings;
        for (int i = 0; i < bindings.Count; i++)
        {
            string path = bindings[i].Path;
            var target = path.Length == 0 ? Transform : Transform.Find(path);
            if (target is null && _targets[i] is null) WarnOnce(path, "child path");
            _targets[i] = target;
        }
    }

    private bool Find(string name, AnimationParameterType type, out int index)
    {
        index = -1;
        if (!Ready())
        {
            if (controller is null) WarnOnce("", "controller asset");
            return false;
        }
        if (name is not null && _compiled!.ParameterIndex.TryGetValue(name, out index) && _compiled.Parameters[index].type == type) return true;
        WarnOnce(name ?? "", ParameterKind(type));
        index = -1;
        return false;
    }

    private static string ParameterKind(AnimationParameterType type) => type switch
    {
        AnimationParameterType.Trigger => "trigger parameter",
        AnimationParameterType.Bool => "bool parameter",
        _ => "float parameter",
    };

    private void WarnOnce(string name, string what)
    {
        _warned ??= new HashSet<(string, string)>();
        if (!_warned.Add((what, name))) return;
        Log.Warning(_compiled is null
            ? $"Animation controller on '{Name}' has no controller asset; '{name}' ignored."
            : $"Animation controller on '{Name}' ({_compiled.Name}) has no {what} '{name}'; ignored.");
    }
}
