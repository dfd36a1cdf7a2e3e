using Platform.Scenes;

namespace Platform.Input;

/// <summary>What every event carries: the event system that sent it.</summary>
public class BaseEventData
{
    public BaseEventData(EventSystem? eventSystem) => this.eventSystem = eventSystem;

    public EventSystem? eventSystem { get; }

    public BaseInputModule? currentInputModule => eventSystem?.currentInputModule;

    public SceneObject? selectedObject => eventSystem?.currentSelectedGameObject;

    /// <summary>Set by a handler that consumed the event.</summary>
    public bool used { get; private set; }

    public void Use() => used = true;

    public void Reset() => used = false;
}
