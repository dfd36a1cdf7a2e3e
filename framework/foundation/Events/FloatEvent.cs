namespace Kestrune.Common.Events;

/// <summary>A channel carrying a float.</summary>
public class FloatEvent : Event<float>
{
}
