namespace Platform.Input;

/// <summary>Called when the press on the object was taken away (a canceled touch carries its pointer data).</summary>
public interface ICancelHandler : IEventSystemHandler
{
    void OnCancel(BaseEventData eventData);
}
