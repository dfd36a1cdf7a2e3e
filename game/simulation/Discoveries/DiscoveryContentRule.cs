using Kestrune.Common;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every discovery has a price for its first level (the badge and the research screen read it), and its parents are
/// set and are not the discovery itself.
/// </summary>
public sealed class DiscoveryContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var discovery in content.assets.FindAll<Discovery>())
        {
            var file = content.FileOf(discovery);
            if (discovery.GetLevelCost(1) is not { Length: > 0 })
                errors.Add(file, "/_boost/_upgradeCost", $"discovery \"{discovery.name}\" has no level cost; every discovery needs a price");
            var parents = discovery.parentDiscoveries;
            for (int i = 0; i < parents.Count; i++)
            {
                if (!parents[i].IsAlive())
                    errors.Add(file, $"/_parentDiscoveries/{i}", $"discovery \"{discovery.name}\" has an empty parent");
                else if (ReferenceEquals(parents[i], discovery))
                    errors.Add(file, $"/_parentDiscoveries/{i}", $"discovery \"{discovery.name}\" is its own parent, so it can never be researched");
            }
        }
    }
}
