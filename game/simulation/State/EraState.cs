using System.Text.Json.Serialization;
using Kestrune.Common.Economy;
using Kestrune.Common.Persistence;

namespace Velmora.Core;

/// <summary>
/// One era's saved stage ("state") and chapter index ("r"), with its discoveries' timers as elements, keyed by
/// identifier (or by the discovery's asset name in older saves).
/// </summary>
public class EraState : KeyValueState<string, TimedBoosterState>, ICollectionPersistable<TimedBoosterState>
{
    [JsonInclude, JsonPropertyName("state")]
    public EraStage Stage { get; set; }

    [JsonInclude, JsonPropertyName("r")]
    public int ChapterIndex { get; set; }

    public override bool isEmpty => Count == 0 && Stage == EraStage.None;

    public override void Reset()
    {
        base.Reset();
        Stage = EraStage.None;
        ChapterIndex = 0;
    }

    public TimedBoosterState GetState(IPersistable<TimedBoosterState> persistable) => GetState(KeyOf(persistable));

    /// <summary>The discovery's key here: its asset name when an older save keyed it so, else its identifier.</summary>
    public string KeyOf(IPersistable<TimedBoosterState> persistable)
    {
        ArgumentNullException.ThrowIfNull(persistable);
        return StateKeys.Choose(this, StateKeys.AssetNameOf(persistable), StateKeys.IdentifierOf(persistable));
    }
}
