namespace Kestrune.Common.Events;

/// <summary>Forwards a 64-bit integer channel to its response.</summary>
public class NumberEventListener : AbstractEventListener<NumberEvent, long>
{
}
