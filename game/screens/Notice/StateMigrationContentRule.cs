using Kestrune.Common.Persistence;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Util;

/// <summary>
/// Every state-migration handler in the scenes and templates names its old state by a bare file name that no save
/// file of the content ever writes: not a serializer's file, nor its backups, set-aside or temporary copies, which
/// all begin with the file's name and a dot. The handler deletes the file it finds, so a wrong name loses a save.
/// It also names the compensation pool it pays from.
/// </summary>
public sealed class StateMigrationContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        var documents = content.scenes.Concat(content.templates).ToList();
        var saveNames = documents
            .SelectMany(d => d.roots)
            .SelectMany(r => r.GetComponentsInChildren<ObjectSerializer>(includeInactive: true))
            .Select(s => s.fileName)
            .Where(n => n.Length > 0)
            .Distinct(StringComparer.Ordinal)
            .ToList();
        foreach (var document in documents)
            foreach (var root in document.roots)
                CheckTree(root, "/" + root.name, document.file, saveNames, errors);
    }

    static void CheckTree(SceneObject obj, string path, string file, List<string> saveNames, ContentErrors errors)
    {
        foreach (var handler in obj.GetComponents<StateMigrationHandler>())
        {
            if (FindProblem(handler.oldStateName, saveNames) is { } problem)
                errors.Add(file, path, $"component {typeof(StateMigrationHandler).FullName}: field _oldStateName: {problem}");
            // A notice without a pool would resolve the player's lost game for nothing.
            if (handler.compensation is null)
                errors.Add(file, path, $"component {typeof(StateMigrationHandler).FullName}: field _compensation: no reward pool is named, so a claim would pay nothing");
        }
        foreach (var child in obj.children)
            CheckTree(child, path + "/" + child.name, file, saveNames, errors);
    }

    static string? FindProblem(string name, List<string> saveNames)
    {
        if (StateMigrationHandler.FindNameProblem(name) is { } problem) return problem;
        foreach (var saveName in saveNames)
            if (name == saveName || name.StartsWith(saveName + ".", StringComparison.Ordinal))
                return $"\"{name}\" is a name the save file \"{saveName}\" writes (the file, a backup or a set-aside copy); the old state must be a file our save never writes";
        return null;
    }
}
