using Platform.Scenes;

namespace Kestrune.Framework.Tests.Banking;

/// <summary>Records the flags an editor-bound event hands it.</summary>
public sealed class FlagRecorder : Component
{
    public List<bool> seen { get; } = [];

    public void Record(bool value) => seen.Add(value);
}
