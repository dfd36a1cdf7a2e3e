namespace Platform.Audio;

/// <summary>The two mixes a source plays into, each with its own volume.</summary>
public enum AudioChannel
{
    Sound = 0,
    Music = 1,
}
