namespace Kestrune.Common.Events;

/// <summary>Forwards a 32-bit integer channel to its response.</summary>
public class IntEventListener : AbstractEventListener<IntEvent, int>
{
}
