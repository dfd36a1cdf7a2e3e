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

    // Kept per thread between saves (buffer, writers and reference sets), so a large state neither regrows its
    // buffer from nothing nor rebuilds its sets every time. Taken out while in use, so a hook that saves something
    // else meanwhile gets a writer of its own.
    [ThreadStatic] static SaveJsonWriter? t_cached;

    readonly ArrayBufferWriter<byte> _buffer = new(64 * 1024);
    readonly Utf8JsonWriter _compact;
    readonly Utf8JsonWriter _indented;
    readonly HashSet<object> _seen = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> _shared = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, int> _ids = new(ReferenceEqualityComparer.Instance);
    Utf8JsonWriter _writer;
    ISaveJsonHooks? _hooks;

    // The last type's plan: a list's elements share one type, so most objects skip the plan lookup.
    Type? _lastType;
    SaveJsonPlan? _lastPlan;

    SaveJsonWriter()
    {
        _compact = new Utf8JsonWriter(_buffer, new JsonWriterOptions { SkipValidation = true });
        _indented = new Utf8JsonWriter(_buffer, new JsonWriterOptions { Indented = true, IndentSize = 4, SkipValidation = true });
        _writer = _compact;
    }

    public static byte[] Write(object root, SaveJsonSettings settings, ISaveJsonEncoding? encoding)
    {
        var self = t_cached ?? new SaveJsonWriter();
        t_cached = null;
        try
        {
            self._buffer.ResetWrittenCount();
            self._writer = settings.pretty ? self._indented : self._compact;
            self._writer.Reset(self._buffer);
            self._hooks = settings.hooks;
            self.FindShared(root);
            self.WriteObject(root, root.GetType());
            self._writer.Flush();
            var text = self._buffer.WrittenSpan;
            int header = encoding?.headerLength ?? 0;
            // Every byte is written below, so the array need not be cleared first.
            var bytes = GC.AllocateUninitializedArray<byte>(header + text.Length);
            text.CopyTo(bytes.AsSpan(header));
            encoding?.Encode(bytes.AsSpan(0, header), bytes.AsSpan(header));
            return bytes;
        }
        finally
        {
            self.Clear();
            // A rare huge save should not pin its buffer and sets for the rest of the session.
            if (self._buffer.Capacity <= 16 * 1024 * 1024 && self._seen.Count <= 1_000_000) t_cached = self;
        }
    }

    void Clear()
    {
        _seen.Clear();
        _shared.Clear();
        _ids.Clear();
        _hooks = null;
        _lastType = null;
        _lastPlan = null;
    }

    SaveJsonPlan PlanOf(Type type)
    {
        if (type != _lastType)
        {
            _lastPlan = SaveJsonPlan.For(type);
            _lastType = type;
        }
        return _lastPlan!;
    }

    // Objects reached twice are written once with "$id" and then as "$ref", so a shared store stays shared.
    void FindShared(object obj)
    {
        if (!_seen.Add(obj))
        {
            _shared.Add(obj);
            return;
        }
        foreach (var m in PlanOf(obj.GetType()).members)
        {
            if (m.kind is not (SaveJsonKind.Object or SaveJsonKind.List or SaveJsonKind.Array)) continue;
            if (m.kind == SaveJsonKind.Object)
            {
                if (!m.type.IsValueType && m.get(obj) is { } value) FindShared(value);
                continue;
            }
            if (m.elementKind != SaveJsonKind.Object || m.elementType!.IsValueType || m.get(obj) is not IList list) continue;
            for (int i = 0; i < list.Count; i++)
                if (list[i] is { } element) FindShared(element);
        }
    }

    void WriteObject(object obj, Type declared)
    {
        // Most states share nothing, and then no object needs looking up.
        bool anyShared = _shared.Count > 0;
        if (anyShared && _ids.TryGetValue(obj, out int existing))
        {
            _writer.WriteStartObject();
            _writer.WriteString(s_ref, existing.ToString(CultureInfo.InvariantCulture));
            _writer.WriteEndObject();
            return;
        }
        _hooks?.BeforeWrite(obj);
        var type = obj.GetType();
        _writer.WriteStartObject();
        if (anyShared && _shared.Contains(obj))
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
        foreach (var m in PlanOf(type).members)
        {
            if (m.typedGet is { } typed)
            {
                WriteScalar(m, typed, obj);
                continue;
            }
            if (m.kind == SaveJsonKind.String)
            {
                // Name and value in one call: the writer checks its separators once.
                if (m.get(obj) is string text) _writer.WriteString(m.encodedName, text);
                else _writer.WriteNull(m.encodedName);
                continue;
            }
            _writer.WritePropertyName(m.encodedName);
            if (m.kind is SaveJsonKind.List or SaveJsonKind.Array) WriteItems(m, m.get(obj));
            else WriteValue(m.kind, m.type, m.get(obj));
        }
        _writer.WriteEndObject();
        _hooks?.AfterWrite(obj);
    }

    // A number, flag or enumeration read through its typed getter, nothing boxed, and written with its name.
    void WriteScalar(SaveJsonMember m, Delegate get, object obj)
    {
        var name = m.encodedName;
        switch (m.kind)
        {
            case SaveJsonKind.Bool: _writer.WriteBoolean(name, ((Func<object, bool>)get)(obj)); break;
            case SaveJsonKind.Int32: _writer.WriteNumber(name, ((Func<object, int>)get)(obj)); break;
            case SaveJsonKind.Int64 or SaveJsonKind.Enum: _writer.WriteNumber(name, ((Func<object, long>)get)(obj)); break;
            case SaveJsonKind.UInt32: _writer.WriteNumber(name, ((Func<object, uint>)get)(obj)); break;
            case SaveJsonKind.Int16: _writer.WriteNumber(name, ((Func<object, short>)get)(obj)); break;
            case SaveJsonKind.Byte: _writer.WriteNumber(name, ((Func<object, byte>)get)(obj)); break;
            case SaveJsonKind.Float:
                _writer.WritePropertyName(name);
                WriteFloat(((Func<object, float>)get)(obj));
                break;
            default:
                _writer.WritePropertyName(name);
                WriteDouble(((Func<object, double>)get)(obj));
                break;
        }
    }

    void WriteItems(SaveJsonMember m, object? value)
    {
        if (value is null)
        {
            _writer.WriteNullValue();
            return;
        }
        _writer.WriteStartArray();
        switch (m.elementKind)
        {
            // Lists and arrays of numbers are walked as spans of their own type, so no element is boxed.
            case SaveJsonKind.Int32: foreach (var v in Items<int>(value)) _writer.WriteNumberValue(v); break;
            case SaveJsonKind.Int64: foreach (var v in Items<long>(value)) _writer.WriteNumberValue(v); break;
            case SaveJsonKind.Double: foreach (var v in Items<double>(value)) WriteDouble(v); break;
            case SaveJsonKind.Float: foreach (var v in Items<float>(value)) WriteFloat(v); break;
            case SaveJsonKind.Bool: foreach (var v in Items<bool>(value)) _writer.WriteBooleanValue(v); break;
            default:
                var list = (IList)value;
                for (int i = 0; i < list.Count; i++)
                    WriteValue(m.elementKind!.Value, m.elementType!, list[i]);
                break;
        }
        _writer.WriteEndArray();
    }

    static ReadOnlySpan<T> Items<T>(object value) => value as T[] ?? System.Runtime.InteropServices.CollectionsMarshal.AsSpan((List<T>)value);

    // One element of a list or array, boxed: the kinds with no typed path of their own.
    void WriteValue(SaveJsonKind kind, Type type, object? value)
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
                if (value is not null) throw new SaveJsonException($"nested lists of {type.Name} are not saved");
                _writer.WriteNullValue();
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
