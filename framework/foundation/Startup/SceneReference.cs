using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>A scene named in data by its file path; <see cref="SceneName"/> is what the scene manager loads.</summary>
[Serializable]
public class SceneReference
{
    const string SceneFileSuffix = ".scene.json";

    // Content writes this key, so the field keeps the name.
#pragma warning disable IDE1006
    [Serialized] string m_ScenePath = "";
#pragma warning restore IDE1006

    public SceneReference() { }

    public SceneReference(string scenePath) => m_ScenePath = scenePath ?? "";

    public string scenePath => m_ScenePath;

    /// <summary>The path's file name without folders and extension; empty when no scene is set.</summary>
    public string SceneName
    {
        get
        {
            var file = Path.GetFileName(m_ScenePath);
            // Scene files carry a double extension; a bare name has none.
            return file.EndsWith(SceneFileSuffix, StringComparison.Ordinal)
                ? file[..^SceneFileSuffix.Length]
                : Path.GetFileNameWithoutExtension(file);
        }
    }

    public override string ToString() => SceneName;
}
