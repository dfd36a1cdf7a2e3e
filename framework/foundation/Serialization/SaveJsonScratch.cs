using System.Collections;
using System.Reflection;
using Platform.Core;

namespace Kestrune.Common.Persistence;

/// <summary>
/// Reads a JSON text into a scratch copy of an object, then lays the result over the object only when the whole
/// text read cleanly: a refused text leaves the object, and everything reached from it, as it was. The copy holds
/// what a read can write into in place (nested objects and lists, and other configs reached through members),
/// keeps an object reached twice one object, and shares arrays, which a read replaces whole and never writes into.
/// </summary>
internal sealed class SaveJsonScratch
{
    static readonly Func<object, object> s_shallowCopy = (Func<object, object>)Delegate.CreateDelegate(
        typeof(Func<object, object>), typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!);

    readonly Dictionary<object, object> _copies = new(ReferenceEqualityComparer.Instance);
    readonly Dictionary<object, object> _originals = new(ReferenceEqualityComparer.Instance);
    readonly HashSet<object> _applied = new(ReferenceEqualityComparer.Instance);

    SaveJsonScratch() { }

    /// <summary>
    /// Reads <paramref name="json"/> into <paramref name="target"/>; throws <see cref="SaveJsonException"/> on any
    /// fault, and the target is then untouched. <paramref name="check"/>, when given, is asked of what was read
    /// before it is laid over: the target's copy and the copy of every other object it reached, each with its
    /// original; a reason it returns refuses the text like a fault of the read.
    /// </summary>
    public static void Populate(object target, ReadOnlySpan<byte> json, SaveJsonSettings settings, Func<object, object, string?>? check = null)
    {
        ArgumentNullException.ThrowIfNull(target);
        ArgumentNullException.ThrowIfNull(settings);
        // Hooks would run on copies nobody else ever sees.
        if (settings.hooks is not null) throw new ArgumentException("a scratch read runs no hooks", nameof(settings));
        var scratch = new SaveJsonScratch();
        object copy;
        try
        {
            copy = scratch.Replacement(target, referencesOnly: false) ?? target;
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException or NotSupportedException or MemberAccessException or TargetInvocationException)
        {
            throw new SaveJsonException($"{target.GetType().Name} can't be copied to be read safely: {e.Message}", e);
        }
        SaveJsonReader.Populate(copy, json, settings);
        if (check is not null && scratch.RefusalOf(copy, target, check) is { } reason) throw new SaveJsonException(reason);
        scratch.Adopt(copy);
    }

    /// <summary>The check's reason for the target's copy, else for the first other object reached, named by its name.</summary>
    string? RefusalOf(object copy, object target, Func<object, object, string?> check)
    {
        if (check(copy, target) is { } reason) return reason;
        foreach (var (read, original) in _originals)
        {
            if (ReferenceEquals(original, target) || original is not PlatformObject reached) continue;
            if (check(read, original) is { } inReached) return reached.name + "." + inReached;
        }
        return null;
    }

    /// <summary>
    /// The copy a read may write into instead of <paramref name="value"/>, or null when the value may stay shared
    /// because a read never writes into it. A list of asset references is copied but not its assets: they are named, not read into.
    /// </summary>
    object? Replacement(object? value, bool referencesOnly)
    {
        switch (value)
        {
            case null or string or Array:
                return null;
            case ValueType:
                return PlanOf(value.GetType()) is { } structPlan && CopyMembers(structPlan, value) ? value : null;
            case IList list when IsList(list):
                return CopyList(list, referencesOnly);
        }
        if (referencesOnly) return null;
        if (_copies.TryGetValue(value, out var done)) return done;
        if (PlanOf(value.GetType()) is not { members.Length: > 0 } plan) return null;
        var copy = s_shallowCopy(value);
        Remember(value, copy);
        CopyMembers(plan, copy);
        return copy;
    }

    // Points the owner's members at copies; true when one was replaced.
    bool CopyMembers(SaveJsonPlan plan, object owner)
    {
        bool replaced = false;
        foreach (var m in plan.members)
        {
            if (!ReachesInto(m.kind) || Replacement(m.get(owner), m.kind == SaveJsonKind.Identifiable) is not { } copy) continue;
            Set(m, owner, copy);
            replaced = true;
        }
        return replaced;
    }

    IList CopyList(IList list, bool referencesOnly)
    {
        if (_copies.TryGetValue(list, out var done)) return (IList)done;
        var copy = (IList)Activator.CreateInstance(list.GetType(), list.Count)!;
        Remember(list, copy);
        foreach (var element in list) copy.Add(referencesOnly ? element : Replacement(element, referencesOnly: false) ?? element);
        return copy;
    }

    void Remember(object original, object copy)
    {
        _copies[original] = copy;
        _originals[copy] = original;
    }

    /// <summary>
    /// Lays what was read into a copy over its original and returns what the original's member should hold: for a
    /// copy its original, written into in place (so whoever holds it sees the new values); anything the read made
    /// new, as it is. Only members whose value changed are set.
    /// </summary>
    object? Adopt(object? value)
    {
        switch (value)
        {
            case null or string or Array:
                return value;
            case ValueType:
                // A box of our own, taken from a copy: its references are turned back to the originals.
                if (PlanOf(value.GetType()) is { } structPlan)
                    foreach (var m in structPlan.members)
                        if (ReachesInto(m.kind)) Set(m, value, Adopt(m.get(value)));
                return value;
        }
        if (!_originals.TryGetValue(value, out var original)) return value;
        if (!_applied.Add(original)) return original;
        if (original is IList list)
        {
            AdoptList((IList)value, list);
            return original;
        }
        foreach (var m in SaveJsonPlan.For(original.GetType()).members)
        {
            var read = m.get(value);
            if (ReachesInto(m.kind)) read = Adopt(read);
            if (!Same(m.get(original), read)) Set(m, original, read);
        }
        return original;
    }

    void AdoptList(IList read, IList list)
    {
        for (int i = 0; i < read.Count; i++)
        {
            var element = Adopt(read[i]);
            if (i >= list.Count) list.Add(element);
            else if (!Same(list[i], element)) list[i] = element;
        }
        while (list.Count > read.Count) list.RemoveAt(list.Count - 1);
    }

    // The member kinds whose values a read may write into rather than replace.
    static bool ReachesInto(SaveJsonKind kind) => kind is SaveJsonKind.Object or SaveJsonKind.List or SaveJsonKind.Identifiable;

    static bool IsList(IList list) => list.GetType() is { IsGenericType: true } type && type.GetGenericTypeDefinition() == typeof(List<>);

    // Equal as the save rules see it: the same object, or value data equal member by member, since a value's own
    // equality may look at part of it (an amount's looks at the number, not the currency).
    static bool Same(object? a, object? b)
    {
        if (a is string) return Equals(a, b);
        if (a is not ValueType || b is null || a.GetType() != b.GetType()) return ReferenceEquals(a, b);
        var type = a.GetType();
        if (type.IsPrimitive || type.IsEnum || PlanOf(type) is not { } plan) return a.Equals(b);
        foreach (var m in plan.members)
            if (!Same(m.get(a), m.get(b))) return false;
        return true;
    }

    // A type the save rules can't describe can't be read into either, so it needs no copy.
    static SaveJsonPlan? PlanOf(Type type)
    {
        try
        {
            return SaveJsonPlan.For(type);
        }
        catch (SaveJsonException)
        {
            return null;
        }
    }

    static void Set(SaveJsonMember member, object owner, object? value)
    {
        if (member.set is { } set) set(owner, value);
        else if (member.info is FieldInfo field) field.SetValue(owner, value); // a read-only field still gets its copy
        else throw new SaveJsonException($"\"{member.name}\" has no setter, so a copy can't stand in for it while it is read");
    }
}
