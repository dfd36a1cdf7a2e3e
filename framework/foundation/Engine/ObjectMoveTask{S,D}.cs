namespace Kestrune.IncrementalEngine;

/// <summary>A trip from one place to another: a timer over the distance that counts down at the mover's speed.</summary>
public class ObjectMoveTask<S, D>(S from, D destination, ISpeedAttribute? movingObject, float distance)
    : Timer(distance, movingObject)
{
    readonly S _from = from;
    readonly D _destination = destination;
    readonly ISpeedAttribute? _movingObject = movingObject;

    public S from => _from;

    public D destination => _destination;

    /// <summary>The mover as a <typeparamref name="T"/>; null without one; an invalid cast for a mover of another type.</summary>
    public T? GetMovingObject<T>() where T : class => (T?)_movingObject;
}
