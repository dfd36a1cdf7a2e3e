using Platform.Events;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common.Events;

/// <summary>Passes a flag on negated; designers wire <see cref="Evaluate"/> to another event.</summary>
public class BoolTriggerInverter : Component
{
    [Serialized] SceneEvent<bool>? _onInvertedTrigger = new();

    public SceneEvent<bool> onInvertedTrigger => _onInvertedTrigger ??= new();

    public void Evaluate(bool value) => onInvertedTrigger.Invoke(!value);
}
