using System.Numerics;
using Platform.Core;
using Platform.Scenes;

namespace Platform.Physics;

/// <summary>A shape on a scene object that rays can hit; enabled colliders on active objects take part.</summary>
public abstract class Collider : Component
{
    protected override void OnEnable() => GameLoop.current?.colliders.Add(this);

    protected override void OnDisable() => GameLoop.current?.colliders.Remove(this);

    /// <summary>The world-space box that holds the shape.</summary>
    public abstract Bounds bounds { get; }

    /// <summary>The nearest hit along the ray within <paramref name="maxDistance"/>, if any.</summary>
    public abstract bool Raycast(Ray ray, float maxDistance, out RaycastHit hit);

    /// <summary>The point of the shape nearest to <paramref name="position"/> (the position itself when inside).</summary>
    public abstract Vector3 ClosestPoint(Vector3 position);
}
