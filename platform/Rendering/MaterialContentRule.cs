/*
 * Checks each material in a content set and reports nameless or repeated vectors as errors with
 * the file and the path of the entry, carrying on after each so that one run lists them all.
 */
using Platform.Serialization;

namespace Platform.Rendering;

/// <summary>A material's named vectors each have a name, and no name twice (a shader reads one value per name).</summary>
public sealed class MaterialContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var material in content.assets.FindAll<Material>())
        {
            var file = content.FileOf(material);
            // Compares names ordinally, as Material does in its lookup, which returns the first
            // match and so would never reach a second entry's value.
            var seen = new HashSet<string>(StringComparer.Ordinal);
            for (int i = 0; i < material.vectors.Count; i++)
            {
                var name = material.vectors[i].name;
                if (string.IsNullOrEmpty(name))
                    errors.Add(file, $"/_vectors/{i}/name", $"material \"{material.name}\": vector {i} has no name, so no shader can read it");
                else if (!seen.Add(name))
                    errors.Add(file, $"/_vectors/{i}/name", $"material \"{material.name}\": vector \"{name}\" is given twice; give each name once");
            }
        }
    }
}
