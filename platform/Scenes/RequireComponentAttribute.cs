namespace Platform.Scenes;

/// <summary>Components of these types are added to the object, when missing, before this component wakes.</summary>
[AttributeUsage(AttributeTargets.Class, Inherited = true, AllowMultiple = true)]
public sealed class RequireComponentAttribute : Attribute
{
    public RequireComponentAttribute(Type type) => types = [type];
    public RequireComponentAttribute(Type type, Type type2) => types = [type, type2];
    public RequireComponentAttribute(Type type, Type type2, Type type3) => types = [type, type2, type3];

    public IReadOnlyList<Type> types { get; }
}
