using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>A scene or template file and the dormant object trees built from it.</summary>
public sealed record ContentDocument(string name, string file, IReadOnlyList<SceneObject> roots);
