/*
 * Describes one marked property so that it can be filled by reflection on an instance of its
 * class. ResolvePlan calls Create for each marked property and caches the entries per class, so an
 * entry holds no owner and the methods take one on each call. DependencyResolver then skips
 * properties that are not IsEmpty, looks up lookupType, and passes Set a value built to suit the
 * shape. For a single value it tries the matches in order and stores the first one Accepts lets
 * through.
 */
using System.Reflection;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>One [Resolve] property of a class: how to read, test and fill it, worked out once.</summary>
internal sealed class ResolvableProperty
{
    /// <summary>
    /// Single logs an error and stays empty when nothing matches; Array and List then get an empty
    /// collection, which no longer counts as empty and is not looked up again.
    /// </summary>
    public enum Shape { Single, Array, List }

    readonly MethodInfo? _filter;
    readonly Type? _filterParameter;

    ResolvableProperty(PropertyInfo property, ResolveAttribute mark, Shape shape, Type lookupType, MethodInfo? filter)
    {
        this.property = property;
        this.mark = mark;
        this.shape = shape;
        this.lookupType = lookupType;
        _filter = filter;
        // Index 0 exists because FindFilter returns only methods with exactly one parameter.
        _filterParameter = filter?.GetParameters()[0].ParameterType;
    }

    public PropertyInfo property { get; }

    public ResolveAttribute mark { get; }

    public Shape shape { get; }

    /// <summary>The type asked of the resolver: the mark's type, else the property's (element) type.</summary>
    public Type lookupType { get; }

    public string displayName => $"{property.DeclaringType?.Name}.{property.Name}";

    /// <summary>Null, or a reference to something destroyed: either way there is nothing to keep.</summary>
    public bool IsEmpty(object owner) => property.GetValue(owner) switch
    {
        null => true,
        PlatformObject platformObject => platformObject.isDestroyed,
        _ => false,
    };

    public void Set(object owner, object? value) => property.SetValue(owner, value);

    public bool Accepts(object owner, PlatformObject candidate)
    {
        // Tag matching takes precedence over a filter, and an owner that is not a component has no
        // tag to compare, so it accepts every candidate.
        if (mark.matchTag)
            return owner is not Component component || candidate is Component other && other.tag == component.tag;
        if (_filter is null) return true;
        // The type test comes first because Invoke throws on an argument of the wrong type; such a
        // candidate is simply refused.
        return _filterParameter!.IsInstanceOfType(candidate) && _filter.Invoke(owner, [candidate]) is true;
    }

    /// <summary>The entry for a marked property; null (logged) when it can't be filled.</summary>
    public static ResolvableProperty? Create(Type owner, PropertyInfo property, ResolveAttribute mark)
    {
        if (!property.CanRead || !property.CanWrite || property.GetIndexParameters().Length > 0)
        {
            Log.Error($"[Resolve] on {owner.Name}.{property.Name} needs a readable and writable property; it is never resolved.");
            return null;
        }
        var propertyType = property.PropertyType;
        var shape = Shape.Single;
        var lookupType = propertyType;
        if (propertyType.IsSZArray)
        {
            shape = Shape.Array;
            lookupType = propertyType.GetElementType()!;
        }
        else if (ListElement(propertyType) is { } element)
        {
            shape = Shape.List;
            lookupType = element;
        }
        // Replaces only the type searched for; the shape still comes from the property.
        if (mark.type is { } asked) lookupType = asked;

        MethodInfo? filter = null;
        if (!mark.matchTag && !string.IsNullOrEmpty(mark.filterMethodName))
        {
            filter = FindFilter(owner, mark.filterMethodName);
            if (filter is null)
                Log.Warning($"[Resolve] on {owner.Name}.{property.Name} names filter method {mark.filterMethodName}, but {owner.Name} has no non-public instance method of that name taking one candidate and returning bool; every candidate is accepted.");
        }
        return new ResolvableProperty(property, mark, shape, lookupType, filter);
    }

    /// <summary>E for a property a List&lt;E&gt; can be stored in, when it is a generic list type.</summary>
    static Type? ListElement(Type type)
    {
        // IReadOnlyList<Foo> yields Foo, while IEnumerable<Foo> yields null and is treated as a
        // single value.
        if (!type.IsGenericType || type.GetGenericArguments().Length != 1) return null;
        var element = type.GetGenericArguments()[0];
        var list = typeof(List<>).MakeGenericType(element);
        bool isList = type.GetGenericTypeDefinition() == typeof(List<>) || type.GetGenericTypeDefinition() == typeof(IList<>)
            || type.GetGenericTypeDefinition() == typeof(IReadOnlyList<>);
        return isList && type.IsAssignableFrom(list) ? element : null;
    }

    static MethodInfo? FindFilter(Type owner, string name)
    {
        // Reflection on a derived class omits the private methods of its bases, so each level is
        // searched separately, most derived first.
        for (var type = owner; type is not null && type != typeof(object); type = type.BaseType)
        {
            foreach (var method in type.GetMethods(BindingFlags.Instance | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                if (method.Name == name && method.ReturnType == typeof(bool) && method.GetParameters().Length == 1) return method;
        }
        return null;
    }
}
