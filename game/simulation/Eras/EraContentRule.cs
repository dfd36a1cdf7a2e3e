using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Eras link up as their controller lists them, the starting era has chapters to fill, every chapter takes at least
/// one claim under a key of its own, and an era that leads on names the population it asks for.
/// </summary>
/// <remarks>
/// The era change follows <c>_nextEra</c> while the first frame walks the controller's list, so the two must agree.
/// Chapter records are keyed by identifier, or by symbol where an older save has it: two chapters sharing either
/// would share a record.
/// </remarks>
public sealed class EraContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes)
            foreach (var root in document.roots) CheckControllers(root, "/" + root.name, content, document.file, errors);
        foreach (var era in content.assets.FindAll<EraDefinition>()) CheckEra(era, content, errors);
        CheckChapters(content, errors);
    }

    static void CheckControllers(SceneObject obj, string path, ContentSet content, string file, ContentErrors errors)
    {
        foreach (var controller in obj.GetComponents<ErasController>()) CheckOrder(controller.eras, path, content, file, errors);
        foreach (var child in obj.children) CheckControllers(child, path + "/" + child.name, content, file, errors);
    }

    static void CheckOrder(IReadOnlyList<EraDefinition> eras, string path, ContentSet content, string file, ContentErrors errors)
    {
        if (eras.Count == 0) return;
        if (eras[0].IsAlive() && !eras[0].isContentReady)
            errors.Add(content.FileOf(eras[0]), "/_chapters", $"era \"{eras[0].name}\" starts the game (listed first at {file}: {path}) but has no chapters to fill");
        for (int i = 0; i < eras.Count; i++)
        {
            var era = eras[i];
            if (!era.IsAlive()) continue;
            var before = i > 0 ? eras[i - 1] : null;
            var after = i + 1 < eras.Count ? eras[i + 1] : null;
            if (!ReferenceEquals(era.previous, before))
                errors.Add(content.FileOf(era), "/_previousEra", $"era \"{era.name}\" names {Describe(era.previous)} before it, but {file}: {path} lists {Describe(before)}");
            // The last listed era may not lead on: the change would enter an era the controller does not hold.
            if (!ReferenceEquals(era.next, after))
                errors.Add(content.FileOf(era), "/_nextEra", $"era \"{era.name}\" names {Describe(era.next)} after it, but {file}: {path} lists {Describe(after)}");
        }
    }

    static void CheckEra(EraDefinition era, ContentSet content, ContentErrors errors)
    {
        var file = content.FileOf(era);
        for (int i = 0; i < era.chapters.Count; i++)
        {
            if (!era.chapters[i].IsAlive()) errors.Add(file, $"/_chapters/{i}", $"era \"{era.name}\" has an empty chapter");
        }
        if (era.next.IsAlive() && !(era.populationTarget > 0 && era.populationTarget.type is not null))
            errors.Add(file, "/_populationTarget", $"era \"{era.name}\" leads on to \"{era.next.name}\" but asks for no population (an amount above 0 with its type), so the next era would never be offered");
    }

    static void CheckChapters(ContentSet content, ContentErrors errors)
    {
        var identifiers = new Dictionary<string, EraChapter>(StringComparer.Ordinal);
        var symbols = new Dictionary<string, EraChapter>(StringComparer.Ordinal);
        foreach (var chapter in content.assets.FindAll<EraChapter>())
        {
            var file = content.FileOf(chapter);
            if (chapter.target < 1)
                errors.Add(file, "/_target", $"chapter \"{chapter.name}\" has target {chapter.target}; a chapter takes at least 1 claim");
            if (!string.IsNullOrEmpty(chapter.identifier) && !identifiers.TryAdd(chapter.identifier, chapter))
                errors.Add(file, "/_identifier", $"chapter \"{chapter.name}\" has the identifier of chapter \"{identifiers[chapter.identifier].name}\"; their saved records would be one");
            if (chapter.symbol.Length > 0 && !symbols.TryAdd(chapter.symbol, chapter))
                errors.Add(file, "/_symbol", $"chapter \"{chapter.name}\" has the symbol \"{chapter.symbol}\" of chapter \"{symbols[chapter.symbol].name}\"; an older save keys records by symbol");
        }
    }

    static string Describe(EraDefinition? era) => era.IsAlive() ? $"\"{era.name}\"" : "none";
}
