using System.Globalization;
using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>
/// A definition can be offered and asks for something at every level: a maximum level of at least 2 (a definition
/// is offered at levels 1 to maximum − 1, so below 2 never), and a target above 0 at each level up to the maximum
/// (a target of 0 or less is complete the moment it is offered).
/// </summary>
public sealed class QuestDefinitionContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var definition in content.assets.FindAll<BaseQuestDefinition>())
        {
            var file = content.FileOf(definition);
            if (definition.maxLevel < 2)
                errors.Add(file, "/_maxLevel", $"quest definition \"{definition.name}\" has maximum level {definition.maxLevel}; it is offered at levels 1 to maximum − 1, so below 2 it is never offered");
            // One message per definition: the first level whose target fails says what is wrong with the scale.
            for (int level = 1; level <= Math.Max(1, definition.maxLevel); level++)
            {
                var target = definition.TargetValueAt(level);
                if (target.value > 0) continue;
                errors.Add(file, "/_target", $"quest definition \"{definition.name}\" has target {target.value.ToString(CultureInfo.InvariantCulture)} at level {level}; a target of 0 or less is complete as soon as it is offered");
                break;
            }
        }
    }
}
