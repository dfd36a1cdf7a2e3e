namespace Velmora.Core;

public partial class ResourceConfig
{
    /// <summary>How rare a resource is; resources sort by it. Saved and styled by name, numbered for order.</summary>
    public enum ItemCategory
    {
        Common = 0,
        Uncommon = 1,
        Rare = 2,
        Artifact = 3,
        Luxury = 4,
        Special = 5,
    }
}
