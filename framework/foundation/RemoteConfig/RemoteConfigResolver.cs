using System.Collections.Concurrent;
using Platform.Scenes;

namespace Kestrune.Common;

/// <summary>
/// The way scene components opt in to remote values: each component on this object whose class requires this
/// resolver is handed to <see cref="RemoteConfigController.ResolveComponentConfig"/> when the resolver is created,
/// before the default components wake.
/// </summary>
[ExecutionOrder(InitializationManager.InitOrderDependencies + 1)]
public class RemoteConfigResolver : Component
{
    static readonly ConcurrentDictionary<Type, int> s_requests = new();

    protected override void Awake()
    {
        foreach (var component in sceneObject.GetComponents<Component>())
        {
            // A class that names the resolver in two marks is resolved twice, as it asked.
            for (int n = Requests(component.GetType()); n > 0; n--)
                RemoteConfigController.ResolveComponentConfig(component);
        }
    }

    static int Requests(Type type) => s_requests.GetOrAdd(type, static t =>
    {
        int count = 0;
        foreach (RequireComponentAttribute mark in t.GetCustomAttributes(typeof(RequireComponentAttribute), inherit: true))
            foreach (var required in mark.types)
                if (required == typeof(RemoteConfigResolver)) count++;
        return count;
    });
}
