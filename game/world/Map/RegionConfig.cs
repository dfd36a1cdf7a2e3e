using Kestrune.Common;

namespace Velmora.World;

/// <summary>A region's designer data. Only its name for now; prices and era locks arrive with territory.</summary>
public class RegionConfig : ConfigBase
{
    /// <summary>The name shown for the region.</summary>
    public string RegionName = "";
}
