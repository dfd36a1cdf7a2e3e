using Platform.Serialization;
using Platform.Tests.Assets;

namespace Platform.Tests.Serialization;

/// <summary>A content rule found by the validator on its own, because its assembly was handed in.</summary>
public sealed class NegativeCostRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        foreach (var building in content.assets.FindAll<Building>())
            if (building.cost < 0) errors.Add(content.FileOf(building), "/cost", "a cost is never negative");
    }
}
