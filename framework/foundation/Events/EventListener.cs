namespace Kestrune.Common.Events;

/// <summary>Answers an argument-less channel with its response.</summary>
public class EventListener : AbstractEventListener<Event>
{
}
