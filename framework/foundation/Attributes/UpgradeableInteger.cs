namespace Kestrune.Common;

/// <summary>An upgradeable 64-bit integer; starts at level 1.</summary>
[Serializable]
public class UpgradeableInteger : UpgradeableAttribute<ScalableInteger, long>
{
}
