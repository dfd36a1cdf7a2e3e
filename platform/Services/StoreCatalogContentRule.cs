using Platform.Serialization;

namespace Platform.Services;

/// <summary>Every catalogue item can be sold: an id, once; a known type; a decimal price.</summary>
public sealed class StoreCatalogContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var catalog in content.assets.FindAll<StoreCatalog>())
            foreach (var (index, problem) in catalog.Problems())
                errors.Add(content.FileOf(catalog), $"/items/{index}", $"store catalogue \"{catalog.name}\": {problem}");
    }
}
