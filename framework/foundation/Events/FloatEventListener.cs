namespace Kestrune.Common.Events;

/// <summary>Forwards a float channel to its response.</summary>
public class FloatEventListener : AbstractEventListener<FloatEvent, float>
{
}
