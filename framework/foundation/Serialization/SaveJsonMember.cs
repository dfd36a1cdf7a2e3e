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
    }

    public MemberInfo info { get; }
    public string name { get; }
    public JsonEncodedText encodedName { get; }
    public byte[] utf8Name { get; }
    public Type type { get; }
    public Type? elementType { get; }
    public SaveJsonKind kind { get; }

    /// <summary>The member keeps whole numbers only: what is read into it is cut toward zero.</summary>
    public bool wholeNumber { get; }
    public Func<object, object?> get { get; }
    public Action<object, object?>? set { get; }
}
