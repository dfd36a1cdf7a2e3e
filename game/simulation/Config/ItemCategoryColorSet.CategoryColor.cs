using Platform.Rendering;

namespace Velmora.Core;

public partial class ItemCategoryColorSet
{
    /// <summary>The colour of one resource category.</summary>
    [Serializable]
    public struct CategoryColor
    {
        public ResourceConfig.ItemCategory category;
        public Color color;
    }
}
