using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Animation;

/// <summary>
/// Runs a state machine of named states: bool, float and trigger parameters drive the controller's transitions;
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

    readonly Dictionary<string, float> _floats = [];
    readonly Dictionary<string, bool> _bools = [];
    readonly HashSet<string> _triggers = [];
    List<StateMachineBehaviour>[] _behaviours = [];
    int _current = -1;
    float _time;

    // Per clip, the transforms its curves drive, bound once; and the pose each had before any clip moved it, so
    // leaving a state puts back what the next state's clip doesn't drive (a faint tilt doesn't outlive the faint).
    readonly Dictionary<AnimationClip, Transform?[]> _bindings = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<Transform, RestPose> _restPoses = new(ReferenceEqualityComparer.Instance);
    Transform?[] _currentTargets = [];

    // Per clip, the last rotation each curve produced, so an unchanged angle is not turned into a quaternion again.
    readonly Dictionary<AnimationClip, AnimationClip.RotationCache[]> _rotationCaches = new(ReferenceEqualityComparer.Instance);
    AnimationClip.RotationCache[] _currentRotations = [];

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
        if (controller is null || _current < 0) return;
        if (!_settled || !ReferenceEquals(_settledController, controller) || _settledTransitionCount != controller.transitions.Count)
            TakeTransition();
        var state = controller.states[_current];
        float multiplier = string.IsNullOrEmpty(state.speedParameter) ? 1f : GetFloat(state.speedParameter);
        _time += Time.deltaTime * speed * multiplier;
        Sample();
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
        if (controller!.states[index].clip is { } clip)
        {
            _currentTargets = BindingOf(clip);
            _currentRotations = RotationCacheOf(clip);
        }
        else
        {
            _currentTargets = [];
            _currentRotations = [];
        }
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
                AnimatorConditionMode.Greater => GetFloat(c.parameter) > c.threshold,
                AnimatorConditionMode.Less => GetFloat(c.parameter) < c.threshold,
                _ => false,
            };
            if (!holds) return false;
        }
        return true;
    }

    void Sample()
    {
        if (controller is null || _current < 0 || controller.states[_current].clip is not { } clip) return;
        clip.Sample(_time, _currentTargets, _currentRotations);
    }

    Transform?[] BindingOf(AnimationClip clip)
    {
        if (_bindings.TryGetValue(clip, out var targets)) return targets;
        targets = clip.Bind(sceneObject);
        for (int i = 0; i < targets.Length; i++)
        {
            if (targets[i] is not { } target)
            {
                Log.Warning($"Animator {name}: clip {clip.name} drives {clip.curves[i].path}, which {sceneObject.name} has no child at.", this);
                continue;
            }
            _restPoses.TryAdd(target, new RestPose(target.localPosition, target.localRotation, target.localScale));
        }
        _bindings[clip] = targets;
        return targets;
    }

    AnimationClip.RotationCache[] RotationCacheOf(AnimationClip clip)
    {
        if (_rotationCaches.TryGetValue(clip, out var cache) && cache.Length == clip.curves.Count) return cache;
        cache = new AnimationClip.RotationCache[clip.curves.Count];
        _rotationCaches[clip] = cache;
        return cache;
    }

    void RestoreRestPoses()
    {
        foreach (var target in _currentTargets)
        {
            if (target is null || !_restPoses.TryGetValue(target, out var rest)) continue;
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
    }

    public float GetFloat(string parameter) => _floats.GetValueOrDefault(parameter);

    public void SetBool(string parameter, bool value)
    {
        if (GetBool(parameter) != value) _settled = false;
        _bools[parameter] = value;
    }

    public bool GetBool(string parameter) => _bools.GetValueOrDefault(parameter);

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
