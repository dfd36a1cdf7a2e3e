using Platform.Core;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// Runs the input module once per frame and keeps the selected object. With several event systems enabled, the
/// first one enabled is <see cref="current"/> and the only one that processes input.
/// </summary>
public class EventSystem : Component
{
    static readonly PerLoop<List<EventSystem>> s_systems = new(() => []);

    readonly List<BaseInputModule> _modules = [];
    SceneObject? _selected;
    bool _selecting;
    BaseEventData? _selectionData;

    /// <summary>How far (pixels) a press must move before it drags; past it the press can no longer click.</summary>
    public int pixelDragThreshold = 5;

    public static EventSystem? current
    {
        get => s_systems.valueOrDefault is { Count: > 0 } systems ? systems[0] : null;
        set
        {
            var systems = s_systems.value;
            if (value is null || !systems.Remove(value)) return;
            systems.Insert(0, value);
        }
    }

    /// <summary>The selected object; reads as null once it is destroyed.</summary>
    public SceneObject? currentSelectedGameObject => _selected.IsAlive() ? _selected : null;

    public bool alreadySelecting => _selecting;

    /// <summary>The first enabled module on this object.</summary>
    public BaseInputModule? currentInputModule => _modules.Count > 0 ? _modules[0] : null;

    /// <summary>
    /// Selects <paramref name="selected"/> (null clears): the nearest deselect handler of the old selection hears of
    /// it first, then the nearest select handler of the new one. Selecting from inside a select handler is refused.
    /// </summary>
    public void SetSelectedGameObject(SceneObject? selected, BaseEventData? eventData = null)
    {
        if (_selecting)
        {
            Log.Error($"Can't select {selected?.name ?? "nothing"} while {name} is already selecting an object.", this);
            return;
        }
        var previous = currentSelectedGameObject;
        if (previous == selected) return;
        _selecting = true;
        try
        {
            var data = eventData ?? SelectionData();
            ExecuteEvents.ExecuteHierarchy(previous, data, ExecuteEvents.deselectHandler);
            _selected = selected;
            ExecuteEvents.ExecuteHierarchy(selected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    // One record reused for selections made by code, so selecting allocates nothing after the first time.
    BaseEventData SelectionData()
    {
        _selectionData ??= new BaseEventData(this);
        _selectionData.Reset();
        return _selectionData;
    }

    internal void AddModule(BaseInputModule module)
    {
        if (!_modules.Contains(module)) _modules.Add(module);
    }

    internal void RemoveModule(BaseInputModule module) => _modules.Remove(module);

    protected override void OnEnable() => s_systems.value.Add(this);

    protected override void OnDisable() => s_systems.value.Remove(this);

    protected override void Update()
    {
        if (current != this) return;
        currentInputModule?.Process();
    }
}
