using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.MapViews;

/// <summary>
/// A map view at the origin over a map drawn as text (see <see cref="TestMaps"/>), with one dormant tile template
/// per terrain (two for mountains), an obstacle template and optionally a fog renderer. Each tile template carries
/// a <see cref="SelectionProbe"/> ahead of its <see cref="TileView"/>, so it hears select and deselect first.
/// </summary>
internal sealed class MapViewScene : IDisposable
{
    public MapViewScene()
    {
        templates = new MapView.TileTemplates
        {
            waterTiles = [Template("Water")],
            grassTiles = [Template("Grass")],
            forestTiles = [Template("Forest")],
            hillTiles = [Template("Hill")],
            mountainTiles = [Template("Mountain0"), Template("Mountain1")],
            blessedTiles = [Template("Blessed")],
            discoverableTile = Template("Shade"),
            obstacle = SceneObject.CreateDormant("Obstacle"),
        };
    }

    public GameWorld game { get; } = new();

    public MapView.TileTemplates templates { get; }

    public Map map { get; } = new() { name = "Map" };

    public MapView view { get; private set; } = null!;

    public FogOfWarRenderer? fog { get; private set; }

    /// <summary>A dormant tile template: probe first, then the tile view with six hidden border pieces.</summary>
    public static SceneObject Template(string name)
    {
        var template = SceneObject.CreateDormant(name);
        template.AddComponent<SelectionProbe>();
        var view = template.AddComponent<TileView>();
        var borders = new Transform?[6];
        for (int d = 0; d < borders.Length; d++)
        {
            var border = SceneObject.CreateDormant("Border" + d);
            border.SetParent(template);
            border.SetActive(false);
            borders[d] = border.transform;
        }
        Fill(view, ("_borders", borders));
        return template;
    }

    /// <summary>Makes the map view (its fields set before it wakes, as content would), then builds the map, which draws it.</summary>
    public MapView Draw(string[] rows, bool withFog = false, params (string field, object? value)[] fields)
    {
        AddView(withFog, null, fields);
        TestMaps.Build(map, rows);
        return view;
    }

    /// <summary>
    /// Makes a map view over the map without drawing it; it becomes <see cref="view"/>. With input fields, a map
    /// input handler on the same object gets them.
    /// </summary>
    public MapView AddView(bool withFog = false, (string field, object? value)[]? inputFields = null, params (string field, object? value)[] fields)
    {
        var obj = new SceneObject("MapView");
        obj.SetActive(false);
        if (withFog)
        {
            fog = new SceneObject("Fog").AddComponent<FogOfWarRenderer>();
            fog.Configure(20f, 20f, 16, 16);
        }
        if (inputFields is not null) Fill(obj.AddComponent<MapInputHandler>(), inputFields);
        view = obj.GetComponent<MapView>() ?? obj.AddComponent<MapView>();
        var borders = new SceneObject("Borders").AddComponent<TileBordersView>();
        Fill(view, [("_map", map), ("_tileTemplates", templates), ("_fogOfWarRenderer", fog), ("_tileBordersView", borders), .. fields]);
        obj.SetActive(true);
        return view;
    }

    /// <summary>Redraws the map as it stands now, as a second map initialization would.</summary>
    public void Redraw() => view.OnMapInitialized(map.cells);

    public TileData Tile(int x, int z) => map.GetCell(x, z);

    public TileView ViewOf(int x, int z) => view.GetTile(Tile(x, z));

    /// <summary>The views under the map view that belong to no tile: the border mountains.</summary>
    public List<TileView> BorderMountains() =>
        view.sceneObject.children.Select(c => c.GetComponent<TileView>()).OfType<TileView>()
            .Where(v => v.IsAlive() && v.tileData is null).ToList();

    public static void Fill(object target, params (string field, object? value)[] fields)
    {
        var plan = FieldPlan.For(target.GetType());
        foreach (var (field, value) in fields)
            (plan.Find(field) ?? throw new ArgumentException($"{target.GetType().Name} has no content field {field}")).SetValue(target, value);
    }

    public void Dispose() => game.Dispose();
}
