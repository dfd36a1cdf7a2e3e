using Platform.Scenes;

namespace Platform.Input;

/// <summary>Turns device input into events; the event system on the same object calls <see cref="Process"/> once per frame.</summary>
[RequireComponent(typeof(EventSystem))]
public abstract class BaseInputModule : Component
{
    EventSystem? _eventSystem;

    /// <summary>The event system on this object (looked up once: the module can't work without it).</summary>
    public EventSystem eventSystem => _eventSystem ??= GetComponent<EventSystem>()
        ?? throw new InvalidOperationException($"Input module {GetType().Name} on {name} has no event system on its object.");

    public virtual void Process() { }

    protected override void OnEnable() => eventSystem.AddModule(this);

    protected override void OnDisable() => eventSystem.RemoveModule(this);
}
