namespace Platform.Input;

/// <summary>Calls one handler method with the event's data (kept static, so sending allocates nothing).</summary>
public delegate void EventFunction<in THandler>(THandler handler, BaseEventData eventData);
