namespace Kestrune.Common;

/// <summary>An upgradeable double; starts at level 1.</summary>
[Serializable]
public class UpgradeableDouble : UpgradeableAttribute<ScalableDouble, double>
{
}
