using Kestrune.Common;
using Platform.Assets;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Resolution;

public sealed class Engine : Component
{
    public int power;
}

public sealed class Gauge : Component
{
}

public sealed class Tuning : DataAsset
{
}

/// <summary>A singleton that records its hooks.</summary>
public sealed class Registry : ComponentSingleton<Registry>
{
    public readonly List<string> calls = [];

    protected override void OnCreateInstance() => calls.Add("create");

    protected override void OnDestroyInstance() => calls.Add("destroy");
}

/// <summary>Every kind of resolvable property, filled when its object wakes.</summary>
[RequireComponent(typeof(AutoResolver))]
public sealed class Dashboard : Component
{
    [Resolve] public Engine? engine { get; set; }

    [Resolve(matchTag = true)] public Engine? sameTagEngine { get; set; }

    [Resolve(filterMethodName = nameof(IsStrong))] Engine? strongEngine { get; set; }

    [Resolve] public Tuning? tuning { get; set; }

    [Resolve] public Engine[]? allEngines { get; set; }

    [Resolve] public IList<Engine>? engineList { get; set; }

    public Engine? strong => strongEngine;

    bool IsStrong(Engine candidate) => candidate.power > 5;
}

/// <summary>A dependency nothing provides, ahead of one that exists.</summary>
[RequireComponent(typeof(AutoResolver))]
public sealed class Cockpit : Component
{
    [Resolve] public Gauge? gauge { get; set; }

    [Resolve] public Engine? engine { get; set; }
}

internal static class Live
{
    /// <summary>
    /// A live object holding a <typeparamref name="T"/>, woken the way templates and scenes wake theirs: all
    /// components at once. (Adding to a live object would wake the required AutoResolver before the component exists.)
    /// </summary>
    public static T Make<T>(string name, string tag = SceneObject.UntaggedTag) where T : Component
    {
        var template = SceneObject.CreateDormant(name);
        template.tag = tag;
        template.AddComponent<T>();
        return PlatformObject.Instantiate(template).GetComponent<T>()!;
    }
}
