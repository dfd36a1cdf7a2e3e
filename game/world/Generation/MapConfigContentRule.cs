using Platform.Serialization;

namespace Velmora.World;

/// <summary>Every map config can be generated: sizes the grid can hold, and terrain shares that give terrain.</summary>
public sealed class MapConfigContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var config in content.assets.FindAll<MapConfig>())
            foreach (var (field, reason) in config.Problems())
                errors.Add(content.FileOf(config), "/" + field, $"map config \"{config.name}\": {field} {reason}");
    }
}
