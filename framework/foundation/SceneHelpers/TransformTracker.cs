using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>Copies another transform's world position and/or rotation to its own, after everything else moved this frame.</summary>
public sealed class TransformTracker : Component
{
    /// <summary>The followed transform.</summary>
    [Serialized] Transform? _transform = null;

    [Serialized] bool _trackPosition = false;

    [Serialized] bool _trackRotation = false;

    protected override void LateUpdate()
    {
        if (_transform is null || !_transform.sceneObject.IsAlive()) return;
        if (_trackPosition && _trackRotation) transform.SetPositionAndRotation(_transform.position, _transform.rotation);
        else if (_trackPosition) transform.position = _transform.position;
        else if (_trackRotation) transform.rotation = _transform.rotation;
    }
}
