/*
 * Data types that the serialization tests save and load. SampleState gathers the cases in one
 * object: fields from a base class, enums, marked and unmarked private fields, properties with and
 * without logic, and nested objects. It also counts the serializer's callbacks, in members that
 * are themselves kept out of the saved data.
 */
using System.Text.Json.Serialization;
using Kestrune.Common.Persistence;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Serialization;

public enum SaveKind { None = 0, Farm = 3 }

[Flags]
public enum SaveAccess { None = 0, Read = 1, Write = 2 }

public class SaveBase
{
    public int baseValue;
}

public class SaveItem
{
    public int v;
    public string? s;
}

/// <summary>
/// Names the derived type on its base, since a field declared as SaveSlot, such as
/// SampleState.slot, can hold a SpecialItem.
/// </summary>
[KnownSaveType(typeof(SpecialItem))]
public class SaveSlot
{
    public int level;
}

public class SpecialItem : SaveSlot
{
    public int bonus;
}

/// <summary>A state shaped to show each member rule: marks, value-only versus logic properties, lists, arrays, a base.</summary>
public class SampleState : SaveBase, ObjectSerializer.Callbacks
{
    public long timestamp;
    public float ratio;
    public double amount;
    public string? title;
    public SaveKind kind;
    public SaveAccess access;
    public List<SaveKind> kinds = [];
    [Serialized] int _marked;
    [JsonPropertyName("nm")] int _named;
    int _hidden;
    public int Auto { get; set; }
    /// <summary>
    /// Integer division drops the odd unit: setting 7 stores 3 in _hidden and reads back as 6.
    /// </summary>
    public int Logic { get => _hidden * 2; set => _hidden = value / 2; }
    [field: JsonPropertyName("x")] public int Backed { get; set; }
    public List<SaveItem> items = [];
    public int[] numbers = [];
    public SaveSlot slot = new();
    public SaveItem? shared;
    public SaveItem? sharedAgain;

    public int marked { get => _marked; set => _marked = value; }
    public int named { get => _named; set => _named = value; }
    /// <summary>
    /// Gives tests the raw backing value, which Logic shows only doubled.
    /// </summary>
    public int hidden { get => _hidden; set => _hidden = value; }

    [JsonIgnore] public int beforeWrites, afterWrites, beforeReads, afterReads;
    [JsonIgnore] public int afterReadThread;

    public void OnBeforeSerialize() => beforeWrites++;
    public void OnAfterSerialize() => afterWrites++;
    public void OnBeforeDeserialize() => beforeReads++;

    public void OnAfterDeserialize()
    {
        afterReads++;
        // Records which thread ran the callback, so a test can compare it with its own.
        afterReadThread = Environment.CurrentManagedThreadId;
    }
}
