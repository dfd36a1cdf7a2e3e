using System.Buffers;
using System.Collections;
using System.Globalization;
using System.Text.Json;
using Kestrune.Common.Economy;

namespace Kestrune.Common.Persistence;

/// <summary>Writes one object graph under the save-file rules.</summary>
internal sealed class SaveJsonWriter
{
    static readonly JsonEncodedText s_id = JsonEncodedText.Encode("$id");
    static readonly JsonEncodedText s_ref = JsonEncodedText.Encode("$ref");
    static readonly JsonEncodedText s_type = JsonEncodedText.Encode("$type");

    // Kept per thread between saves, so a large state does not regrow its buffer from nothing every time.
    [ThreadStatic] static ArrayBufferWriter<byte>? t_buffer;

    readonly Utf8JsonWriter _writer;
    readonly ISaveJsonHooks? _hooks;
    readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> _shared = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);

    SaveJsonWriter(Utf8JsonWriter writer, ISaveJsonHooks? hooks)
    {
        _writer = writer;
        _hooks = hooks;
    }

    public static byte[] Write(object root, SaveJsonSettings settings)
    {
        var buffer = t_buffer ??= new ArrayBufferWriter<byte>(64 * 1024);
        buffer.ResetWrittenCount();
        using (var writer = new Utf8JsonWriter(buffer, new JsonWriterOptions
        {
            Indented = settings.pretty,
            IndentSize = 4,
            SkipValidation = true,
        }))
        {
            var self = new SaveJsonWriter(writer, settings.hooks);
            self.FindShared(root);
            self.WriteObject(root, root.GetType());
        }
        var bytes = buffer.WrittenSpan.ToArray();
        // A rare huge save should not pin its buffer for the rest of the session.
        if (buffer.Capacity > 16 * 1024 * 1024) t_buffer = null;
        return bytes;
    }

    // Objects reached twice are written once with "$id" and then as "$ref", so a shared store stays shared.
    void FindShared(object obj)
    {
        if (!_seen.Add(obj))
        {
            _shared.Add(obj);
            return;
        }
        foreach (var m in SaveJsonPlan.For(obj.GetType()).members)
        {
            if (m.kind is not (SaveJsonKind.Object or SaveJsonKind.List or SaveJsonKind.Array)) continue;
            var value = m.get(obj);
            if (value is null) continue;
            if (m.kind == SaveJsonKind.Object)
            {
                if (!m.type.IsValueType) FindShared(value);
                continue;
            }
            if (SaveJsonPlan.KindOf(m.elementType!) != SaveJsonKind.Object || m.elementType!.IsValueType) continue;
            foreach (var element in (IList)value)
                if (element is not null) FindShared(element);
        }
    }

    void WriteObject(object obj, Type declared)
    {
        if (_ids.TryGetValue(obj, out int existing))
        {
            _writer.WriteStartObject();
            _writer.WriteString(s_ref, existing.ToString(CultureInfo.InvariantCulture));
            _writer.WriteEndObject();
            return;
        }
        _hooks?.BeforeWrite(obj);
        var type = obj.GetType();
        _writer.WriteStartObject();
        if (_shared.Contains(obj))
        {
            int id = _ids.Count + 1;
            _ids[obj] = id;
            _writer.WriteString(s_id, id.ToString(CultureInfo.InvariantCulture));
        }
        if (type != declared && !(declared.IsValueType && Nullable.GetUnderlyingType(declared) == type))
        {
            if (!SaveJsonTypes.IsKnown(declared, type))
                throw new SaveJsonException($"{type.Name} is not a known save type for a member of {declared.Name}");
            _writer.WriteString(s_type, type.Name);
        }
        foreach (var m in SaveJsonPlan.For(type).members)
        {
            _writer.WritePropertyName(m.encodedName);
            WriteValue(m.kind, m.type, m.elementType, m.get(obj));
        }
        _writer.WriteEndObject();
        _hooks?.AfterWrite(obj);
    }

    void WriteValue(SaveJsonKind kind, Type type, Type? elementType, object? value)
    {
        switch (kind)
        {
            case SaveJsonKind.Bool: _writer.WriteBooleanValue((bool)value!); break;
            case SaveJsonKind.Int32: _writer.WriteNumberValue((int)value!); break;
            case SaveJsonKind.Int64: _writer.WriteNumberValue((long)value!); break;
            case SaveJsonKind.UInt32: _writer.WriteNumberValue((uint)value!); break;
            case SaveJsonKind.Int16: _writer.WriteNumberValue((short)value!); break;
            case SaveJsonKind.Byte: _writer.WriteNumberValue((byte)value!); break;
            case SaveJsonKind.Float: WriteFloat((float)value!); break;
            case SaveJsonKind.Double: WriteDouble((double)value!); break;
            case SaveJsonKind.String:
                if (value is null) _writer.WriteNullValue();
                else _writer.WriteStringValue((string)value);
                break;
            case SaveJsonKind.Enum: _writer.WriteNumberValue(Convert.ToInt64(value, CultureInfo.InvariantCulture)); break;
            case SaveJsonKind.Identifiable: IdentifiableConverter.Write(_writer, value, type); break;
            case SaveJsonKind.Object:
                if (value is null) _writer.WriteNullValue();
                else WriteObject(value, type);
                break;
            default:
                if (value is null)
                {
                    _writer.WriteNullValue();
                    break;
                }
                var elementKind = SaveJsonPlan.KindOf(elementType!);
                _writer.WriteStartArray();
                foreach (var element in (IList)value)
                    WriteValue(elementKind, elementType!, null, element);
                _writer.WriteEndArray();
                break;
        }
    }

    void WriteFloat(float value)
    {
        if (!float.IsFinite(value)) throw new SaveJsonException($"{value} cannot be saved as a JSON number");
        Span<byte> text = stackalloc byte[32];
        value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        WriteNumberText(text, length);
    }

    void WriteDouble(double value)
    {
        if (!double.IsFinite(value)) throw new SaveJsonException($"{value} cannot be saved as a JSON number");
        Span<byte> text = stackalloc byte[40];
        value.TryFormat(text, out int length, "R", CultureInfo.InvariantCulture);
        WriteNumberText(text, length);
    }

    // A float keeps a point so a reader sees it as one: 5 is written 5.0.
    void WriteNumberText(Span<byte> text, int length)
    {
        if (text[..length].IndexOfAny((byte)'.', (byte)'E', (byte)'e') < 0)
        {
            text[length++] = (byte)'.';
            text[length++] = (byte)'0';
        }
        _writer.WriteRawValue(text[..length], skipInputValidation: true);
    }
}
