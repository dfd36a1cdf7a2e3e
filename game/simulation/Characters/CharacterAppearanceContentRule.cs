/*
 * Checks scenes and templates in two passes over the same document list and reports problems
 * through the error collector, so one run can list many. The first pass goes through the ethnicity
 * handlers and records, per shared choice, the expected number of appearances and where that
 * number came from. The second walks each object tree recursively, compares every character's
 * table with the recorded number and then checks the table's entries. The dictionary of counts is
 * what links the passes, so the first must finish before the second starts.
 */
using Kestrune.Common;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Every character's appearance table has one entry per ethnicity, and each entry puts a material into a slot its
/// renderer has: a short table leaves a character undressed for a choice the screens offer, and a slot past the end
/// is skipped in the game. The ethnicities are those of the handler's first portrait character, which the selection
/// screen draws; for a shared choice no handler sets, the first table found sets the count.
/// </summary>
public sealed class CharacterAppearanceContentRule : IContentRule
{
    static readonly string s_component = $"component {typeof(CharacterAppearance).FullName}";

    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        var documents = content.scenes.Concat(content.templates).ToList();
        var counts = new Dictionary<IntegerProperty, (int count, string where)>();
        // Handlers of all documents are counted before any character is checked, because a
        // character may sit in an earlier document than the handler that sets its choice.
        foreach (var document in documents)
            foreach (var root in document.roots)
                foreach (var handler in root.GetComponentsInChildren<EthnicityHandler>(includeInactive: true))
                    CountEthnicities(handler, document.file, counts, errors);
        foreach (var document in documents)
            foreach (var root in document.roots) Check(root, "/" + root.name, document.file, counts, errors);
    }

    static void CountEthnicities(EthnicityHandler handler, string file, Dictionary<IntegerProperty, (int, string)> counts, ContentErrors errors)
    {
        // The first handler to record a count for a choice wins; scenes come before templates in
        // the list.
        if (handler.selectedEthnicity is not { } choice || counts.ContainsKey(choice)) return;
        var portrait = handler.FindPortraitCharacter();
        if (portrait is null)
        {
            errors.Add(file, PathOf(handler.sceneObject), $"component {typeof(EthnicityHandler).FullName}: no portrait set-up holds a character appearance, so there are no ethnicities to choose");
            // No count is recorded here, so a later handler of the same choice, or else the first
            // character table met, can still set it.
            return;
        }
        counts[choice] = (portrait.appearancesCount, $"{file} {PathOf(portrait.sceneObject)}");
    }

    static void Check(SceneObject obj, string path, string file, Dictionary<IntegerProperty, (int count, string where)> counts, ContentErrors errors)
    {
        // Looks at this object only; the recursion below reaches the children, which keeps the
        // reported path that of the object holding the component.
        foreach (var character in obj.GetComponents<CharacterAppearance>())
        {
            if (character.selectedEthnicity is not { } choice)
            {
                errors.Add(file, path, $"{s_component}: a character needs the shared ethnicity choice (_selectedEthnicity)");
                continue;
            }
            if (!counts.TryGetValue(choice, out var expected)) counts[choice] = expected = (character.appearancesCount, $"{file} {path}");
            // The zero test catches an empty table that set the count itself: 0 against 0 would
            // otherwise match.
            if (character.appearancesCount != expected.count || expected.count == 0)
                errors.Add(file, path + "/_appearances",
                    $"{s_component}: {character.appearancesCount} appearance(s), but {choice.name} has {expected.count} ethnicities (set by {expected.where}); give one per ethnicity");
            for (int i = 0; i < character.appearancesCount; i++) CheckEntry(character.appearances[i], $"{path}/_appearances/{i}", file, errors);
        }
        foreach (var child in obj.children) Check(child, path + "/" + child.name, file, counts, errors);
    }

    static void CheckEntry(CharacterAppearance.AppearanceData entry, string path, string file, ContentErrors errors)
    {
        if (entry.material is null) errors.Add(file, path + "/material", $"{s_component}: an appearance needs its material");
        var renderers = entry.renderers ?? [];
        if (renderers.Length == 0) errors.Add(file, path + "/renderers", $"{s_component}: an appearance needs at least one renderer to dress");
        for (int k = 0; k < renderers.Length; k++)
        {
            var info = renderers[k];
            // The unsigned comparison covers both ends: with 2 slots, index 2 fails, and so does
            // -1, which turns into a huge number.
            if (info.renderer is null)
                errors.Add(file, $"{path}/renderers/{k}/renderer", $"{s_component}: a renderer entry needs its renderer");
            else if ((uint)info.materialIndex >= (uint)info.renderer.materialCount)
                errors.Add(file, $"{path}/renderers/{k}/materialIndex",
                    $"{s_component}: materialIndex {info.materialIndex} is outside the {info.renderer.materialCount} material slot(s) of renderer {info.renderer.name}");
        }
    }

    static string PathOf(SceneObject obj)
    {
        var names = new List<string>();
        // Climbs from the object to its root, so the names come out leaf first and are reversed to
        // give the same root-first form as the paths built in Check.
        for (var t = obj.transform; t is not null; t = t.parent) names.Add(t.sceneObject.name);
        names.Reverse();
        return "/" + string.Join("/", names);
    }
}
