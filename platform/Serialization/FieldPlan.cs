using System.Collections.Concurrent;
using System.Reflection;
using System.Text.RegularExpressions;
using Platform.Core;

namespace Platform.Serialization;

/// <summary>
/// The serialized fields of one type, found once and cached: public instance fields that are neither readonly nor
/// [NonSerialized], and non-public ones marked [Serialized]; base class fields first.
/// </summary>
public sealed partial class FieldPlan
{
    static readonly ConcurrentDictionary<Type, FieldPlan> s_plans = new();

    readonly Dictionary<string, SerializedField> _byName = new(StringComparer.Ordinal);
    readonly Dictionary<string, string> _refused = new(StringComparer.Ordinal);

    FieldPlan(Type type)
    {
        this.type = type;
        var chain = new List<Type>();
        for (var t = type; t is not null && t != typeof(object) && t != typeof(PlatformObject); t = t.BaseType) chain.Add(t);
        chain.Reverse();

        var fields = new List<SerializedField>();
        foreach (var declaring in chain)
        {
            foreach (var info in declaring.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (!IsSerialized(info)) continue;
                var name = JsonName(info);
                var shape = TypeShape.Of(info.FieldType);
                if (shape.kind == ValueKind.Unsupported)
                {
                    _refused[name] = $"field \"{name}\" of {type.FullName} has type {info.FieldType.Name}, which content can't hold";
                    continue;
                }
                // A field hiding a base field of the same name wins, as it does in code.
                if (_byName.TryGetValue(name, out var hidden)) fields.Remove(hidden);
                var field = new SerializedField(name, info, shape);
                _byName[name] = field;
                fields.Add(field);
            }
        }
        this.fields = fields;
    }

    public Type type { get; }

    public IReadOnlyList<SerializedField> fields { get; }

    public static FieldPlan For(Type type) => s_plans.GetOrAdd(type, static t => new FieldPlan(t));

    public SerializedField? Find(string name) => _byName.GetValueOrDefault(name);

    /// <summary>Why a key that names no serialized field was refused: a field of an unsupported type, or no such field.</summary>
    internal string RefusalOf(string name) =>
        _refused.TryGetValue(name, out var reason) ? reason : $"unknown field \"{name}\" on {type.FullName}";

    static bool IsSerialized(FieldInfo info)
    {
        if (info.IsStatic || info.IsInitOnly || info.IsLiteral || info.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        return info.IsPublic || info.IsDefined(typeof(SerializedAttribute), inherit: true);
    }

    /// <summary>A [field: Serialized] auto-property is named after its property, not its hidden backing field.</summary>
    static string JsonName(FieldInfo info)
    {
        var match = BackingFieldPattern().Match(info.Name);
        return match.Success ? match.Groups[1].Value : info.Name;
    }

    [GeneratedRegex(@"^<(.+)>k__BackingField$")]
    private static partial Regex BackingFieldPattern();
}
