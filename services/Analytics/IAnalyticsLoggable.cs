namespace Kestrune.Analytics;

/// <summary>
/// Something that can be logged as one analytics event: the event's name, and the value of its one parameter,
/// "itemName".
/// </summary>
public interface IAnalyticsLoggable
{
    string GetEventName();

    string GetEventValue();
}
