namespace Platform.Scenes;

/// <summary>
/// Orders creation, enabling, start and updates of a component class relative to others (lower first);
/// classes without it sit at 0. Inherited; a subclass may state its own.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = false)]
public sealed class ExecutionOrderAttribute(int order) : Attribute
{
    public int order { get; } = order;
}
