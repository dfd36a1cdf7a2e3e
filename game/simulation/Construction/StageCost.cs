using Kestrune.Common;

namespace Velmora.Core;

/// <summary>What one construction stage needs: one amount per resource.</summary>
[Serializable]
public struct StageCost
{
    public List<ModifiableCurrency> cost;
}
