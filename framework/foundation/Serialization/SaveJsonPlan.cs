/*
 * Works out by reflection which members of a type go into a save file, under which JSON names, and
 * how a fresh instance is made. For builds a plan on the first request and keeps it in a shared
 * static map; the reader and the scratch copier both work from these plans. The constructor walks
 * from the type up through its bases, filters fields and properties, and hands the survivors to
 * Add, which settles name clashes. KindOf and ElementTypeOf sort a type into the kinds a save can
 * hold, and KindOf throws for one it can't.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Linq.Expressions;
using System.Reflection;
using System.Runtime.CompilerServices;
using System.Text.Json.Serialization;
using Kestrune.Common.Economy;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// The saved members of one type, found once by reflection: own members before the base's; public fields, marked
/// private fields, marked properties and value-only auto-properties with a public getter.
/// </summary>
internal sealed class SaveJsonPlan
{
    /// <summary>
    /// Lives as long as the process. GetOrAdd may build a plan twice when threads race, but one is
    /// kept; a constructor that throws stores nothing, so the next request for that type tries
    /// again.
    /// </summary>
    static readonly ConcurrentDictionary<Type, SaveJsonPlan> s_plans = new();
    static readonly Assembly s_platform = typeof(SerializedAttribute).Assembly;

    readonly Dictionary<string, SaveJsonMember> _byName = [];
    /// <summary>
    /// Null for an abstract type, a class without a parameterless constructor and a data asset;
    /// Create then throws.
    /// </summary>
    readonly Func<object>? _create;

    SaveJsonPlan(Type type)
    {
        this.type = type;
        var members = new List<SaveJsonMember>();
        const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
        // The engine's own bases (names, flags) are not state.
        for (var t = type; t is not null && t != typeof(object) && t.Assembly != s_platform && t != typeof(ValueType); t = t.BaseType)
        {
            foreach (var field in t.GetFields(Declared))
            {
                // A '<' marks a compiler-made field, such as the storage of an auto-property. If
                // that value is saved, it is through the property in the loop below, so taking the
                // field too would save it twice.
                if (field.Name.Contains('<') || Ignored(field, field.FieldType)) continue;
                var mark = field.GetCustomAttribute<JsonPropertyNameAttribute>();
                if (!field.IsPublic && mark is null && field.GetCustomAttribute<SerializedAttribute>() is null) continue;
                Add(members, field, mark?.Name ?? field.Name, field.FieldType);
            }
            foreach (var property in t.GetProperties(Declared))
            {
                if (property.GetIndexParameters().Length > 0 || Ignored(property, property.PropertyType)) continue;
                var mark = property.GetCustomAttribute<JsonPropertyNameAttribute>();
                if (mark is null && !IsValueOnly(t, property)) continue;
                if (property.GetGetMethod(nonPublic: true) is null) continue;
                Add(members, property, mark?.Name ?? property.Name, property.PropertyType);
            }
        }
        this.members = [.. members];
        // Add has kept the names unique, so no entry overwrites another.
        foreach (var m in this.members) _byName[m.name] = m;
        // Expression.New accepts a struct that declares no constructor, and Convert boxes the
        // result to fit the delegate's object return.
        if (type.IsValueType)
            _create = Expression.Lambda<Func<object>>(Expression.Convert(Expression.New(type), typeof(object))).Compile();
        else if (!type.IsAbstract && type.GetConstructor(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic, Type.EmptyTypes) is { } ctor
                 && !typeof(Platform.Assets.DataAsset).IsAssignableFrom(type))
            _create = Expression.Lambda<Func<object>>(Expression.New(ctor)).Compile();
        knownTypes = type.GetCustomAttributes<KnownSaveTypeAttribute>(inherit: false).Select(a => a.type).ToArray();
    }

    public Type type { get; }

    public SaveJsonMember[] members { get; }

    /// <summary>Types a member declared as this one may hold, by "$type".</summary>
    public Type[] knownTypes { get; }

    public bool canCreate => _create is not null;

    public static SaveJsonPlan For(Type type) => s_plans.GetOrAdd(type, static t => new SaveJsonPlan(t));

    public SaveJsonMember? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>
    /// The member the reader's property name names, without making a string: files list members in plan order,
    /// so the one after the last match is tried first.
    /// </summary>
    public SaveJsonMember? Find(ref System.Text.Json.Utf8JsonReader reader, ref int next)
    {
        // The search starts at next and wraps round once: with 4 members and next at 2 it tries 2,
        // 3, 0, 1. A match on the last leaves next at 4, and 4 % 4 starts the following search at
        // 0. An unknown name costs a full pass and leaves next alone. Without members the loop
        // doesn't run, so nothing is divided by zero.
        var all = members;
        for (int i = 0; i < all.Length; i++)
        {
            int index = (next + i) % all.Length;
            if (!reader.ValueTextEquals(all[index].utf8Name)) continue;
            next = index + 1;
            return all[index];
        }
        return null;
    }

    public object Create() => _create is { } create ? create()
        : throw new SaveJsonException($"{type.Name} cannot be created from a save file");

    static void Add(List<SaveJsonMember> members, MemberInfo member, string name, Type type)
    {
        // A member the derived class already has under this name hides the base's.
        foreach (var m in members) if (m.name == name) return;
        // True for exactly this converter type; a class derived from it doesn't count.
        bool identifiable = member.GetCustomAttribute<JsonConverterAttribute>()?.ConverterType == typeof(IdentifiableConverter);
        members.Add(new SaveJsonMember(member, name, type, identifiable));
    }

    /// <summary>
    /// Tested before the name marks are looked at, so an ignored member stays out even when it has
    /// a JSON name.
    /// </summary>
    static bool Ignored(MemberInfo member, Type type) =>
        member.IsDefined(typeof(JsonIgnoreAttribute)) || member.IsDefined(typeof(NonSerializedAttribute))
        || typeof(Delegate).IsAssignableFrom(type);

    // A value-only property is an auto-property: the compiler made its storage.
    static bool IsValueOnly(Type declaring, PropertyInfo property) =>
        property.GetGetMethod() is not null && property.GetSetMethod(nonPublic: true) is not null
        && declaring.GetField($"<{property.Name}>k__BackingField", BindingFlags.Instance | BindingFlags.NonPublic) is { } backing
        && backing.IsDefined(typeof(CompilerGeneratedAttribute));

    /// <summary>
    /// The order matters: supported primitives return early, so IsPrimitive further down catches
    /// just the rest, such as char and ulong, and Object is what remains after the refusals. A
    /// one-dimensional int array gives Array, a two-dimensional one throws, and so does a nullable
    /// int.
    /// </summary>
    public static SaveJsonKind KindOf(Type type)
    {
        if (type.IsEnum) return SaveJsonKind.Enum;
        if (type == typeof(bool)) return SaveJsonKind.Bool;
        if (type == typeof(int)) return SaveJsonKind.Int32;
        if (type == typeof(long)) return SaveJsonKind.Int64;
        if (type == typeof(uint)) return SaveJsonKind.UInt32;
        if (type == typeof(short)) return SaveJsonKind.Int16;
        if (type == typeof(byte)) return SaveJsonKind.Byte;
        if (type == typeof(float)) return SaveJsonKind.Float;
        if (type == typeof(double)) return SaveJsonKind.Double;
        if (type == typeof(string)) return SaveJsonKind.String;
        if (type.IsArray) return type.GetArrayRank() == 1 ? SaveJsonKind.Array : throw Unsupported(type);
        if (type.IsGenericType && type.GetGenericTypeDefinition() == typeof(List<>)) return SaveJsonKind.List;
        if (type.IsPrimitive || type.IsPointer || typeof(IDictionary).IsAssignableFrom(type) || Nullable.GetUnderlyingType(type) is not null
            || type == typeof(decimal) || type == typeof(DateTime) || type.IsInterface)
            throw Unsupported(type);
        return SaveJsonKind.Object;
    }

    /// <summary>
    /// The kind must be the one KindOf gives for this type: asking a type that isn't generic for
    /// its first generic argument fails.
    /// </summary>
    public static Type? ElementTypeOf(Type type, SaveJsonKind kind) => kind switch
    {
        SaveJsonKind.Array => type.GetElementType(),
        SaveJsonKind.List => type.GetGenericArguments()[0],
        _ => null,
    };

    static SaveJsonException Unsupported(Type type) => new($"{type} cannot be saved");
}
