using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// Each region of a generated map has exactly one region view, standing over one of its land cells: a region
/// without one can never be unlocked, two would both take over its entry tile, and a view over water or outside
/// the map binds no region. The map is generated from the scene builder's own config, so the rule follows the seed.
/// </summary>
public sealed class RegionViewContentRule : IContentRule
{
    public void Check(ContentSet content, ContentErrors errors)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(errors);
        foreach (var document in content.scenes)
        {
            var builders = new List<DynamicMap>();
            var views = new List<(RegionView view, string path)>();
            foreach (var root in document.roots) Collect(root, "/" + root.name, builders, views);
            foreach (var builder in builders) CheckMap(builder, views, document.file, errors);
        }
    }

    static void Collect(SceneObject obj, string path, List<DynamicMap> builders, List<(RegionView, string)> views)
    {
        builders.AddRange(obj.GetComponents<DynamicMap>());
        foreach (var view in obj.GetComponents<RegionView>()) views.Add((view, path));
        foreach (var child in obj.children) Collect(child, path + "/" + child.name, builders, views);
    }

    static void CheckMap(DynamicMap builder, List<(RegionView view, string path)> views, string file, ContentErrors errors)
    {
        var (map, config, generator) = builder.designed;
        // A builder that can't generate is reported by the map config's own rule.
        if (map is null || config is null || generator is null || config.Problems().Any()) return;
        var probe = map.CreateProbe();
        try
        {
            generator.Generate(config);
            probe.Init(generator.heights, generator.variances);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentException)
        {
            return;
        }
        var counts = new int[probe.regions.Length];
        foreach (var (view, path) in views)
        {
            if (!ReferenceEquals(view.mapAsset, map)) continue;
            var cell = probe.GetCell(view.transform.position);
            int index = cell is null || cell.elevation <= 0 ? -1 : Array.FindIndex(probe.regions, region => region.Contains(cell));
            if (index < 0)
            {
                errors.Add(file, path, $"component {typeof(RegionView).FullName}: the region view stands over no land cell of map \"{map.name}\" (at {view.transform.position})");
                continue;
            }
            counts[index]++;
        }
        for (int i = 0; i < counts.Length; i++)
        {
            if (counts[i] == 1) continue;
            var region = probe.regions[i];
            errors.Add(file, "/", $"map \"{map.name}\" (seed {config.seed}): region {i}, first tile {region.tiles[0].id}, " +
                $"{region.tiles.Count(tile => tile.elevation > 0)} land tiles, has {counts[i]} region views; each region needs exactly one over one of its land cells");
        }
    }
}
