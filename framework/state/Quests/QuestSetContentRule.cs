using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// Identifiers are unique within a set: they key the set's map and the saved records, so a second definition with
/// an identifier already listed is dropped at enable and never offered.
/// </summary>
/// <remarks>
/// The set logs the same text as it drops the repeat; the validator keeps this error, which also gives the place,
/// instead of the logged one.
/// </remarks>
public sealed class QuestSetContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var set in content.assets.FindAll<QuestSet>())
        {
            var first = new Dictionary<string, (BaseQuestDefinition definition, int index)>(StringComparer.Ordinal);
            var listed = set.designerList;
            for (int i = 0; i < listed.Count; i++)
            {
                if (listed[i] is not { } definition) continue;
                if (first.TryAdd(definition.identifier, (definition, i))) continue;
                var (kept, keptAt) = first[definition.identifier];
                var repeat = ReferenceEquals(kept, definition)
                    ? $"lists \"{definition.name}\" again (first at /_quests/{keptAt})"
                    : $"lists \"{definition.name}\" with the identifier of \"{kept.name}\" at /_quests/{keptAt}";
                errors.Add(content.FileOf(set), $"/_quests/{i}",
                    $"Duplicated quest found. Identifier: {definition.identifier} (quest set \"{set.name}\" {repeat}; only the first is offered)");
            }
        }
    }
}
