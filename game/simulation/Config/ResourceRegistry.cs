using Kestrune.Common;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>Every resource of the game, looked up by identifier.</summary>
public class ResourceRegistry : ConfigBase
{
    /// <summary>A designer's note on what the registry is for; the code never reads it.</summary>
    [Serialized] string _purposeDescription = "";

    public ResourceConfig[]? resourceConfigs;

    Dictionary<string, ResourceConfig>? _map;

    public string purposeDescription => _purposeDescription;

    /// <summary>The resources by identifier; empty when the registry lists none.</summary>
    public IEnumerable<ResourceConfig> resources => _map?.Values ?? Enumerable.Empty<ResourceConfig>();

    /// <summary>The resource of the identifier.</summary>
    /// <exception cref="KeyNotFoundException">No listed resource has the identifier.</exception>
    public ResourceConfig GetConfig(string identifier) =>
        _map is not null && _map.TryGetValue(identifier, out var config)
            ? config
            : throw new KeyNotFoundException($"Resource registry {name} has no resource {identifier}");

    protected override void OnInitialize()
    {
        base.OnInitialize();
        if (resourceConfigs is null) return;
        // A later entry of the same identifier replaces an earlier one.
        _map = [];
        foreach (var config in resourceConfigs)
            if (config is not null) _map[config.identifier] = config;
    }
}
