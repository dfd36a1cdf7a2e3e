/*
 * Turns runtime values into JSON for content files. Write picks a branch by the TypeShape it is
 * given and calls itself for the items of lists and for nullables, while values with fields of
 * their own go through WriteNested or WriteEvent to FieldSerializer.WriteFields. All of them share
 * one WriteContext: its roots and templates turn object references into names, its depth counts
 * nesting, and its errors collect what cannot be kept. After such an error some JSON value is
 * still written, so the output stays well formed and the rest follows; only nesting that is too
 * deep throws.
 */
using System.Collections;
using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Platform.Assets;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>Writes values in the shapes <see cref="ValueReader"/> reads, so a write and a read reproduce the value.</summary>
internal static class ValueWriter
{
    /// <summary>
    /// The shape, not the value's own type, chooses the branch, so the two must agree. The bool,
    /// float, double and vector branches unbox and throw on null; strings, nullables, lists,
    /// references, nested values and events write null as JSON null.
    /// </summary>
    public static void Write(Utf8JsonWriter writer, object? value, TypeShape shape, WriteContext context)
    {
        switch (shape.kind)
        {
            case ValueKind.Bool:
                writer.WriteBooleanValue((bool)value!);
                break;
            case ValueKind.Integer:
                WriteInteger(writer, value!, shape.typeCode);
                break;
            case ValueKind.Single:
                WriteNumber(writer, (float)value!);
                break;
            case ValueKind.Double:
                WriteNumber(writer, (double)value!);
                break;
            case ValueKind.String:
                if (value is null) writer.WriteNullValue();
                else writer.WriteStringValue((string)value);
                break;
            case ValueKind.Enum:
                // An enum name cannot start with a digit or a minus sign, so the first character
                // is enough to tell: an undefined 7 gives "7" and is written as the number 7,
                // while combined flags give text such as "A, B" and stay a string.
                var text = value!.ToString()!;
                // A value with no name spells as a number; the reader takes numbers, not digits in a string.
                if (text[0] is '-' or (>= '0' and <= '9')) WriteInteger(writer, value, shape.typeCode);
                else writer.WriteStringValue(text);
                break;
            case ValueKind.Vector2:
                var v2 = (Vector2)value!;
                WriteFloats(writer, [v2.X, v2.Y]);
                break;
            case ValueKind.Vector3:
                var v3 = (Vector3)value!;
                WriteFloats(writer, [v3.X, v3.Y, v3.Z]);
                break;
            case ValueKind.Vector4:
                var v4 = (Vector4)value!;
                WriteFloats(writer, [v4.X, v4.Y, v4.Z, v4.W]);
                break;
            case ValueKind.Quaternion:
                var q = (Quaternion)value!;
                WriteFloats(writer, [q.X, q.Y, q.Z, q.W]);
                break;
            case ValueKind.Color:
                writer.WriteStringValue(((Color)value!).ToHex());
                break;
            case ValueKind.Nullable:
                // A boxed nullable is either null or the bare inner value, so the same object can
                // be passed on with the element shape.
                if (value is null) writer.WriteNullValue();
                else Write(writer, value, shape.element!, context);
                break;
            case ValueKind.Array:
            case ValueKind.List:
                // Null and empty stay distinct: a null list is written as null, an empty one as
                // [].
                if (value is null)
                {
                    writer.WriteNullValue();
                    break;
                }
                writer.WriteStartArray();
                foreach (var item in (IEnumerable)value) Write(writer, item, shape.element!, context);
                writer.WriteEndArray();
                break;
            case ValueKind.SceneObject:
            case ValueKind.Transform:
            case ValueKind.Component:
            case ValueKind.Asset:
                WriteReference(writer, value, context);
                break;
            case ValueKind.Open:
                // The declared type says nothing about the content here, so anything that is not a
                // reference always carries its type name.
                if (value is null or PlatformObject or Transform) WriteReference(writer, value, context);
                else WriteNested(writer, value, forceType: true, context);
                break;
            case ValueKind.Nested:
                // The type name is written only when the value is of another type than the field
                // declares, such as a subclass.
                if (value is null) writer.WriteNullValue();
                else WriteNested(writer, value, forceType: value.GetType() != shape.type, context);
                break;
            case ValueKind.Event:
                WriteEvent(writer, (SceneEventBase?)value, context);
                break;
            default:
                writer.WriteNullValue();
                break;
        }
    }

    /// <summary>
    /// UInt64 needs its own path because values above long.MaxValue, such as 18446744073709551615,
    /// would overflow in ToInt64. Boxed enums convert here too, with the type code taken from their
    /// shape.
    /// </summary>
    static void WriteInteger(Utf8JsonWriter writer, object value, TypeCode code)
    {
        if (code == TypeCode.UInt64) writer.WriteNumberValue(Convert.ToUInt64(value, CultureInfo.InvariantCulture));
        else writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture));
    }

    static void WriteNumber(Utf8JsonWriter writer, double value)
    {
        // JSON has no spelling for these; the reader takes the same strings back.
        if (double.IsNaN(value)) writer.WriteStringValue("NaN");
        else if (double.IsPositiveInfinity(value)) writer.WriteStringValue("Infinity");
        else if (double.IsNegativeInfinity(value)) writer.WriteStringValue("-Infinity");
        else writer.WriteNumberValue(value);
    }

    /// <summary>
    /// Kept apart from the double overload so that 0.1f is written as 0.1; widened to double first
    /// it would come out as 0.10000000149011612. The cast in the last branch selects the double
    /// overload, which spells NaN and the infinities; without it the method would call itself
    /// forever.
    /// </summary>
    static void WriteNumber(Utf8JsonWriter writer, float value)
    {
        if (float.IsFinite(value)) writer.WriteNumberValue(value);
        else WriteNumber(writer, (double)value);
    }

    /// <summary>Vectors go on one line: "[1, 0.5, 2]" reads better in a scene file than one number per line.</summary>
    public static void WriteFloats(Utf8JsonWriter writer, ReadOnlySpan<float> values)
    {
        var text = new System.Text.StringBuilder("[");
        for (int i = 0; i < values.Length; i++)
        {
            if (i > 0) text.Append(", ");
            var v = values[i];
            // The invariant culture matters: a decimal comma would turn 0.5 into two items. The
            // values 1, 0.5 and NaN give [1, 0.5, "NaN"].
            if (float.IsFinite(v)) text.Append(v.ToString(CultureInfo.InvariantCulture));
            else text.Append(float.IsNaN(v) ? "\"NaN\"" : v > 0 ? "\"Infinity\"" : "\"-Infinity\"");
        }
        writer.WriteRawValue(text.Append(']').ToString(), skipInputValidation: true);
    }

    static void WriteNested(Utf8JsonWriter writer, object value, bool forceType, WriteContext context)
    {
        var type = value.GetType();
        // The run-time type is checked again because an open field may hold anything; a value of
        // another kind is reported and leaves null in its place.
        if (TypeShape.Of(type).kind != ValueKind.Nested)
        {
            context.errors.Add(context.file, "", $"cannot write a {type.FullName}: it is not a [Serializable] value");
            writer.WriteNullValue();
            return;
        }
        // The count lives in the context because recursion passes through WriteFields. A value
        // that contains itself would otherwise run until the stack overflows, which cannot be
        // caught. Starting from depth 0, exactly MaxDepth levels are accepted.
        if (context.depth >= FieldSerializer.MaxDepth)
            throw new InvalidOperationException($"Values nest deeper than {FieldSerializer.MaxDepth} levels at {type.FullName}; is there a cycle?");
        writer.WriteStartObject();
        if (forceType) writer.WriteString(FieldSerializer.TypeKey, type.FullName);
        context.depth++;
        // The finally block restores the depth even when a field throws, so the context's count
        // stays right for whatever is written next.
        try { FieldSerializer.WriteFields(writer, value, context); }
        finally { context.depth--; }
        writer.WriteEndObject();
    }

    public static void WriteReference(Utf8JsonWriter writer, object? value, WriteContext context)
    {
        SceneObject target;
        string? component = null;
        switch (value)
        {
            case null:
            // This case must stay ahead of the type cases below, or a destroyed object would match
            // one of them and be written as if it were alive.
            case PlatformObject { isDestroyed: true }:
                writer.WriteNullValue();
                return;
            case DataAsset asset:
                writer.WriteStartObject();
                writer.WriteString(FieldSerializer.AssetKey, asset.name);
                writer.WriteEndObject();
                return;
            case SceneObject obj:
                target = obj;
                break;
            case Transform transform:
                // A transform is written just as its scene object is; component stays null, so no
                // component name is added.
                target = transform.sceneObject;
                break;
            case Component c:
                target = c.sceneObject;
                component = c.GetType().FullName;
                break;
            default:
                context.errors.Add(context.file, "", $"cannot write a reference to a {value.GetType().FullName}");
                writer.WriteNullValue();
                return;
        }

        // A path within the file is tried first, for example "Level/Door" for Door under the root
        // Level. PathOf gives null for objects outside the roots, and only then is a template name
        // looked up.
        string key, name;
        if (context.PathOf(target) is { } path)
        {
            // A path or component type shared by several objects reads back as the first of them; say so now.
            if (ReferenceReader.FindPath(context.roots, path) != target)
                context.errors.Add(context.file, "", $"the reference to \"{path}\" would read back as another object of the same path; give the objects distinct names");
            // Also reached after the error above: the ambiguous path is reported but still
            // written.
            key = FieldSerializer.RefKey;
            name = path;
        }
        else if (target.parent is null && context.templates?.NameOf(target) is { } template)
        {
            // Only an object without a parent gets here, since a template name stands for the
            // whole template; a child inside a template ends in the error below.
            key = FieldSerializer.TemplateKey;
            name = template;
        }
        else
        {
            context.errors.Add(context.file, "", $"cannot write a reference to {target.name}: it is neither in this file nor a template root");
            writer.WriteNullValue();
            return;
        }
        // Just the type name is written, so a second component of the same type cannot be told
        // from the first. The lookup by type shows which one the name leads to; a mismatch is
        // reported and the reference still written.
        if (value is Component referenced && target.GetComponent(referenced.GetType()) != referenced)
            context.errors.Add(context.file, "", $"the reference to the second {referenced.GetType().Name} of \"{target.name}\" would read back as the first");
        writer.WriteStartObject();
        writer.WriteString(key, name);
        if (component is not null) writer.WriteString(FieldSerializer.ComponentKey, component);
        writer.WriteEndObject();
    }

    static void WriteEvent(Utf8JsonWriter writer, SceneEventBase? sceneEvent, WriteContext context)
    {
        if (sceneEvent is null)
        {
            writer.WriteNullValue();
            return;
        }
        writer.WriteStartObject();
        // The event's own fields and its list of calls share one JSON object.
        FieldSerializer.WriteFields(writer, sceneEvent, context);
        writer.WriteStartArray(FieldSerializer.CallsKey);
        foreach (var call in sceneEvent.persistentCalls)
        {
            writer.WriteStartObject();
            writer.WritePropertyName("target");
            // A null or destroyed target becomes null, but the call keeps its entry and its place
            // in the order.
            WriteReference(writer, call.target, context);
            writer.WriteString("method", call.methodName);
            WriteArgument(writer, call.argument, context);
            writer.WriteEndObject();
        }
        writer.WriteEndArray();
        writer.WriteEndObject();
    }

    static void WriteArgument(Utf8JsonWriter writer, PersistentArgument argument, WriteContext context)
    {
        // Returning before the property name leaves "argument" out altogether, which differs from
        // a null reference argument, written as "argument": null.
        if (argument.kind == PersistentArgumentKind.None) return;
        writer.WritePropertyName("argument");
        switch (argument.kind)
        {
            case PersistentArgumentKind.Int:
                writer.WriteNumberValue(argument.intValue);
                break;
            case PersistentArgumentKind.Float when double.IsFinite(argument.floatValue):
                // Keep the decimal point: it is what tells a float constant from an integer one.
                var text = argument.floatValue.ToString("R", CultureInfo.InvariantCulture);
                // Written raw because WriteNumberValue would drop the point: 2 becomes 2.0, while
                // 0.5 and 1E+20 already show they are floats.
                writer.WriteRawValue(text.IndexOfAny(['.', 'E', 'e']) < 0 ? text + ".0" : text);
                break;
            case PersistentArgumentKind.Float:
                context.errors.Add(context.file, "", $"cannot write the constant {argument.floatValue}: JSON has no such number");
                // The property name is already out, so a value has to follow; 0.0 keeps the
                // argument a float constant.
                writer.WriteRawValue("0.0");
                break;
            case PersistentArgumentKind.Text:
                writer.WriteStringValue(argument.text);
                break;
            case PersistentArgumentKind.Flag:
                writer.WriteBooleanValue(argument.flag);
                break;
            // Every kind without a case above is written as a reference, so a new constant kind
            // needs its own case.
            default:
                WriteReference(writer, argument.reference, context);
                break;
        }
    }
}
