using System.Linq.Expressions;
using System.Reflection;
using System.Text.Json;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>One saved member of a type: its JSON name, its kind and compiled accessors.</summary>
internal sealed class SaveJsonMember
{
    public SaveJsonMember(MemberInfo member, string jsonName, Type type, bool identifiable)
    {
        info = member;
        name = jsonName;
        encodedName = JsonEncodedText.Encode(jsonName);
        utf8Name = System.Text.Encoding.UTF8.GetBytes(jsonName);
        this.type = type;
        kind = identifiable ? SaveJsonKind.Identifiable : SaveJsonPlan.KindOf(type);
        elementType = SaveJsonPlan.ElementTypeOf(type, kind);
        wholeNumber = member.IsDefined(typeof(WholeNumberAttribute), inherit: true);
        elementKind = elementType is null ? null : SaveJsonPlan.KindOf(elementType);
        var owner = member.DeclaringType!;
        var obj = Expression.Parameter(typeof(object), "obj");
        Expression access = member is FieldInfo f
            ? Expression.Field(Expression.Convert(obj, owner), f)
            : Expression.Property(Expression.Convert(obj, owner), (PropertyInfo)member);
        get = Expression.Lambda<Func<object, object?>>(Expression.Convert(access, typeof(object)), obj).Compile();
        if (member is FieldInfo field)
        {
            if (field.IsInitOnly) set = null;
            else if (owner.IsValueType) set = field.SetValue; // writes into the box, which a compiled setter cannot
            else
            {
                var value = Expression.Parameter(typeof(object), "value");
                set = Expression.Lambda<Action<object, object?>>(
                    Expression.Assign(Expression.Field(Expression.Convert(obj, owner), field), Expression.Convert(value, type)),
                    obj, value).Compile();
            }
        }
        else
        {
            var property = (PropertyInfo)member;
            var setter = property.GetSetMethod(nonPublic: true);
            if (setter is null) set = null;
            else if (owner.IsValueType) set = property.SetValue;
            else
            {
                var value = Expression.Parameter(typeof(object), "value");
                set = Expression.Lambda<Action<object, object?>>(
                    Expression.Call(Expression.Convert(obj, owner), setter, Expression.Convert(value, type)),
                    obj, value).Compile();
            }
        }
        if (Scalar(type, kind) is { } scalar)
        {
            typedGet = Expression.Lambda(typeof(Func<,>).MakeGenericType(typeof(object), scalar),
                Expression.Convert(access, scalar), obj).Compile();
            // A struct's members are set through its box, which a compiled setter cannot reach.
            if (set is not null && !owner.IsValueType)
            {
                var value = Expression.Parameter(scalar, "value");
                typedSet = Expression.Lambda(typeof(Action<,>).MakeGenericType(typeof(object), scalar),
                    Expression.Assign(access, Expression.Convert(value, type)), obj, value).Compile();
            }
        }
    }

    // The type a value kind is read and written as without a box: its own, or a long for an enumeration (one over
    // ulong keeps the boxed path, whose conversion refuses what a long cannot hold).
    static Type? Scalar(Type type, SaveJsonKind kind) => kind switch
    {
        SaveJsonKind.Bool or SaveJsonKind.Int32 or SaveJsonKind.Int64 or SaveJsonKind.UInt32 or SaveJsonKind.Int16
            or SaveJsonKind.Byte or SaveJsonKind.Float or SaveJsonKind.Double => type,
        SaveJsonKind.Enum when Enum.GetUnderlyingType(type) != typeof(ulong) => typeof(long),
        _ => null,
    };

    public MemberInfo info { get; }
    public string name { get; }
    public JsonEncodedText encodedName { get; }
    public byte[] utf8Name { get; }
    public Type type { get; }
    public Type? elementType { get; }
    public SaveJsonKind kind { get; }

    /// <summary>The kind of a list's or array's elements.</summary>
    public SaveJsonKind? elementKind { get; }

    /// <summary>The member keeps whole numbers only: what is read into it is cut toward zero.</summary>
    public bool wholeNumber { get; }
    public Func<object, object?> get { get; }
    public Action<object, object?>? set { get; }

    /// <summary>
    /// For a number, a flag or an enumeration (as a long): a <c>Func&lt;object, T&gt;</c> reading it without a box;
    /// else null.
    /// </summary>
    public Delegate? typedGet { get; }

    /// <summary>The matching <c>Action&lt;object, T&gt;</c> setter; null where <see cref="set"/> is, and for a struct's members.</summary>
    public Delegate? typedSet { get; }
}
