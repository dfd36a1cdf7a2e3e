using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Events;

/// <summary>Sets objects up as content would: designer fields first (by their content names), then the lifecycle.</summary>
internal static class Build
{
    /// <summary>A component on a new object, its fields set before it wakes.</summary>
    public static T Component<T>(params (string field, object? value)[] fields) where T : Component
    {
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var component = obj.AddComponent<T>();
        Fill(component, fields);
        obj.SetActive(true);
        return component;
    }

    /// <summary>An asset made in code, its fields set before it is registered and enabled.</summary>
    public static T Asset<T>(string name, params (string field, object? value)[] fields) where T : DataAsset, new()
    {
        var asset = new T { name = name };
        Fill(asset, fields);
        GameLoop.current!.assets.Register(asset);
        return asset;
    }

    public static void Fill(object target, params (string field, object? value)[] fields)
    {
        var plan = FieldPlan.For(target.GetType());
        foreach (var (field, value) in fields)
            (plan.Find(field) ?? throw new ArgumentException($"{target.GetType().Name} has no content field {field}")).SetValue(target, value);
    }
}
