using Kestrune.Common;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>The config of one era: which era it is, its shown name and how far it has come.</summary>
public class EraDefinition : ConfigBase
{
    public Era era;

    /// <summary>The era's name as the player reads it.</summary>
    public LocalizableString eraName;

    [Serialized] EraStage _stage = EraStage.None;

    /// <summary>Above <see cref="EraStage.None"/> the era has been reached.</summary>
    public EraStage stage
    {
        get => _stage;
        set => _stage = value;
    }

    public bool isReached => _stage > EraStage.None;
}
