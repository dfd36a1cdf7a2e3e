namespace Kestrune.Common.Events;

/// <summary>A channel carrying a 64-bit integer.</summary>
public class NumberEvent : Event<long>
{
}
