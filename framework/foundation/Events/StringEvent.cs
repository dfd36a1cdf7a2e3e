namespace Kestrune.Common.Events;

/// <summary>A channel carrying a text.</summary>
public class StringEvent : Event<string>
{
}
