using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>
/// Matches listed components to an object being built. Adding one may add its [RequireComponent] types first;
/// a later entry of such a type fills that component rather than adding a second.
/// </summary>
internal sealed class ComponentClaims
{
    readonly HashSet<Component> _claimed = [];

    public Component ClaimOrAdd(SceneObject obj, Type type)
    {
        foreach (var existing in obj.components)
        {
            if (existing.GetType() == type && !existing.isDestroyed && _claimed.Add(existing)) return existing;
        }
        var added = obj.AddComponent(type);
        _claimed.Add(added);
        return added;
    }
}
