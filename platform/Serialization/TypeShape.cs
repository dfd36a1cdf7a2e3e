/*
 * Sorts each .NET type into one ValueKind and keeps the facts a reader needs to handle it: its
 * element shape, integer size, field plan and whether it can be constructed. Callers go through
 * Of, which caches one shape per type; the constructor classifies the type and asks Of for the
 * element's shape in turn. ValueReader and RangeCheck then switch on kind instead of inspecting
 * types again.
 */
using System.Collections.Concurrent;
using System.Numerics;
using System.Reflection;
using Platform.Assets;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>What the serializer knows about one type, worked out once and cached.</summary>
internal sealed class TypeShape
{
    /// <summary>
    /// Shared by all threads. GetOrAdd may run the constructor twice in a race, but callers get the
    /// one shape that was stored.
    /// </summary>
    static readonly ConcurrentDictionary<Type, TypeShape> s_shapes = new();

    FieldPlan? _plan;
    Type? _listType;

    /// <summary>
    /// Element shapes are resolved by recursion that ends because an element type is simpler than
    /// its container: List&lt;int[]&gt; leads to int[], then to int.
    /// </summary>
    TypeShape(Type type)
    {
        this.type = type;
        kind = Classify(type, out var elementType);
        if (elementType is not null)
        {
            // Element shapes are safe to take eagerly: only nested plans can lead back to this type.
            element = Of(elementType);
            // A container is only as readable as its elements, so List<Action> becomes Unsupported
            // as a whole.
            if (element.kind == ValueKind.Unsupported) kind = ValueKind.Unsupported;
        }
        typeCode = Type.GetTypeCode(kind == ValueKind.Enum ? Enum.GetUnderlyingType(type) : type);
        if (kind is ValueKind.Nested or ValueKind.Event)
            hasDefaultConstructor = type.IsValueType || type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is not null;
    }

    public Type type { get; }
    public ValueKind kind { get; }
    public TypeShape? element { get; }
    /// <summary>
    /// For integers and enums this picks the limits a number is checked against; an enum uses those
    /// of its underlying type.
    /// </summary>
    public TypeCode typeCode { get; }
    /// <summary>
    /// Worked out for Nested and Event only and false for other kinds, so it means nothing there.
    /// Non-public constructors count, and a struct can be created without one.
    /// </summary>
    public bool hasDefaultConstructor { get; }

    /// <summary>The field plan of a nested value type, built on first use (types may contain lists of themselves).</summary>
    public FieldPlan plan => _plan ??= FieldPlan.For(type);

    /// <summary>The List of the element type, which arrays and lists are read into.</summary>
    public Type listType => _listType ??= kind == ValueKind.List ? type : typeof(List<>).MakeGenericType(element!.type);

    public static TypeShape Of(Type type) => s_shapes.GetOrAdd(type, static t => new TypeShape(t));

    /// <summary>
    /// The order of tests matters: the specific types and base classes come before the general Open
    /// and Nested tests, so a component marked [Serializable] is still a reference and not a nested
    /// value.
    /// </summary>
    static ValueKind Classify(Type type, out Type? elementType)
    {
        elementType = null;
        if (type == typeof(bool)) return ValueKind.Bool;
        if (type == typeof(float)) return ValueKind.Single;
        if (type == typeof(double)) return ValueKind.Double;
        if (type == typeof(string)) return ValueKind.String;
        if (type.IsEnum) return ValueKind.Enum;
        if (IsInteger(type)) return ValueKind.Integer;
        if (type == typeof(Vector2)) return ValueKind.Vector2;
        if (type == typeof(Vector3)) return ValueKind.Vector3;
        if (type == typeof(Vector4)) return ValueKind.Vector4;
        if (type == typeof(Quaternion)) return ValueKind.Quaternion;
        if (type == typeof(Color)) return ValueKind.Color;
        if (Nullable.GetUnderlyingType(type) is { } underlying)
        {
            elementType = underlying;
            return ValueKind.Nullable;
        }
        if (type.IsSZArray)
        {
            elementType = type.GetElementType();
            return ValueKind.Array;
        }
        // Matches List<> itself, not classes derived from it.
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>))
        {
            elementType = type.GetGenericArguments()[0];
            return ValueKind.List;
        }
        if (type == typeof(SceneObject)) return ValueKind.SceneObject;
        if (typeof(Transform).IsAssignableFrom(type)) return ValueKind.Transform;
        if (typeof(Component).IsAssignableFrom(type)) return ValueKind.Component;
        if (typeof(DataAsset).IsAssignableFrom(type)) return ValueKind.Asset;
        // An abstract event can't be instantiated by the reader, and without this test it would
        // fall through to Open below.
        if (typeof(SceneEventBase).IsAssignableFrom(type)) return type.IsAbstract ? ValueKind.Unsupported : ValueKind.Event;
        // Tested before Open and Nested, since Delegate itself is abstract and delegate types can
        // carry [Serializable].
        if (typeof(Delegate).IsAssignableFrom(type) || type.IsPointer || type.IsByRef || type.ContainsGenericParameters) return ValueKind.Unsupported;
        if (type == typeof(object) || type == typeof(PlatformObject) || type.IsInterface || type.IsAbstract) return ValueKind.Open;
        // The runtime's own [Serializable] types (DateTime, decimal...) keep their state in private fields; they are not ours to map.
        if (type.IsDefined(typeof(SerializableAttribute), false) && !IsRuntimeType(type)) return ValueKind.Nested;
        return ValueKind.Unsupported;
    }

    /// <summary>
    /// The namespace test catches System types that live outside the core library's assembly.
    /// </summary>
    static bool IsRuntimeType(Type type) =>
        type.Assembly == typeof(object).Assembly || (type.Namespace ?? "").StartsWith("System", StringComparison.Ordinal);

    /// <summary>
    /// GetTypeCode reports an enum as its underlying integer, hence the IsEnum test. char, decimal
    /// and nint have other codes and are not integers here.
    /// </summary>
    static bool IsInteger(Type type) => Type.GetTypeCode(type) switch
    {
        TypeCode.SByte or TypeCode.Byte or TypeCode.Int16 or TypeCode.UInt16 or TypeCode.Int32 or TypeCode.UInt32 or TypeCode.Int64 or TypeCode.UInt64 => !type.IsEnum,
        _ => false,
    };
}
