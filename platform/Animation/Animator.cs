using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Animation;

/// <summary>
/// Runs a state machine of named states with float parameters: entering a state calls its behaviours'
/// <see cref="StateMachineBehaviour.OnStateEnter"/>, leaving it their <see cref="StateMachineBehaviour.OnStateExit"/>.
/// Time runs while enabled; poses come with the renderer.
/// </summary>
public sealed class Animator : Component
{
    public AnimatorController? controller;

    /// <summary>The state entered first; empty means the controller's first state.</summary>
    public string defaultState = "";

    public float speed = 1f;

    readonly Dictionary<string, float> _floats = [];
    List<StateMachineBehaviour>[] _behaviours = [];
    int _current = -1;
    float _time;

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
    }

    protected override void Update() => _time += Time.deltaTime * speed;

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
        if (_current >= 0)
        {
            var leaving = Info(controller!.states[_current]);
            foreach (var behaviour in BehavioursOf(_current)) Guarded(() => behaviour.OnStateExit(this, leaving, 0));
        }
        Enter(index);
    }

    void Enter(int index)
    {
        _current = index;
        _time = 0f;
        var entered = Info(controller!.states[index]);
        foreach (var behaviour in BehavioursOf(index)) Guarded(() => behaviour.OnStateEnter(this, entered, 0));
    }

    IReadOnlyList<StateMachineBehaviour> BehavioursOf(int index) => index < _behaviours.Length ? _behaviours[index] : [];

    AnimatorStateInfo Info(AnimatorState state) =>
        new(state.name, state.length, state.loop, state.length > 0f ? _time / state.length : 1f);

    void Guarded(Action call)
    {
        try { call(); }
        catch (Exception e) { Log.Exception(e, this); }
    }

    public void SetFloat(string parameter, float value) => _floats[parameter] = value;

    public float GetFloat(string parameter) => _floats.GetValueOrDefault(parameter);

    /// <summary>This animator's copy of a behaviour of the given type, in any state.</summary>
    public T? GetBehaviour<T>() where T : StateMachineBehaviour
    {
        foreach (var list in _behaviours)
            foreach (var behaviour in list)
                if (behaviour is T match) return match;
        return null;
    }
}
