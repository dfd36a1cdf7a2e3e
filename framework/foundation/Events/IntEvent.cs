namespace Kestrune.Common.Events;

/// <summary>A channel carrying a 32-bit integer.</summary>
public class IntEvent : Event<int>
{
}
