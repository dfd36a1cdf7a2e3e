using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>Branches on a flag: <see cref="WhenTrue"/> or <see cref="WhenFalse"/>. Designers wire <see cref="Evaluate"/> to another event.</summary>
public class ConditionalBranch : Component
{
    /// <summary>A designer's note on what the branch decides; no code reads it.</summary>
    [Serialized] string _description = "";

    public SceneEvent WhenTrue = new();

    public SceneEvent WhenFalse = new();

    public string description => _description;

    public void Evaluate(bool value)
    {
        if (value) WhenTrue?.Invoke();
        else WhenFalse?.Invoke();
    }
}
