/*
 * Fills an existing object from JSON in one pass over the tokens. Populate starts the reader and
 * calls ReadObject, which matches names against the type's SaveJsonPlan and hands each value to
 * ReadMember; that goes on to the scalar, list, array or enumeration readers, or back to
 * ReadObject for nested objects. They share the token position, the table of ids and the path used
 * in messages, so each method must leave the reader on the last token of its value. Values are
 * stored as they are read, so a fault leaves the earlier ones in place; SaveJsonScratch reads into
 * a copy for that reason.
 */
using System.Collections;
using System.Text.Json;
using Kestrune.Common.Economy;
using Platform.Assets;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

/// <summary>
/// Reads a save-file JSON text into existing objects: members by name (unknown names skipped, missing ones kept),
/// lists element by element by position, arrays replaced. Any structural fault throws, rejecting the whole text; so
/// does a number no value of its member can hold (one beyond the double range reads as infinity otherwise). An
/// integer that names no value of its enumeration is refused alone: a warning, and the member keeps its value.
/// </summary>
internal ref struct SaveJsonReader
{
    /// <summary>
    /// A mutable struct, so the field can't be readonly: Read would then advance a temporary copy
    /// and the position would stay put.
    /// </summary>
    Utf8JsonReader _reader;
    readonly ISaveJsonHooks? _hooks;
    readonly bool _allowMetadata;
    readonly bool _exactLists;
    /// <summary>
    /// Objects by their "$id", entered by Begin and looked up by "$ref". The table spans the whole
    /// text, so an id can be used at any depth after it was entered.
    /// </summary>
    readonly Dictionary<string, object> _ids;
    /// <summary>
    /// Counts matched members of the root object alone; a name that appears twice counts twice.
    /// </summary>
    int _rootMembers;
    readonly string? _source;

    // The member names and list positions down to the value being read, for messages; an index of -1 is a member.
    string?[] _pathNames;
    /// <summary>
    /// Runs parallel to _pathNames: the first _depth slots of both are the current path, and slots
    /// beyond that hold leftovers.
    /// </summary>
    int[] _pathIndices;
    int _depth;

    // The innermost asset being read (a store, a config): named in warnings when no source is given.
    DataAsset? _asset;

    // The last type's plan: a list's elements share one type, so most objects skip the plan lookup.
    SaveJsonPlan? _lastPlan;

    SaveJsonReader(ReadOnlySpan<byte> json, SaveJsonSettings settings)
    {
        _reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Disallow });
        _hooks = settings.hooks;
        _allowMetadata = settings.allowMetadata;
        _exactLists = settings.exactLists;
        _ids = new Dictionary<string, object>(StringComparer.Ordinal);
        _source = settings.source;
        _pathNames = new string?[16];
        _pathIndices = new int[16];
        _depth = 0;
        _asset = null;
        _lastPlan = null;
    }

    /// <summary>Reads the text into <paramref name="target"/>; returns how many of the root's saved members it held.</summary>
    public static int Populate(object target, ReadOnlySpan<byte> json, SaveJsonSettings settings)
    {
        var self = new SaveJsonReader(json, settings);
        try
        {
            if (!self._reader.Read() || self._reader.TokenType != JsonTokenType.StartObject)
                throw new SaveJsonException("the text is not a JSON object");
            // The result can be dropped because the root is read in place: a root "$type" must
            // equal the target's own type, and a root "$ref" finds no id entered yet.
            self.ReadObject(target.GetType(), target, isRoot: true);
            if (self._reader.Read()) throw new SaveJsonException("text follows the JSON object");
            return self._rootMembers;
        }
        catch (JsonException e)
        {
            throw new SaveJsonException(e.Message, e);
        }
        catch (Exception e) when (e is InvalidOperationException or FormatException or InvalidCastException or OverflowException or ArgumentException)
        {
            // The reader's getters throw InvalidOperationException for a wrong token and
            // FormatException for a number that doesn't fit, such as 1.5 for an int. Leave isn't
            // run on a throw, so Path still names the failing value.
            throw new SaveJsonException($"at byte {self._reader.TokenStartIndex} ({self.Path()}): {e.Message}", e);
        }
        finally
        {
            // Members are written in place, those of a read that failed part-way too.
            ValueVersion.Advance();
        }
    }

    // Reader on StartObject; returns the object the member should hold, read in place when it can be.
    object ReadObject(Type declared, object? current, bool isRoot = false)
    {
        object? target = null;
        string? id = null;
        // True until the first ordinary member. The target is settled only then, so that "$id" and
        // "$type" can be taken in first, in either order.
        bool metadataAllowed = true;
        SaveJsonPlan? plan = null;
        // Put back at the end of the object, so members that follow a nested asset are again
        // reported under the outer one.
        DataAsset? outer = _asset;
        int next = 0;
        while (_reader.Read() && _reader.TokenType == JsonTokenType.PropertyName)
        {
            // A name whose '$' is written as an escape isn't metadata and is looked up like any
            // other member name.
            if (_reader.ValueSpan.Length > 0 && _reader.ValueSpan[0] == (byte)'$' && !_reader.ValueIsEscaped)
            {
                string meta = _reader.GetString()!;
                if (!_allowMetadata) throw new SaveJsonException($"\"{meta}\" is not accepted here");
                if (!metadataAllowed) throw new SaveJsonException($"\"{meta}\" must come before the members");
                Next();
                switch (meta)
                {
                    // Returns the earlier object itself, without Begin or the hooks, so two
                    // members can share one instance. The type check comes first because the
                    // member's setter needs a value of the declared type.
                    case "$ref":
                        var key = _reader.GetString() ?? throw new SaveJsonException("\"$ref\" without an id");
                        if (!_ids.TryGetValue(key, out var referenced))
                            throw new SaveJsonException($"\"$ref\" {key} names no earlier \"$id\"");
                        if (!declared.IsInstanceOfType(referenced))
                            throw new SaveJsonException($"\"$ref\" {key} is a {referenced.GetType().Name}, not a {declared.Name}");
                        Next();
                        if (_reader.TokenType != JsonTokenType.EndObject) throw new SaveJsonException("\"$ref\" must stand alone");
                        return referenced;
                    case "$id":
                        id = _reader.GetString() ?? throw new SaveJsonException("\"$id\" without a value");
                        // The id is only remembered here. Begin enters it once the object is
                        // chosen, since a following "$type" may still change which object that is.
                        if (_ids.ContainsKey(id)) throw new SaveJsonException($"\"$id\" {id} appears twice");
                        continue;
                    case "$type":
                        var name = _reader.GetString();
                        var type = name is null ? null : name == declared.Name ? declared : SaveJsonTypes.Find(declared, name);
                        if (type is null) throw new SaveJsonException($"\"$type\" {name} is not a known save type for {declared.Name}");
                        if (isRoot && type != current!.GetType()) throw new SaveJsonException($"\"$type\" {name} does not match the state");
                        // Reuses the current object on an exact type match. For another type, even
                        // a derived one, a new object is created and the current one isn't written
                        // to.
                        if (current is not null && current.GetType() == type) target = current;
                        else target = SaveJsonPlan.For(type).Create();
                        continue;
                    default:
                        throw new SaveJsonException($"unknown metadata \"{meta}\"");
                }
            }
            // Begin has to run before the first member is read, so that a child can refer to its
            // parent: in {"$id":"1","child":{"$ref":"1"}} the id is already entered when "$ref" is
            // met.
            if (metadataAllowed)
            {
                metadataAllowed = false;
                target = Begin(target, declared, current, id);
            }
            if (plan is null)
            {
                // Taken from the object's actual type, not the declared one, so members added by a
                // derived class are found too.
                plan = PlanOf(target!.GetType());
                if (target is DataAsset asset) (outer, _asset) = (_asset, asset);
            }
            // Must come before Next, because the match compares against the name token the reader
            // stands on.
            var member = plan.members.Length == 0 ? null : plan.Find(ref _reader, ref next);
            Next();
            if (member is null)
            {
                // Passes over the whole value, nested objects and arrays included, so that the
                // loop's next Read lands on a name or the closing brace.
                _reader.Skip();
                continue;
            }
            if (isRoot) _rootMembers++;
            Enter(member.name);
            ReadMember(member, target!);
            Leave();
        }
        if (_reader.TokenType != JsonTokenType.EndObject) throw new SaveJsonException("unfinished object");
        // An object with no members, or with metadata alone, hasn't been through Begin yet; it
        // still needs a target, its id entered and the BeforeRead call.
        if (metadataAllowed) target = Begin(target, declared, current, id);
        _asset = outer;
        _hooks?.AfterRead(target!);
        return target!;
    }

    object Begin(object? chosen, Type declared, object? current, string? id)
    {
        // A choice made by "$type" wins, then the object already there, then a new one of the
        // declared type. Create throws when that type can't be made.
        var target = chosen ?? current ?? SaveJsonPlan.For(declared).Create();
        if (id is not null) _ids[id] = target;
        _hooks?.BeforeRead(target);
        return target;
    }

    SaveJsonPlan PlanOf(Type type)
    {
        // Remembers just one plan, so a list of mixed types falls back to the shared map at each
        // change of type.
        if (_lastPlan?.type != type) _lastPlan = SaveJsonPlan.For(type);
        return _lastPlan;
    }

    void ReadMember(SaveJsonMember member, object owner)
    {
        // Members with a typed setter are finished here; the switch below handles the rest through
        // the boxing setter.
        if (member.typedSet is { } typed)
        {
            ReadScalar(member, owner, typed);
            return;
        }
        switch (member.kind)
        {
            case SaveJsonKind.Identifiable:
                var current = member.get(owner);
                var resolved = IdentifiableConverter.Read(ref _reader, member.type, current);
                // Set is skipped when the same object comes back, so a member without a setter is
                // fine as long as its object doesn't change.
                if (!ReferenceEquals(resolved, current)) Set(member, owner, resolved);
                return;
            case SaveJsonKind.Object:
                if (_reader.TokenType == JsonTokenType.Null)
                {
                    // A struct has no null to hold, so the text is refused rather than the member
                    // cleared.
                    if (member.type.IsValueType) throw new SaveJsonException($"\"{member.name}\" cannot be null");
                    // Assets are the scene's wiring, not data: a file never unhooks one.
                    if (member.get(owner) is DataAsset asset) Log.Warning($"\"{member.name}\" is null in the file; {asset.name} stays", asset);
                    else Set(member, owner, null);
                    return;
                }
                Expect(JsonTokenType.StartObject, member.name);
                var existing = member.get(owner);
                var read = ReadObject(member.type, existing);
                // A struct was read into a box that get returned, so it must be written back even
                // when the box is the same one. A class object read in place is already up to
                // date.
                if (!ReferenceEquals(read, existing) || member.type.IsValueType) Set(member, owner, read);
                return;
            case SaveJsonKind.List:
                // Null leaves the list and its contents as they are, unlike an array, which null
                // clears.
                if (_reader.TokenType == JsonTokenType.Null) return;
                Expect(JsonTokenType.StartArray, member.name);
                var list = (IList?)member.get(owner);
                if (list is null)
                {
                    // Set before it is filled; ReadList then adds to the same instance the member
                    // holds. A list that already exists needs no setter.
                    list = (IList)Activator.CreateInstance(member.type)!;
                    Set(member, owner, list);
                }
                ReadList(list, member.elementType!, member.elementKind!.Value);
                return;
            case SaveJsonKind.Array:
                if (_reader.TokenType == JsonTokenType.Null)
                {
                    Set(member, owner, null);
                    return;
                }
                Expect(JsonTokenType.StartArray, member.name);
                // For the kinds it doesn't handle, ReadNumberArray returns null without moving the
                // reader, so the general path below still starts at the opening bracket.
                if (ReadNumberArray(member.elementKind!.Value) is { } numbers)
                {
                    Set(member, owner, numbers);
                    return;
                }
                var items = new List<object?>();
                var elementKind = member.elementKind!.Value;
                // A refused enumeration keeps the old array's value at its place; other elements are read anew.
                var old = elementKind == SaveJsonKind.Enum ? member.get(owner) as Array : null;
                while (Next() != JsonTokenType.EndArray)
                {
                    Enter(items.Count);
                    // With an old array of two, a refused value at index 1 keeps the old element
                    // 1; at index 2 there is no old element, so Refuse falls back to the
                    // enumeration's zero value.
                    items.Add(ReadValue(elementKind, member.elementType!, old is not null && items.Count < old.Length ? old.GetValue(items.Count) : null));
                    Leave();
                }
                // The items were gathered as objects, but the member needs an array of its exact
                // element type and length.
                var array = Array.CreateInstance(member.elementType!, items.Count);
                for (int i = 0; i < items.Count; i++) array.SetValue(items[i], i);
                Set(member, owner, array);
                return;
            case SaveJsonKind.Enum:
                Set(member, owner, ReadValue(member.kind, member.type, member.get(owner)));
                return;
            default:
                var value = ReadValue(member.kind, member.type, null);
                Set(member, owner, member.wholeNumber ? WholeNumberAttribute.Cut(value) : value);
                return;
        }
    }

    // A number, flag or enumeration set through its typed setter: nothing is boxed.
    void ReadScalar(SaveJsonMember member, object owner, Delegate set)
    {
        // Each cast must match the delegate type the member was given for its kind, or it throws.
        // A kind not named here is handled as an enumeration whose setter takes a long.
        switch (member.kind)
        {
            case SaveJsonKind.Bool: ((Action<object, bool>)set)(owner, _reader.GetBoolean()); break;
            case SaveJsonKind.Int32: ((Action<object, int>)set)(owner, _reader.GetInt32()); break;
            case SaveJsonKind.Int64: ((Action<object, long>)set)(owner, _reader.GetInt64()); break;
            case SaveJsonKind.UInt32: ((Action<object, uint>)set)(owner, _reader.GetUInt32()); break;
            case SaveJsonKind.Int16: ((Action<object, short>)set)(owner, _reader.GetInt16()); break;
            case SaveJsonKind.Byte: ((Action<object, byte>)set)(owner, _reader.GetByte()); break;
            case SaveJsonKind.Float:
                // The finite check comes before the cut. Truncate drops the fraction toward zero,
                // so 2.9 gives 2 and -2.9 gives -2.
                float f = ReadFloat();
                ((Action<object, float>)set)(owner, member.wholeNumber ? MathF.Truncate(f) : f);
                break;
            case SaveJsonKind.Double:
                double d = ReadDouble();
                ((Action<object, double>)set)(owner, member.wholeNumber ? Math.Truncate(d) : d);
                break;
            default:
                long value = _reader.GetInt64();
                // A refused value leaves the member as it was.
                if (SaveJsonEnums.Accepts(member.type, value)) ((Action<object, long>)set)(owner, value);
                else Refuse(member.type, value, member.get(owner));
                break;
        }
    }

    // An array of numbers or flags read straight into its own type; null for the other kinds.
    Array? ReadNumberArray(SaveJsonKind kind) => kind switch
    {
        SaveJsonKind.Int32 => ReadArray<int>(kind),
        SaveJsonKind.Int64 => ReadArray<long>(kind),
        SaveJsonKind.Double => ReadArray<double>(kind),
        SaveJsonKind.Float => ReadArray<float>(kind),
        SaveJsonKind.Bool => ReadArray<bool>(kind),
        _ => null,
    };

    /// <summary>
    /// Gathers into a pooled buffer because the length isn't known until the closing bracket. Only
    /// the array returned at the end is newly made for the caller.
    /// </summary>
    T[] ReadArray<T>(SaveJsonKind kind) where T : struct
    {
        var items = System.Buffers.ArrayPool<T>.Shared.Rent(16);
        int count = 0;
        try
        {
            while (Next() != JsonTokenType.EndArray)
            {
                // Compared with the buffer's real length, since Rent may hand out more than was
                // asked for. A full buffer of 16 is swapped for one of at least 32, and the old
                // one goes back only after its items are copied.
                if (count == items.Length)
                {
                    var larger = System.Buffers.ArrayPool<T>.Shared.Rent(count * 2);
                    items.AsSpan(0, count).CopyTo(larger);
                    System.Buffers.ArrayPool<T>.Shared.Return(items);
                    items = larger;
                }
                Enter(count);
                items[count++] = ReadNumber<T>(kind);
                Leave();
            }
            // Copied to the exact count: the buffer may be longer, and it returns to the pool
            // right after.
            return items.AsSpan(0, count).ToArray();
        }
        finally
        {
            // Runs after a faulty element too, and items is by then the latest buffer, so each
            // rented one is returned once.
            System.Buffers.ArrayPool<T>.Shared.Return(items);
        }
    }

    // The JIT keeps only the branch of T's own type.
    T ReadNumber<T>(SaveJsonKind kind) where T : struct
    {
        if (typeof(T) == typeof(int)) return (T)(object)_reader.GetInt32();
        if (typeof(T) == typeof(long)) return (T)(object)_reader.GetInt64();
        if (typeof(T) == typeof(double)) return (T)(object)ReadDouble();
        if (typeof(T) == typeof(float)) return (T)(object)ReadFloat();
        if (typeof(T) == typeof(bool)) return (T)(object)_reader.GetBoolean();
        throw new SaveJsonException($"{kind} is not read as a number");
    }

    /// <summary>
    /// Overwrites by position and then appends. Reading [7] into a list of 1, 2, 3 gives 7, 2, 3,
    /// or just 7 when exact lists are asked for.
    /// </summary>
    void ReadNumbers<T>(List<T> list, SaveJsonKind kind) where T : struct
    {
        int index = 0;
        while (Next() != JsonTokenType.EndArray)
        {
            Enter(index);
            var value = ReadNumber<T>(kind);
            if (index < list.Count) list[index] = value;
            else list.Add(value);
            Leave();
            index++;
        }
        if (_exactLists && list.Count > index) list.RemoveRange(index, list.Count - index);
    }

    /// <summary>
    /// These five kinds go through the typed list, which avoids boxing each number; the rest use
    /// the IList interface below.
    /// </summary>
    void ReadList(IList list, Type elementType, SaveJsonKind kind)
    {
        switch (kind)
        {
            case SaveJsonKind.Int32: ReadNumbers((List<int>)list, kind); return;
            case SaveJsonKind.Int64: ReadNumbers((List<long>)list, kind); return;
            case SaveJsonKind.Double: ReadNumbers((List<double>)list, kind); return;
            case SaveJsonKind.Float: ReadNumbers((List<float>)list, kind); return;
            case SaveJsonKind.Bool: ReadNumbers((List<bool>)list, kind); return;
        }
        int index = 0;
        while (Next() != JsonTokenType.EndArray)
        {
            Enter(index);
            // Passing the current element lets an object be read in place and a refused
            // enumeration keep its value. The result is stored back either way, which a struct
            // element needs.
            if (index < list.Count) list[index] = ReadValue(kind, elementType, list[index]);
            else list.Add(ReadValue(kind, elementType, null));
            Leave();
            index++;
        }
        if (_exactLists)
            while (list.Count > index) list.RemoveAt(list.Count - 1);
    }

    /// <summary>
    /// Reads one value and returns it without storing it; current matters just for objects and
    /// enumerations.
    /// </summary>
    object? ReadValue(SaveJsonKind kind, Type type, object? current)
    {
        switch (kind)
        {
            case SaveJsonKind.Bool: return _reader.GetBoolean();
            case SaveJsonKind.Int32: return _reader.GetInt32();
            case SaveJsonKind.Int64: return _reader.GetInt64();
            case SaveJsonKind.UInt32: return _reader.GetUInt32();
            case SaveJsonKind.Int16: return _reader.GetInt16();
            case SaveJsonKind.Byte: return _reader.GetByte();
            case SaveJsonKind.Float: return ReadFloat();
            case SaveJsonKind.Double: return ReadDouble();
            case SaveJsonKind.String:
                if (_reader.TokenType == JsonTokenType.Null) return null;
                Expect(JsonTokenType.String, type.Name);
                return _reader.GetString();
            case SaveJsonKind.Enum: return ReadEnum(type, current);
            case SaveJsonKind.Object:
                if (_reader.TokenType == JsonTokenType.Null)
                    return type.IsValueType ? throw new SaveJsonException($"a {type.Name} cannot be null") : null;
                Expect(JsonTokenType.StartObject, type.Name);
                return ReadObject(type, current);
            // Lists, arrays and identifiable references end up here when they are themselves
            // elements.
            default:
                throw new SaveJsonException($"nested lists of {type.Name} are not saved");
        }
    }

    float ReadFloat()
    {
        // GetSingle turns a number such as 1e39 into infinity instead of throwing, so the check
        // must follow it.
        float f = _reader.GetSingle();
        return float.IsFinite(f) ? f : throw new SaveJsonException($"\"{Path()}\": {Raw()} is out of the float range");
    }

    double ReadDouble()
    {
        double d = _reader.GetDouble();
        return double.IsFinite(d) ? d : throw new SaveJsonException($"\"{Path()}\": {Raw()} is out of the double range");
    }

    object ReadEnum(Type type, object? current)
    {
        // Enumerations are read as whole numbers; a name in quotes makes GetInt64 throw, which
        // rejects the whole text.
        long value = _reader.GetInt64();
        return SaveJsonEnums.Accepts(type, value) ? Enum.ToObject(type, value) : Refuse(type, value, current);
    }

    readonly object Refuse(Type type, long value, object? current)
    {
        // Without a current value this gives the enumeration's zero value, whether or not it has a
        // name.
        var kept = current ?? Activator.CreateInstance(type)!;
        Log.Warning($"{_source ?? _asset?.name ?? "The save text"}: \"{Path()}\" holds {value}, which is no {type.Name}; it stays {kept}", _asset);
        return kept;
    }

    void Enter(string name) => Push(name, -1);

    void Enter(int index) => Push(null, index);

    void Push(string? name, int index)
    {
        // The path grows from 16 to 32 to 64 slots; both arrays must be resized together to stay
        // parallel.
        if (_depth == _pathNames.Length)
        {
            Array.Resize(ref _pathNames, _depth * 2);
            Array.Resize(ref _pathIndices, _depth * 2);
        }
        _pathNames[_depth] = name;
        _pathIndices[_depth] = index;
        _depth++;
    }

    /// <summary>
    /// Must pair with one Enter on the normal way out, or later messages would show a wrong path.
    /// </summary>
    void Leave() => _depth--;

    /// <summary>Where the reader stands, as "member.list[2].member"; "(top)" at the root.</summary>
    readonly string Path()
    {
        if (_depth == 0) return "(top)";
        var text = new System.Text.StringBuilder();
        for (int i = 0; i < _depth; i++)
        {
            // For the names "items", null, "amount" and the indices -1, 2, -1 this builds
            // "items[2].amount": a dot comes before a name that isn't first, and none before an
            // index.
            if (_pathIndices[i] >= 0) text.Append('[').Append(_pathIndices[i]).Append(']');
            else
            {
                if (text.Length > 0) text.Append('.');
                text.Append(_pathNames[i]);
            }
        }
        return text.ToString();
    }

    /// <summary>
    /// The number as the text spells it, so a range message shows 1e39 and not infinity.
    /// </summary>
    readonly string Raw() => System.Text.Encoding.UTF8.GetString(_reader.HasValueSequence ? System.Buffers.BuffersExtensions.ToArray(_reader.ValueSequence) : _reader.ValueSpan);

    void Set(SaveJsonMember member, object owner, object? value)
    {
        // Reached only when a member must be given a value; objects and lists filled in place
        // don't need a setter.
        if (member.set is null) throw new SaveJsonException($"\"{member.name}\" is read-only");
        member.set(owner, value);
    }

    /// <summary>
    /// Running out of tokens is a fault here, so the loops that wait for a closing bracket can't go
    /// round forever.
    /// </summary>
    JsonTokenType Next()
    {
        if (!_reader.Read()) throw new SaveJsonException("the text ends early");
        return _reader.TokenType;
    }

    /// <summary>
    /// Checks the current token without moving past it.
    /// </summary>
    readonly void Expect(JsonTokenType token, string what)
    {
        if (_reader.TokenType != token) throw new SaveJsonException($"\"{what}\": expected {token}, found {_reader.TokenType}");
    }
}
