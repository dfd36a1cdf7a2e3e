using System.Text.Json;
using Platform.Scenes;
using Platform.Serialization;

namespace Platform.Tests.Serialization;

/// <summary>Helpers for reading content in tests: the test assembly's types are allowed, scene JSON is read as the loader does.</summary>
internal static class ContentTest
{
    public const string SceneFile = "scenes/Test.scene.json";

    public static void AllowTestTypes() => TypeRegistry.RegisterAssembly(typeof(ContentTest).Assembly);

    /// <summary>Builds the dormant roots of a scene document (with the running loop's assets and templates).</summary>
    public static List<SceneObject> ReadScene(string json, ContentErrors errors)
    {
        AllowTestTypes();
        using var document = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        var reader = new ObjectTreeReader(SceneFile, errors);
        var roots = new List<SceneObject>();
        int i = 0;
        foreach (var node in document.RootElement.GetProperty("objects").EnumerateArray())
        {
            if (reader.ReadObject(node, $"/objects/{i++}") is { } root) roots.Add(root);
        }
        reader.ResolveReferences(roots);
        return roots;
    }

    /// <summary>A scene of one root holding the given components (JSON array items), plus a child "Kid" with a Marker.</summary>
    public static string SceneWith(string components) => $$"""
        { "objects": [ {
            "name": "Root",
            "components": [ {{components}} ],
            "children": [ { "name": "Kid", "components": [ { "$type": "Platform.Tests.Serialization.Marker", "note": "kid" } ] } ]
        } ] }
        """;
}
