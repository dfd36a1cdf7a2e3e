namespace Kestrune.Common.Events;

/// <summary>Forwards a text channel to its response.</summary>
public class StringEventListener : AbstractEventListener<StringEvent, string>
{
}
