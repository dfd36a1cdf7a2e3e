namespace Kestrune.Common;

/// <summary>A shared flag, such as the music and sound mute settings.</summary>
public class BoolProperty : Property<bool>
{
}
