using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// Every map bonus the content places can be placed and paid: each definition of a bonuses generator, and the bonus
/// a designer set on a hand-made map's tile marker. A supply or chest without a pool would be collected for nothing,
/// and a booster definition without boosters would draw a bonus no tile gets.
/// </summary>
public sealed class MapBonusDefinitionContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var generator in content.assets.FindAll<MapBonusesGenerator>())
        {
            var file = content.FileOf(generator);
            for (int i = 0; i < generator.bonuses.Count; i++)
            {
                if (generator.bonuses[i] is not { } definition) continue;
                foreach (var (field, reason) in definition.Problems())
                    errors.Add(file, $"/_bonuses/{i}/{field}", $"map bonuses generator \"{generator.name}\", bonus {i} ({definition}): {field} {reason}");
            }
        }
        foreach (var document in content.scenes.Concat(content.templates))
            foreach (var root in document.roots)
                CheckTree(root, "/" + root.name, document.file, errors);
    }

    static void CheckTree(SceneObject obj, string path, string file, ContentErrors errors)
    {
        foreach (var marker in obj.GetComponents<StaticTile>())
        {
            if (marker.Bonus is not { } definition) continue;
            foreach (var (field, reason) in definition.Problems())
                errors.Add(file, path, $"component {typeof(StaticTile).FullName}: field Bonus/{field}: the {definition} bonus {reason}");
        }
        foreach (var child in obj.children)
            CheckTree(child, path + "/" + child.name, file, errors);
    }
}
