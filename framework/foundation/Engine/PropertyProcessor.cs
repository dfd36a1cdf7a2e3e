namespace Kestrune.IncrementalEngine;

/// <summary>
/// An engine object that moves amounts into or out of one property at the rate its subclass gives, never more than
/// the property can take or give.
/// </summary>
public abstract class PropertyProcessor(IncrementalProperty property) : EngineObject, IPropertyProcessor, IPowerAttribute
{
    // Field initializers run before the base constructor queues the object, so a bad call leaves nothing behind.
    readonly IncrementalProperty _property = property ?? throw new ArgumentNullException(nameof(property));

    public virtual IncrementalProperty property => _property;

    public IncrementalProperty GetCarryProperty() => property;

    public virtual quark GetProcessAmountInTime(float deltaTime, DataDirection direction)
    {
        double amount = power * deltaTime;
        // A negative or undefined rate moves nothing; as a quark it would wrap into a huge amount.
        if (!(amount > 0d)) return quark.zero;
        var limit = direction == DataDirection.Push ? property.remaining : property.fill;
        return quark.Min(amount, limit);
    }

    public virtual quark Process(quark amount, DataDirection direction) =>
        direction == DataDirection.Push ? property.Increment(amount) : property.Decrement(amount);

    public abstract double power { get; }

    public virtual IPropertyProcessor GetPropertyProcessor() => this;

    public override string ToString() => $"{GetType().Name} carrying {property}";
}
