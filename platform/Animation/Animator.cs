using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Animation;

/// <summary>
/// Runs a state machine of named states: bool, float, integer and trigger parameters drive the controller's transitions;
/// entering a state calls its behaviours' <see cref="StateMachineBehaviour.OnStateEnter"/>, leaving it their
/// <see cref="StateMachineBehaviour.OnStateExit"/>. The current state's clip poses the object and its named
/// descendants each frame; <see cref="speed"/> scales playback. Time runs while enabled.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;

    /// <summary>The state entered first; empty means the controller's first state.</summary>
    public string defaultState = "";

    /// <summary>Playback speed: 1 is as authored, 0 holds the pose.</summary>
    public float speed = 1f;

    /// <summary>Whether the pose is kept up while nothing of the object is drawn.</summary>
    public AnimatorCullingMode cullingMode = AnimatorCullingMode.AlwaysAnimate;

    /// <summary>
    /// The object's height in world units as drawn: while that is far (see <see cref="FarDetail"/>), time,
    /// parameters and transitions go on but the pose is left as it is, whatever the culling mode. 0 always poses.
    /// </summary>
    [NonNegative] public float farHeight;

    readonly Dictionary<string, float> _floats = [];
    readonly Dictionary<string, bool> _bools = [];
    readonly Dictionary<string, int> _ints = [];
    readonly HashSet<string> _triggers = [];
    List<StateMachineBehaviour>[] _behaviours = [];
    int _current = -1;
    float _time;

    // Per clip, the transforms its curves drive, bound once; and the pose each had before any clip moved it, so
    // leaving a state puts back what the next state's clip doesn't drive (a faint tilt doesn't outlive the faint).
    // Each binding also keeps the last rotation its curve produced, so an unchanged angle is not turned into a
    // quaternion again; one array per clip keeps a frame's sampling to one object beside the transforms.
    readonly Dictionary<AnimationClip, AnimationClip.CurveBinding[]> _bindings = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, RestPose> _restPoses = new(ReferenceEqualityComparer.Instance);
    AnimationClip.CurveBinding[] _currentBindings = [];

    // Transitions depend only on the parameters and the current state: once a frame found none to take, later frames
    // find none either until a parameter changes, a state is entered or the controller is swapped.
    bool _settled;
    AnimatorController? _settledController;
    int _settledTransitionCount;

    readonly record struct RestPose(System.Numerics.Vector3 position, System.Numerics.Quaternion rotation, System.Numerics.Vector3 scale);

    /// <summary>The state the animator is in; a default value before it entered one.</summary>
    public AnimatorStateInfo currentState =>
        _current < 0 || controller is null ? default : Info(controller.states[_current]);

    public bool isInState => _current >= 0;

    AnimatorController? _copiedFrom;

    // The speed parameter last read and its value (1 for none); null until read.
    string? _speedParameter;
    float _speedValue = 1f;

    // Own copies of the behaviours, so per-state flags never leak between animators sharing a controller.
    void EnsureBehaviours()
    {
        if (controller is null || ReferenceEquals(_copiedFrom, controller)) return;
        _copiedFrom = controller;
        _behaviours = controller.states.Select(s => s.behaviours.Select(Copy).ToList()).ToArray();
        _current = -1;
    }

    static StateMachineBehaviour Copy(StateMachineBehaviour source)
    {
        var copy = (StateMachineBehaviour)Activator.CreateInstance(source.GetType(), nonPublic: true)!;
        ObjectCloner.CopyFields(source, copy);
        return copy;
    }

    protected override void OnEnable()
    {
        EnsureBehaviours();
        if (_current >= 0 || controller is null || controller.states.Count == 0) return;
        int start = string.IsNullOrEmpty(defaultState) ? 0 : controller.IndexOf(defaultState);
        if (start < 0)
        {
            Log.Warning($"Animator {name} has no state {defaultState}; starting in {controller.states[0].name}.", this);
            start = 0;
        }
        Enter(start);
        Sample();
    }

    protected override void Update()
    {
        if (controller is not { } current || _current < 0) return;
        if (cullingMode == AnimatorCullingMode.CullCompletely && !IsSeen()) return;
        if (!_settled || !ReferenceEquals(_settledController, current) || _settledTransitionCount != current.transitions.Count)
            TakeTransition();
        // A state's behaviours may have swapped the controller on the way in.
        var state = controller!.states[_current];
        _time += Time.deltaTime * speed * SpeedMultiplier(state.speedParameter);
        if (state.clip is { } clip && (cullingMode == AnimatorCullingMode.AlwaysAnimate || IsSeen()) && !IsFar()) clip.Sample(_time, _currentBindings);
    }

    // The state's speed parameter is read every frame, so its value is kept beside its name instead of looked up.
    float SpeedMultiplier(string parameter)
    {
        if (!ReferenceEquals(parameter, _speedParameter))
        {
            _speedParameter = parameter;
            _speedValue = string.IsNullOrEmpty(parameter) ? 1f : GetFloat(parameter);
        }
        return _speedValue;
    }

    /// <summary>Leaves the current state and enters the named one from its start.</summary>
    public void Play(string stateName)
    {
        EnsureBehaviours();
        int index = controller?.IndexOf(stateName) ?? -1;
        if (index < 0)
        {
            Log.Warning($"Animator {name} has no state {stateName}.", this);
            return;
        }
        MoveTo(index);
        Sample();
    }

    void MoveTo(int index)
    {
        if (_current >= 0)
        {
            var leaving = Info(controller!.states[_current]);
            if (_current < _behaviours.Length)
                foreach (var behaviour in _behaviours[_current])
                {
                    try { behaviour.OnStateExit(this, leaving, 0); }
                    catch (Exception e) { Log.Exception(e, this); }
                }
        }
        Enter(index);
    }

    void Enter(int index)
    {
        _current = index;
        _time = 0f;
        _settled = false;
        RestoreRestPoses();
        _currentBindings = controller!.states[index].clip is { } clip ? BindingOf(clip) : [];
        var entered = Info(controller.states[index]);
        if (index < _behaviours.Length)
            foreach (var behaviour in _behaviours[index])
            {
                try { behaviour.OnStateEnter(this, entered, 0); }
                catch (Exception e) { Log.Exception(e, this); }
            }
    }

    // The first transition (in list order) out of the current state whose conditions all hold; triggers it tested
    // are used up. One transition a frame at most.
    void TakeTransition()
    {
        var transitions = controller!.transitions;
        var currentName = controller.states[_current].name;
        bool warned = false;
        for (int i = 0; i < transitions.Count; i++)
        {
            var transition = transitions[i];
            bool fromAny = string.IsNullOrEmpty(transition.from);
            if (!fromAny && transition.from != currentName) continue;
            if (fromAny && transition.to == currentName) continue;
            if (!Holds(transition.conditions)) continue;
            int target = controller.IndexOf(transition.to);
            if (target < 0)
            {
                Log.Warning($"Animator {name}: a transition leads to {transition.to}, which {controller.name} has no state of.", this);
                warned = true;
                continue;
            }
            foreach (var condition in transition.conditions)
                if (condition.mode == AnimatorConditionMode.If) _triggers.Remove(condition.parameter);
            MoveTo(target);
            return;
        }
        // A broken transition warns every frame it holds, so only a quiet pass counts as settled.
        _settled = !warned;
        _settledController = controller;
        _settledTransitionCount = transitions.Count;
    }

    bool Holds(List<AnimatorCondition> conditions)
    {
        foreach (var c in conditions)
        {
            bool holds = c.mode switch
            {
                AnimatorConditionMode.If => GetBool(c.parameter) || _triggers.Contains(c.parameter),
                AnimatorConditionMode.IfNot => !GetBool(c.parameter),
                AnimatorConditionMode.Greater => NumberOf(c.parameter) > c.threshold,
                AnimatorConditionMode.Less => NumberOf(c.parameter) < c.threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    // About the animator's size; the walk asked for its first bytes already.
    const int PrefetchedBytes = 264;

    // A frame reads the animator's fields and, to tell whether it is seen or far, its transform.
    internal override void PrefetchUpdate()
    {
        CacheHint.Prefetch(this, 128, PrefetchedBytes);
        ownTransform.Prefetch();
    }

    bool IsSeen() => GameLoop.current is not { } loop || loop.world.WasSeen(transform);

    bool IsFar() => farHeight > 0f && GameLoop.current is { } loop && FarDetail.IsFar(loop.world, transform.position, farHeight);

    void Sample()
    {
        if (controller is null || _current < 0 || controller.states[_current].clip is not { } clip) return;
        clip.Sample(_time, _currentBindings);
    }

    AnimationClip.CurveBinding[] BindingOf(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var bindings)) return bindings;
        var targets = clip.Bind(sceneObject);
        bindings = new AnimationClip.CurveBinding[targets.Length];
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] is not { } target)
            {
                Log.Warning($"Animator {name}: clip {clip.name} drives {clip.curves[i].path}, which {sceneObject.name} has no child at.", this);
                continue;
            }
            _restPoses.TryAdd(target, new RestPose(target.localPosition, target.localRotation, target.localScale));
        }
        for (int i = 0; i < targets.Length; i++) bindings[i] = new AnimationClip.CurveBinding(targets[i], clip.curves[i].property);
        _bindings[clip] = bindings;
        return bindings;
    }

    void RestoreRestPoses()
    {
        foreach (var binding in _currentBindings)
        {
            if (binding.target is not { } target || !_restPoses.TryGetValue(target, out var rest)) continue;
            target.localPosition = rest.position;
            target.localRotation = rest.rotation;
            target.localScale = rest.scale;
        }
    }

    AnimatorStateInfo Info(AnimatorState state) =>
        new(state.name, state.length, state.loop, state.length > 0f ? _time / state.length : 1f);

    public void SetFloat(string parameter, float value)
    {
        if (GetFloat(parameter) != value) _settled = false;
        _floats[parameter] = value;
        if (!string.IsNullOrEmpty(_speedParameter) && parameter == _speedParameter) _speedValue = value;
    }

    public float GetFloat(string parameter) => _floats.GetValueOrDefault(parameter);

    public void SetBool(string parameter, bool value)
    {
        if (GetBool(parameter) != value) _settled = false;
        _bools[parameter] = value;
    }

    public bool GetBool(string parameter) => _bools.GetValueOrDefault(parameter);

    public void SetInteger(string parameter, int value)
    {
        if (GetInteger(parameter) != value) _settled = false;
        _ints[parameter] = value;
    }

    public int GetInteger(string parameter) => _ints.GetValueOrDefault(parameter);

    // Greater and Less compare an integer parameter as a number too.
    float NumberOf(string parameter) => _ints.TryGetValue(parameter, out int whole) ? whole : GetFloat(parameter);

    /// <summary>
    /// The kind of the named parameter: as the controller declares it, else as it was last set on this animator
    /// (a trigger only while set); false when neither knows it.
    /// </summary>
    public bool TryGetParameterType(string parameter, out AnimatorControllerParameterType type)
    {
        if (controller is not null)
            foreach (var declared in controller.parameters)
                if (declared.name == parameter)
                {
                    type = declared.type;
                    return true;
                }
        if (_floats.ContainsKey(parameter)) type = AnimatorControllerParameterType.Float;
        else if (_ints.ContainsKey(parameter)) type = AnimatorControllerParameterType.Int;
        else if (_bools.ContainsKey(parameter)) type = AnimatorControllerParameterType.Bool;
        else if (_triggers.Contains(parameter)) type = AnimatorControllerParameterType.Trigger;
        else
        {
            type = default;
            return false;
        }
        return true;
    }

    /// <summary>Sets the trigger until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string parameter)
    {
        if (_triggers.Add(parameter)) _settled = false;
    }

    public void ResetTrigger(string parameter)
    {
        if (_triggers.Remove(parameter)) _settled = false;
    }

    /// <summary>Whether the trigger is set and not used up yet.</summary>
    public bool IsTriggerSet(string parameter) => _triggers.Contains(parameter);

    /// <summary>This animator's copy of a behaviour of the given type, in any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var list in _behaviours)
            foreach (var behaviour in list)
                if (behaviour is T match) return match;
        return null;
    }
}
