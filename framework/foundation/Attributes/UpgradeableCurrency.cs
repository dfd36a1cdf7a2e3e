using Kestrune.Common.Economy;

namespace Kestrune.Common;

/// <summary>An upgradeable amount, valued and priced in scalable amounts; starts at level 1.</summary>
[Serializable]
public class UpgradeableCurrency : UpgradeableAttribute<ScalableCurrency, currency>
{
}
