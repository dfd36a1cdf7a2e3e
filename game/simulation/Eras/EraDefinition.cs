using Kestrune.Common;
using Platform.Core;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// The config of one era: which era it is, its shown name, its discovery tree, and the buildings and resources it
/// introduces. Its stage (not reached, ongoing, over) is run-time state that only rises.
/// </summary>
public class EraDefinition : ConfigBase
{
    [Serialized] Era _era = default;

    /// <summary>The era's name as the player reads it.</summary>
    [Serialized] LocalizableString _eraName = default;

    /// <summary>The era's discovery tree.</summary>
    [Serialized] List<Discovery> _discoveries = [];

    /// <summary>The buildings the era introduces.</summary>
    [Serialized] List<BuildingConfig> _buildings = [];

    /// <summary>The resources the era introduces.</summary>
    [Serialized] List<ResourceConfig> _resources = [];

    EraStage _eraStage;

    public Era era => _era;

    public string eraName => _eraName.localizedString;

    public IReadOnlyList<Discovery> discoveries => _discoveries;

    public IReadOnlyList<BuildingConfig> buildings => _buildings;

    public IReadOnlyList<ResourceConfig> resources => _resources;

    public EraStage status => _eraStage;

    /// <summary>The era has been reached.</summary>
    public bool isDiscovered => _eraStage > EraStage.None;

    public bool isOngoing => _eraStage == EraStage.Ongoing;

    public bool isOver => _eraStage == EraStage.Over;

    public bool isPrehistoric => _era == Era.PrehistoricAge;

    /// <summary>Moves the era on to a later stage; a lower or the same stage is refused with a warning.</summary>
    public void EnterStage(EraStage stage)
    {
        if (stage <= _eraStage)
        {
            Log.Warning($"You cannot set stage {stage} that is lower than current {_eraStage}", this);
            return;
        }
        _eraStage = stage;
    }

    protected override void OnReset()
    {
        base.OnReset();
        _eraStage = EraStage.None;
    }
}
