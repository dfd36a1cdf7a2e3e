using Platform.Core;
using Platform.Scenes;

namespace Platform.Input;

/// <summary>
/// Sends events to the nearest enabled handler on an object or its ancestors. A failing handler is logged with
/// its component and the send goes on as handled.
/// </summary>
public static class ExecuteEvents
{
    public static readonly EventFunction<IPointerDownHandler> pointerDownHandler = static (h, d) => h.OnPointerDown((PointerEventData)d);
    public static readonly EventFunction<IPointerUpHandler> pointerUpHandler = static (h, d) => h.OnPointerUp((PointerEventData)d);
    public static readonly EventFunction<IPointerClickHandler> pointerClickHandler = static (h, d) => h.OnPointerClick((PointerEventData)d);
    public static readonly EventFunction<IPointerEnterHandler> pointerEnterHandler = static (h, d) => h.OnPointerEnter((PointerEventData)d);
    public static readonly EventFunction<IPointerExitHandler> pointerExitHandler = static (h, d) => h.OnPointerExit((PointerEventData)d);
    public static readonly EventFunction<IBeginDragHandler> beginDragHandler = static (h, d) => h.OnBeginDrag((PointerEventData)d);
    public static readonly EventFunction<IDragHandler> dragHandler = static (h, d) => h.OnDrag((PointerEventData)d);
    public static readonly EventFunction<IEndDragHandler> endDragHandler = static (h, d) => h.OnEndDrag((PointerEventData)d);
    public static readonly EventFunction<IScrollHandler> scrollHandler = static (h, d) => h.OnScroll((PointerEventData)d);
    public static readonly EventFunction<ICancelHandler> cancelHandler = static (h, d) => h.OnCancel(d);
    public static readonly EventFunction<ISelectHandler> selectHandler = static (h, d) => h.OnSelect(d);
    public static readonly EventFunction<IDeselectHandler> deselectHandler = static (h, d) => h.OnDeselect(d);

    /// <summary>The object of the nearest enabled <typeparamref name="THandler"/> on <paramref name="target"/> or its ancestors.</summary>
    public static SceneObject? GetEventHandler<THandler>(SceneObject? target) where THandler : class, IEventSystemHandler =>
        target.IsAlive() && target.FindHandler<THandler>() is Component handler ? handler.sceneObject : null;

    /// <summary>Sends to the nearest handler up the hierarchy; returns the object that handled it, or null.</summary>
    public static SceneObject? ExecuteHierarchy<THandler>(SceneObject? target, BaseEventData eventData, EventFunction<THandler> function)
        where THandler : class, IEventSystemHandler
    {
        if (!target.IsAlive() || target.FindHandler<THandler>() is not { } handler) return null;
        var component = (Component)(object)handler;
        try
        {
            function(handler, eventData);
        }
        catch (Exception e)
        {
            Log.Error($"{typeof(THandler).Name} of {component.GetType().Name} on {component.name} failed: {e}", component);
        }
        return component.sceneObject;
    }
}
