using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Every sound has a clip (a player logs an error for each raise of one without) and a pitch range that is one:
/// <c>PitchMin</c> at most <c>PitchMax</c>.
/// </summary>
public sealed class SoundDefinitionContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var sound in content.assets.FindAll<SoundDefinition>())
        {
            if (sound.Clip is null)
                errors.Add(content.FileOf(sound), "/Clip", $"sound \"{sound.name}\" has no clip");
            if (sound.PitchMin > sound.PitchMax)
                errors.Add(content.FileOf(sound), "/PitchMin", $"sound \"{sound.name}\": PitchMin {sound.PitchMin} is above PitchMax {sound.PitchMax}");
        }
    }
}
