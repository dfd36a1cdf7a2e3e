using System.Text.Json.Serialization;
using Kestrune.Common.Persistence;

namespace Kestrune.Common.Quests;

/// <summary>
/// The saved progress of one quest controller's factories, by definition identifier, and their shared renewal
/// deadline (<see cref="Timeout"/>, local date-time ticks, 0 for none).
/// </summary>
/// <remarks>An objective factory's store may stand where a plain one is declared (the game state's list); it is written with "$type".</remarks>
[KnownSaveType(typeof(ObjectiveQuestStateCollection))]
public class QuestStateCollection : KeyValueState<string, QuestState>, ICollectionPersistable<QuestState>
{
    [JsonInclude]
    public long Timeout { get; set; }

    public override bool isEmpty => Count == 0 && Timeout == 0;

    public override void Reset()
    {
        base.Reset();
        Timeout = 0;
    }

    /// <summary>The state under the record's identifier, else under the first stored key that begins with it.</summary>
    public QuestState GetState(IPersistable<QuestState> persistable)
    {
        // Every report saves a record this way: a key stored whole is found with one lookup.
        var identifier = StateKeys.IdentifierOf(persistable);
        return TryGetState(identifier, out var stored) ? stored : GetState(StateKeys.ChooseByPrefix(this, identifier));
    }
}
