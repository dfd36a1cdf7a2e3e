/*
 * Copies scene trees in two passes: the first walks the source depth-first, making each object
 * with its components and recording source-to-copy pairs in one dictionary; the second fills the
 * component fields and swaps references through that dictionary. Field copying also works alone on
 * two instances of one type, with or without a dictionary. It follows the type's FieldPlan and
 * recurses through nested values, arrays and lists, with TypeShape deciding whether a value is
 * passed on, rebuilt or looked up. The dictionary must be complete before fields are copied, since
 * a missing entry leaves the reference pointing at the source side.
 */
using System.Collections;
using Platform.Core;
using Platform.Events;
using Platform.Scenes;

namespace Platform.Serialization;

/// <summary>Deep copies of object trees and assets through their serialized fields.</summary>
public static class ObjectCloner
{
    /// <summary>
    /// A dormant copy of <paramref name="root"/> and its descendants; references to objects and components inside
    /// the tree point into the copy, references outside it (assets, other objects) are shared.
    /// </summary>
    public static SceneObject CloneTree(SceneObject root, out IReadOnlyDictionary<PlatformObject, PlatformObject> map)
    {
        ArgumentNullException.ThrowIfNull(root);
        // Keyed by identity, so two objects that compare equal still get separate entries.
        var copies = new Dictionary<PlatformObject, PlatformObject>(ReferenceEqualityComparer.Instance);
        var components = new List<(Component source, Component copy)>();
        var copy = CopyStructure(root, copies, components);
        // Fields last: every object and component of the copy exists by now, so references can be remapped.
        foreach (var (source, target) in components) CopyFields(source, target, copies);
        map = copies;
        return copy;
    }

    /// <summary>
    /// Copies the serialized fields of <paramref name="source"/> into <paramref name="target"/> (same type):
    /// values copied, nested values and collections made anew, references found in <paramref name="remap"/> replaced,
    /// others shared. Event calls are copied and bound to the remapped targets.
    /// </summary>
    public static void CopyFields(object source, object target, IReadOnlyDictionary<PlatformObject, PlatformObject>? remap = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentNullException.ThrowIfNull(target);
        // The types must match exactly, not just be related: fields found through the source's
        // plan are set on the target, and the event cast in the private overload relies on it too.
        if (source.GetType() != target.GetType())
            throw new ArgumentException($"Can't copy the fields of a {source.GetType().Name} into a {target.GetType().Name}.", nameof(target));
        // With no remap given, the empty dictionary finds nothing and references stay shared.
        CopyFields(source, target, remap ?? new Dictionary<PlatformObject, PlatformObject>(), 0);
    }

    static SceneObject CopyStructure(SceneObject source, Dictionary<PlatformObject, PlatformObject> copies, List<(Component, Component)> components)
    {
        var copy = SceneObject.CreateDormant(source.name, rect: source.transform is RectTransform);
        copies[source] = copy;
        copy.tag = source.tag;
        copy.layer = source.layer;
        copy.SetActiveSelfDormant(source.activeSelf);
        copy.transform.CopyFrom(source.transform);

        var claims = new ComponentClaims();
        foreach (var component in source.components)
        {
            // A destroyed component gets no entry in the map, so a field elsewhere in the tree
            // that refers to it keeps the source reference.
            if (component.isDestroyed) continue;
            var added = claims.ClaimOrAdd(copy, component.GetType());
            added.SetEnabledDormant(component.enabled);
            copies[component] = added;
            components.Add((component, added));
        }
        foreach (var child in source.children)
        {
            if (!child.isDestroyed) copy.AdoptChild(CopyStructure(child, copies, components));
        }
        return copy;
    }

    static void CopyFields(object source, object target, IReadOnlyDictionary<PlatformObject, PlatformObject> remap, int depth)
    {
        // Depth rises by one per nested value, not per array or list: 64 levels pass and the 65th
        // throws, so a cycle of nested values ends in this error instead of a stack overflow.
        if (depth > FieldSerializer.MaxDepth)
            throw new InvalidOperationException($"Values nest deeper than {FieldSerializer.MaxDepth} levels at {source.GetType().FullName}; is there a cycle?");
        foreach (var field in FieldPlan.For(source.GetType()).fields)
            field.SetValue(target, CopyValue(field.GetValue(source), field.shape, remap, depth));
        // The calls are copied separately from the planned fields, and their targets go through
        // the same map.
        if (source is SceneEventBase sourceEvent)
            ((SceneEventBase)target).CopyCallsFrom(sourceEvent, o => Remap(o, remap));
    }

    static object? CopyValue(object? value, TypeShape shape, IReadOnlyDictionary<PlatformObject, PlatformObject> remap, int depth)
    {
        if (value is null) return null;
        switch (shape.kind)
        {
            case ValueKind.SceneObject:
            case ValueKind.Component:
            case ValueKind.Asset:
            case ValueKind.Transform:
                return RemapReference(value, remap);
            case ValueKind.Open:
                // The declared type says too little here, so the runtime type decides between
                // reference and nested value.
                return value is PlatformObject or Transform ? RemapReference(value, remap) : CopyNested(value, remap, depth);
            case ValueKind.Nested:
            case ValueKind.Event:
                return CopyNested(value, remap, depth);
            case ValueKind.Nullable:
                // A nullable that holds a value is boxed as the plain value, so the element's
                // shape fits it directly; the empty case returned null above.
                return CopyValue(value, shape.element!, remap, depth);
            case ValueKind.Array:
            {
                var array = (Array)value;
                var copy = Array.CreateInstance(shape.element!.type, array.Length);
                for (int i = 0; i < array.Length; i++) copy.SetValue(CopyValue(array.GetValue(i), shape.element, remap, depth), i);
                return copy;
            }
            case ValueKind.List:
            {
                var list = (IList)value;
                // The count is passed as a constructor argument, the capacity in the case of
                // List<T>; the copy starts empty and is filled by Add.
                var copy = (IList)Activator.CreateInstance(shape.type, list.Count)!;
                foreach (var item in list) copy.Add(CopyValue(item, shape.element!, remap, depth));
                return copy;
            }
            default:
                // Numbers, text, enums, vectors, colours: immutable or copied by value already.
                return value;
        }
    }

    /// <summary>
    /// Works from the runtime type, so a derived value in a base-typed field keeps its type. Copies
    /// are not recorded in the map: one instance held by two fields becomes two.
    /// </summary>
    static object CopyNested(object value, IReadOnlyDictionary<PlatformObject, PlatformObject> remap, int depth)
    {
        if (!TypeShape.Of(value.GetType()).hasDefaultConstructor)
            throw new InvalidOperationException($"Can't copy a {value.GetType().FullName}: it has no parameterless constructor.");
        // Non-public constructors count as well. A struct stays boxed in this variable, so the
        // fields are set on the same box that is returned.
        var copy = Activator.CreateInstance(value.GetType(), nonPublic: true)!;
        CopyFields(value, copy, remap, depth + 1);
        return copy;
    }

    /// <summary>
    /// The map holds objects and components but not transforms, so a transform is looked up through
    /// its scene object and the copy's transform is returned.
    /// </summary>
    static object RemapReference(object value, IReadOnlyDictionary<PlatformObject, PlatformObject> remap) => value switch
    {
        Transform transform => remap.TryGetValue(transform.sceneObject, out var copy) ? ((SceneObject)copy).transform : transform,
        PlatformObject obj => Remap(obj, remap)!,
        _ => value,
    };

    static PlatformObject? Remap(PlatformObject? obj, IReadOnlyDictionary<PlatformObject, PlatformObject> remap) =>
        obj is not null && remap.TryGetValue(obj, out var copy) ? copy : obj;
}
