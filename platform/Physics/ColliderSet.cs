namespace Platform.Physics;

/// <summary>The enabled colliders of a game loop, so a ray cast never searches the scenes.</summary>
public sealed class ColliderSet
{
    readonly List<Collider> _colliders = [];

    public int count => _colliders.Count;

    internal void Add(Collider collider)
    {
        if (!_colliders.Contains(collider)) _colliders.Add(collider);
    }

    internal void Remove(Collider collider) => _colliders.Remove(collider);

    /// <summary>The nearest hit of the ray on an enabled collider whose object's layer is in the mask.</summary>
    public bool Raycast(Ray ray, out RaycastHit hit, float maxDistance = float.PositiveInfinity, int layerMask = Physics.AllLayers)
    {
        hit = default;
        bool found = false;
        foreach (var collider in _colliders)
        {
            if (collider.isDestroyed || (layerMask & (1 << collider.sceneObject.layer)) == 0) continue;
            if (collider.Raycast(ray, found ? hit.distance : maxDistance, out var candidate) && (!found || candidate.distance < hit.distance))
            {
                hit = candidate;
                found = true;
            }
        }
        return found;
    }
}
