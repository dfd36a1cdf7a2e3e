/*
 * Converts JSON into .NET values, choosing the method by the kind of a TypeShape. TryRead is the
 * entry point and recurses: collections call it for each element, and nested values go through
 * FieldSerializer.ReadFields, with context.depth limiting how deep they go. References are left to
 * ReferenceReader, and events are built from calls and recorded in the context, to be bound once
 * their targets are resolved. A refusal is reported to the context and returned as false; lists
 * and events drop the refused item and keep the rest.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;

namespace Platform.Serialization;

/// <summary>Reads one JSON value into a value of a known shape; every refusal is reported with the JSON path.</summary>
internal static class ValueReader
{
    /// <summary>
    /// The index of a name here is also its slot in the parts of a vector, so the order must stay
    /// x, y, z, w.
    /// </summary>
    static readonly string[] s_axes = ["x", "y", "z", "w"];

    /// <summary>
    /// Reads <paramref name="json"/> as a value of <paramref name="shape"/>. <paramref name="current"/> is the value now
    /// held (nested values are filled in place, so missing keys keep theirs). A number outside <paramref name="range"/>
    /// is refused; a collection holds every element to it, a nested value hands it to the fields that carry it.
    /// False when the value was refused.
    /// </summary>
    public static bool TryRead(JsonElement json, TypeShape shape, object? current, string path, ReadContext context, ValueRange? range, out object? value)
    {
        value = null;
        // A case that breaks out of the switch has reported nothing and gets the general message
        // at the end. A case that returns false has already had its error reported, so it must not
        // break, or the error would appear twice.
        switch (shape.kind)
        {
            case ValueKind.Bool:
                if (json.ValueKind is JsonValueKind.True or JsonValueKind.False)
                {
                    value = json.GetBoolean();
                    return true;
                }
                break;
            case ValueKind.Integer:
                // When the range refuses the number, value is already filled. Callers must go by
                // the returned bool, not by whether value is null.
                if (TryReadInteger(json, shape.typeCode, out value)) return IsWithin(range, Convert.ToDouble(value, CultureInfo.InvariantCulture), path, context);
                break;
            case ValueKind.Single:
                // Refuses a finite number too large for a float: 1e39 would narrow to infinity.
                // The spelled-out "Infinity" and "NaN" are not finite to begin with, so they pass
                // here and are left to the range.
                if (TryReadNumber(json, out var single) && (float.IsFinite((float)single) || !double.IsFinite(single)))
                {
                    value = (float)single;
                    // The range sees the number as written, before narrowing to float rounds it.
                    return IsWithin(range, single, path, context);
                }
                break;
            case ValueKind.Double:
                if (TryReadNumber(json, out var number))
                {
                    value = number;
                    return IsWithin(range, number, path, context);
                }
                break;
            case ValueKind.String:
                if (json.ValueKind is JsonValueKind.String or JsonValueKind.Null)
                {
                    value = json.GetString();
                    return true;
                }
                break;
            case ValueKind.Enum:
                if (TryReadEnum(json, shape, out value)) return true;
                break;
            case ValueKind.Vector2:
            case ValueKind.Vector3:
            case ValueKind.Vector4:
            case ValueKind.Quaternion:
                // No range is passed on for vectors and colours; RangeCheck doesn't look into them
                // either.
                return TryReadVector(json, shape, current, path, context, out value);
            case ValueKind.Color:
                if (TryReadColor(json, out var color))
                {
                    value = color;
                    return true;
                }
                context.Error(path, $"cannot read {ContentJson.Quote(json)} as a colour; use \"#RRGGBB\", \"#RRGGBBAA\" or [r, g, b(, a)] in 0..255");
                return false;
            case ValueKind.Nullable:
                if (json.ValueKind == JsonValueKind.Null) return true;
                // A boxed Nullable is simply the boxed underlying value, so the element's result
                // and the current value are passed through unchanged.
                return TryRead(json, shape.element!, current, path, context, range, out value);
            case ValueKind.Array:
            case ValueKind.List:
                return TryReadCollection(json, shape, path, context, range, out value);
            case ValueKind.SceneObject:
            case ValueKind.Transform:
            case ValueKind.Component:
            case ValueKind.Asset:
                return ReferenceReader.TryRead(json, shape.type, path, context, out value);
            case ValueKind.Open:
                if (json.ValueKind == JsonValueKind.Null) return true;
                // References and nested values are both JSON objects, so the reference keys are
                // looked for first; an object without them is read as a value.
                if (ReferenceReader.IsReference(json)) return ReferenceReader.TryRead(json, shape.type, path, context, out value);
                if (json.ValueKind == JsonValueKind.Object) return TryReadNested(json, shape, current, path, context, range, out value);
                context.Error(path, $"{DisplayName(shape.type)} takes a reference or an object with \"$type\", not {ContentJson.KindName(json.ValueKind)}");
                return false;
            case ValueKind.Nested:
                // Null is fine for a class but not for a struct, which falls through to the
                // general error.
                if (json.ValueKind == JsonValueKind.Null && !shape.type.IsValueType) return true;
                if (json.ValueKind == JsonValueKind.Object) return TryReadNested(json, shape, current, path, context, range, out value);
                break;
            case ValueKind.Event:
                return TryReadEvent(json, shape, current, path, context, out value);
        }
        context.Error(path, $"cannot read {ContentJson.Quote(json)} as {DisplayName(shape.type)}");
        return false;
    }

    static bool IsWithin(ValueRange? range, double number, string path, ReadContext context)
    {
        // Without a range there is no reason to refuse, so the number passes. With a range of 0 or
        // more, -1 is reported as "-1 is out of range: the value must be 0 or more".
        if (range?.RefusalOf(number) is not { } reason) return true;
        context.Error(path, reason);
        return false;
    }

    static bool TryReadInteger(JsonElement json, TypeCode code, out object? value)
    {
        value = null;
        if (json.ValueKind != JsonValueKind.Number) return false;
        // UInt64 is handled apart because its upper half doesn't fit the long used for the other
        // sizes.
        if (code == TypeCode.UInt64)
        {
            if (!json.TryGetUInt64(out var unsigned)) return false;
            value = unsigned;
            return true;
        }
        // Fails for a fraction such as 1.5 as well as for a number beyond 64 bits, so nothing is
        // rounded.
        if (!json.TryGetInt64(out var n)) return false;
        (long min, long max) = code switch
        {
            TypeCode.SByte => (sbyte.MinValue, sbyte.MaxValue),
            TypeCode.Byte => (byte.MinValue, byte.MaxValue),
            TypeCode.Int16 => (short.MinValue, short.MaxValue),
            TypeCode.UInt16 => (ushort.MinValue, ushort.MaxValue),
            TypeCode.Int32 => (int.MinValue, int.MaxValue),
            TypeCode.UInt32 => (uint.MinValue, uint.MaxValue),
            _ => (long.MinValue, long.MaxValue),
        };
        // For a byte the limits are 0 and 255, so 300 and -1 are refused here. ChangeType below
        // would throw on them instead.
        if (n < min || n > max) return false;
        // The box must hold the exact type: a boxed long can't be stored in an int field or added
        // to a List<int>.
        value = Convert.ChangeType(n, code, CultureInfo.InvariantCulture);
        return true;
    }

    /// <summary>A JSON number, or the strings the writer uses for values JSON can't spell.</summary>
    static bool TryReadNumber(JsonElement json, out double value)
    {
        value = 0;
        if (json.ValueKind == JsonValueKind.Number) return json.TryGetDouble(out value);
        if (json.ValueKind != JsonValueKind.String) return false;
        // Only these exact spellings count; a string such as "1.5" is not taken as a number.
        switch (json.GetString())
        {
            case "NaN": value = double.NaN; return true;
            case "Infinity": value = double.PositiveInfinity; return true;
            case "-Infinity": value = double.NegativeInfinity; return true;
            default: return false;
        }
    }

    static bool TryReadEnum(JsonElement json, TypeShape shape, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.String)
        {
            var text = json.GetString()!;
            // Names only: a number hidden in a string is more likely a typo than a choice.
            if (text.Length == 0 || char.IsDigit(text[0]) || text[0] == '-') return false;
            // Case must match. Enum.TryParse also takes several names separated by commas and
            // combines them, as in "A, B".
            if (!Enum.TryParse(shape.type, text, ignoreCase: false, out value)) return false;
            return true;
        }
        if (!TryReadInteger(json, shape.typeCode, out var raw)) return false;
        // A JSON number only has to fit the underlying type. It isn't checked against the named
        // members, so combined flags can be given as a number.
        value = Enum.ToObject(shape.type, raw!);
        return true;
    }

    static bool TryReadVector(JsonElement json, TypeShape shape, object? current, string path, ReadContext context, out object? value)
    {
        value = null;
        int count = shape.kind switch { ValueKind.Vector2 => 2, ValueKind.Vector3 => 3, _ => 4 };
        Span<float> parts = stackalloc float[4];
        // The parts start from the value now held, so an object may name just some axes: with (1,
        // 2, 3) held, { "y": 5 } gives (1, 5, 3).
        Unpack(current, shape.kind, parts);
        if (!TryReadFloats(json, count, parts, path, context, DisplayName(shape.type))) return false;
        value = shape.kind switch
        {
            ValueKind.Vector2 => new Vector2(parts[0], parts[1]),
            ValueKind.Vector3 => new Vector3(parts[0], parts[1], parts[2]),
            ValueKind.Vector4 => new Vector4(parts[0], parts[1], parts[2], parts[3]),
            _ => (object)new Quaternion(parts[0], parts[1], parts[2], parts[3]),
        };
        return true;
    }

    static void Unpack(object? current, ValueKind kind, Span<float> parts)
    {
        switch (current)
        {
            case Vector2 v: parts[0] = v.X; parts[1] = v.Y; break;
            case Vector3 v: parts[0] = v.X; parts[1] = v.Y; parts[2] = v.Z; break;
            case Vector4 v: parts[0] = v.X; parts[1] = v.Y; parts[2] = v.Z; parts[3] = v.W; break;
            case Quaternion q: parts[0] = q.X; parts[1] = q.Y; parts[2] = q.Z; parts[3] = q.W; break;
            default:
                // With no current value, as for list elements, a quaternion starts as the identity
                // (0, 0, 0, 1), so axes left out of an object don't produce an all-zero rotation.
                if (kind == ValueKind.Quaternion) parts[3] = 1f;
                break;
        }
    }

    /// <summary>[x, y(, z, w)] or { "x": ..., ... } (keys left out keep their value) into <paramref name="parts"/>.</summary>
    public static bool TryReadFloats(JsonElement json, int count, Span<float> parts, string path, ReadContext context, string what)
    {
        if (json.ValueKind == JsonValueKind.Array)
        {
            if (json.GetArrayLength() != count)
            {
                context.Error(path, $"{what} takes {count} numbers, not {json.GetArrayLength()}");
                return false;
            }
            int i = 0;
            foreach (var item in json.EnumerateArray())
            {
                if (!TryReadNumber(item, out var n))
                {
                    context.Error(ContentJson.Child(path, i), $"cannot read {ContentJson.Quote(item)} as Single");
                    return false;
                }
                parts[i++] = (float)n;
            }
            return true;
        }
        if (json.ValueKind == JsonValueKind.Object)
        {
            foreach (var property in json.EnumerateObject())
            {
                int axis = Array.IndexOf(s_axes, property.Name);
                // The second test refuses axes the type doesn't have: "z" has index 2, which is
                // too high for a Vector2.
                if (axis < 0 || axis >= count)
                {
                    context.Error(ContentJson.Child(path, property.Name), $"unknown key \"{property.Name}\" for {what}");
                    return false;
                }
                if (!TryReadNumber(property.Value, out var n))
                {
                    context.Error(ContentJson.Child(path, property.Name), $"cannot read {ContentJson.Quote(property.Value)} as Single");
                    return false;
                }
                parts[axis] = (float)n;
            }
            return true;
        }
        context.Error(path, $"cannot read {ContentJson.Quote(json)} as {what}");
        return false;
    }

    static bool TryReadColor(JsonElement json, out Color color)
    {
        color = default;
        if (json.ValueKind == JsonValueKind.String) return Color.TryParseHex(json.GetString(), out color);
        // Checking the length first keeps the index below within the four bytes.
        if (json.ValueKind != JsonValueKind.Array || json.GetArrayLength() is not (3 or 4)) return false;
        // Alpha starts at 255, so [255, 128, 0] gives an opaque colour.
        Span<byte> bytes = [0, 0, 0, 255];
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            if (!item.TryGetByte(out bytes[i++])) return false;
        }
        color = new Color(bytes[0], bytes[1], bytes[2], bytes[3]);
        return true;
    }

    /// <summary>
    /// Succeeds even when elements were refused; their errors are in the context. Elements are read
    /// with no current value, so nested ones are created anew instead of being matched with those
    /// of the old collection.
    /// </summary>
    static bool TryReadCollection(JsonElement json, TypeShape shape, string path, ReadContext context, ValueRange? range, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null) return true;
        if (json.ValueKind != JsonValueKind.Array)
        {
            context.Error(path, $"cannot read {ContentJson.Quote(json)} as {DisplayName(shape.type)}; it takes an array");
            return false;
        }
        var element = shape.element!;
        // Arrays are gathered in a list too, because their final length isn't known until refused
        // elements have been dropped.
        var list = (IList)Activator.CreateInstance(shape.listType)!;
        int i = 0;
        foreach (var item in json.EnumerateArray())
        {
            // A refused element is left out; the rest of the list still loads.
            if (TryRead(item, element, null, ContentJson.Child(path, i), context, range, out var v)) list.Add(v);
            // Counts refused elements as well, so error paths keep to positions in the JSON. [1,
            // "x", 3] read as integers reports index 1 and yields [1, 3].
            i++;
        }
        if (shape.kind == ValueKind.List)
        {
            value = list;
            return true;
        }
        var array = Array.CreateInstance(element.type, list.Count);
        list.CopyTo(array, 0);
        value = array;
        return true;
    }

    static bool TryReadNested(JsonElement json, TypeShape declared, object? current, string path, ReadContext context, ValueRange? range, out object? value)
    {
        value = null;
        var shape = declared;
        // "$type" may name a more derived type than the declared one, and the shape found for it
        // then replaces the declared shape for everything below.
        if (json.TryGetProperty(FieldSerializer.TypeKey, out var typeName))
        {
            if (!TryResolveValueType(typeName, declared.type, ContentJson.Child(path, FieldSerializer.TypeKey), context, out shape)) return false;
        }
        else if (declared.kind != ValueKind.Nested)
        {
            context.Error(path, $"{DisplayName(declared.type)} is abstract: the object needs \"$type\" naming a concrete type");
            return false;
        }
        // Tested even when a current value could be filled in place, so a type is accepted or
        // refused regardless of what the field holds.
        if (!shape.hasDefaultConstructor)
        {
            context.Error(path, $"cannot create {shape.type.FullName}: it has no parameterless constructor");
            return false;
        }
        // The depth is kept in the context because the recursion runs through ReadFields and back
        // into TryRead. The limit turns overly deep content into an error instead of a stack
        // overflow.
        if (context.depth >= FieldSerializer.MaxDepth)
        {
            context.Error(path, $"values nest deeper than {FieldSerializer.MaxDepth} levels");
            return false;
        }

        // Fill the value in place when it is already of the right type, so keys left out keep theirs.
        var instance = current is not null && current.GetType() == shape.type ? current : Activator.CreateInstance(shape.type, nonPublic: true)!;
        // Raised and lowered in a pair; the finally keeps the count right for the values that
        // follow if reading throws.
        context.depth++;
        try { FieldSerializer.ReadFields(instance, json, context, path, range, FieldSerializer.TypeKey); }
        finally { context.depth--; }
        // This may be the very object the field already held, changed in place. For a struct it is
        // a box, so the caller still has to store it.
        value = instance;
        return true;
    }

    static bool TryResolveValueType(JsonElement typeName, Type declared, string path, ReadContext context, out TypeShape shape)
    {
        // Stays null on every false return; callers must not use the shape then.
        shape = null!;
        if (typeName.ValueKind != JsonValueKind.String)
        {
            context.Error(path, "\"$type\" takes a full type name");
            return false;
        }
        var name = typeName.GetString()!;
        var type = TypeRegistry.Resolve(name);
        if (type is null)
        {
            context.Error(path, $"type \"{name}\" is not allowed in content (unknown, or not a component, data asset or [Serializable] type of a registered assembly)");
            return false;
        }
        // The type must fit the place it is read into, or storing the finished value would throw.
        if (!declared.IsAssignableFrom(type))
        {
            context.Error(path, $"{type.FullName} is not a {declared.FullName}");
            return false;
        }
        shape = TypeShape.Of(type);
        // The registry also knows components and data assets, and a field of an open type would
        // accept them by assignment, so they are turned away here.
        if (shape.kind != ValueKind.Nested)
        {
            context.Error(path, $"{type.FullName} is not a [Serializable] value; components and assets are referenced, not nested");
            return false;
        }
        return true;
    }

    static bool TryReadEvent(JsonElement json, TypeShape shape, object? current, string path, ReadContext context, out object? value)
    {
        value = null;
        if (json.ValueKind == JsonValueKind.Null) return true;
        // An event already held is kept and refilled, so fields that the JSON leaves out keep
        // their values.
        var sceneEvent = current as SceneEventBase ?? (SceneEventBase)Activator.CreateInstance(shape.type, nonPublic: true)!;
        JsonElement calls;
        string callsPath;
        if (json.ValueKind == JsonValueKind.Array)
        {
            calls = json;
            callsPath = path;
        }
        else if (json.ValueKind == JsonValueKind.Object)
        {
            // An event class may carry fields of its own beside its calls.
            FieldSerializer.ReadFields(sceneEvent, json, context, path, FieldSerializer.CallsKey);
            // Without "calls" the event keeps the calls it has and isn't recorded for binding, as
            // nothing new needs to be bound.
            if (!json.TryGetProperty(FieldSerializer.CallsKey, out calls))
            {
                value = sceneEvent;
                return true;
            }
            callsPath = ContentJson.Child(path, FieldSerializer.CallsKey);
            if (calls.ValueKind != JsonValueKind.Array)
            {
                context.Error(callsPath, "\"calls\" takes an array of calls");
                return false;
            }
        }
        else
        {
            context.Error(path, $"cannot read {ContentJson.Quote(json)} as an event; it takes {{ \"calls\": [...] }}");
            return false;
        }

        var list = new List<PersistentCall>();
        int i = 0;
        // A refused call is left out and the others still load; the index counts it anyway, so
        // later paths stay correct.
        foreach (var item in calls.EnumerateArray())
        {
            if (TryReadCall(item, ContentJson.Child(callsPath, i), context) is { } call) list.Add(call);
            i++;
        }
        sceneEvent.SetPersistentCalls(list);
        // Binding waits for ReadContext.BindEvents, which goes through the recorded events; an
        // event that isn't recorded here won't be bound by it.
        context.RecordEvent(sceneEvent);
        value = sceneEvent;
        return true;
    }

    static PersistentCall? TryReadCall(JsonElement json, string path, ReadContext context)
    {
        if (json.ValueKind != JsonValueKind.Object)
        {
            context.Error(path, "a call is an object { \"target\": ..., \"method\": ..., \"argument\": ... }");
            return null;
        }
        object? target = null;
        string? method = null;
        var argument = PersistentArgument.none;
        // Collects failures instead of stopping at the first, so one read reports all bad keys of
        // a call. The &= operator still evaluates its right side once ok is false.
        bool ok = true;
        foreach (var property in json.EnumerateObject())
        {
            var at = ContentJson.Child(path, property.Name);
            switch (property.Name)
            {
                case "target":
                    ok &= ReferenceReader.TryRead(property.Value, typeof(PlatformObject), at, context, out target);
                    break;
                case "method":
                    if (property.Value.ValueKind == JsonValueKind.String && property.Value.GetString() is { Length: > 0 } name) method = name;
                    else { context.Error(at, "\"method\" takes a method name"); ok = false; }
                    break;
                case "argument":
                    ok &= TryReadArgument(property.Value, at, context, out argument);
                    break;
                default:
                    context.Error(at, $"unknown key \"{property.Name}\" in a call");
                    ok = false;
                    break;
            }
        }
        // Leaves before the missing-key test, since a target that failed to resolve is also null
        // and would be reported a second time.
        if (!ok) return null;
        // Catches keys left out and also "target": null, which ReferenceReader accepts as a valid
        // null.
        if (target is null || method is null)
        {
            context.Error(path, target is null ? "the call needs a \"target\"" : "the call needs a \"method\"");
            return null;
        }
        return new PersistentCall((PlatformObject)target, method, argument) { jsonPath = path };
    }

    static bool TryReadArgument(JsonElement json, string path, ReadContext context, out PersistentArgument argument)
    {
        argument = PersistentArgument.none;
        switch (json.ValueKind)
        {
            case JsonValueKind.Number:
                var raw = json.GetRawText();
                // The spelling decides the type: 3 becomes an integer, while 3.0 and 3e0 become
                // floats. A whole number too large for 64 bits also ends up as a float.
                if (raw.IndexOfAny(['.', 'e', 'E']) < 0 && json.TryGetInt64(out var integer)) argument = PersistentArgument.Int(integer);
                else argument = PersistentArgument.Float(json.GetDouble());
                return true;
            case JsonValueKind.String:
                argument = PersistentArgument.Text(json.GetString()!);
                return true;
            case JsonValueKind.True:
            case JsonValueKind.False:
                argument = PersistentArgument.Flag(json.GetBoolean());
                return true;
            case JsonValueKind.Null:
            // Null shares the reference path and gives a reference to nothing, whereas a call
            // without the "argument" key keeps PersistentArgument.none.
            case JsonValueKind.Object:
                if (!ReferenceReader.TryRead(json, typeof(PlatformObject), path, context, out var reference)) return false;
                argument = PersistentArgument.Reference((PlatformObject?)reference);
                return true;
            default:
                context.Error(path, $"an argument is a number, text, flag or reference, not {ContentJson.KindName(json.ValueKind)}");
                return false;
        }
    }

    /// <summary>
    /// Gives readable names for messages: List`1 of int becomes "List&lt;Int32&gt;", with type
    /// arguments handled by recursion.
    /// </summary>
    public static string DisplayName(Type type)
    {
        if (!type.IsGenericType) return type.Name;
        var name = type.Name;
        int tick = name.IndexOf('`');
        // A type nested inside a generic one can be generic without a tick in its own name, in
        // which case the name is used whole.
        return $"{(tick < 0 ? name : name[..tick])}<{string.Join(", ", type.GetGenericArguments().Select(DisplayName))}>";
    }
}
