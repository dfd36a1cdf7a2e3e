using Kestrune.Common;
using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>The colour the screens give each resource category.</summary>
public partial class ItemCategoryColorSet : ConfigBase
{
    [Serialized] CategoryColor[] _categoryColors = [];

    /// <summary>The colour of the first entry of the category.</summary>
    /// <exception cref="KeyNotFoundException">The set has no entry for the category.</exception>
    public Color GetCategoryColor(ResourceConfig.ItemCategory category)
    {
        foreach (var entry in _categoryColors)
            if (entry.category == category) return entry.color;
        throw new KeyNotFoundException($"Colour set {name} has no colour for category {category}");
    }
}
