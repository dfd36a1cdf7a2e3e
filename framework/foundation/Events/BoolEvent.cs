namespace Kestrune.Common.Events;

/// <summary>A channel carrying a flag.</summary>
public class BoolEvent : Event<bool>
{
}
