using Kestrune.Common;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>What one construction stage needs: one amount per resource.</summary>
[Serializable]
public struct StageCost
{
    [NonNegative] public List<ModifiableCurrency> cost;
}
