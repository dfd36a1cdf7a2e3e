using System.Reflection;
using Kestrune.Common.Quests;
using Platform.Assets;
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.Maps;
using Velmora.Game.Tests.MapViews;
using Velmora.Game.Tests.Resources;
using Velmora.Game.Tests.Transport;
using Velmora.World;

namespace Velmora.Game.Tests.Quests;

/// <summary>
/// A headless game with the tile-clicked channel (every tile it selects is kept in
/// <see cref="selected"/> as its column) and a map drawn as text (one row: tile x is column x). Tiles are set up by
/// hand; <see cref="GoTo{T}"/> makes a listener of a kind on a go-to channel of its own and raises it with a quest about a subject.
/// </summary>
internal sealed class GoToWorld : IDisposable
{
    readonly GameWorld _world = new();

    int _goTos;

    public readonly List<int> selected = [];
    public readonly List<string> errors = [];

    public GoToWorld(string row)
    {
        _world.LoadAssets(
            ("TileClicked.json", """{ "$type": "Velmora.World.TileEvent", "$name": "TileClicked" }"""));
        EconomyContent.StartFreshEngine();
        map = TestMaps.Build(row);
        _world.Get<TileEvent>("TileClicked").RegisterListener(tile => selected.Add(tile.id / 100));
        Log.messageLogged += OnLogged;
    }

    public Map map { get; }

    public TileData Tile(int x) => map.GetCell(x, 0);

    /// <summary>Puts the building on tile x in the state; a storage gives the tile a producer of that capacity.</summary>
    public void Put(int x, BuildingType type, long? storage = null, TileState state = TileState.OCCUPIED)
    {
        var tile = Tile(x);
        map.SetTileState(tile, state, type, type.ToString());
        if (storage is { } capacity)
            tile.SetTileObject(new ResourceProducer(new TestParams { storageCapacity = capacity }, new TransportWorld.Building()));
        else if (type == BuildingType.Warehouse)
            tile.SetTileObject(new object()); // a depot: no producer
    }

    public void SetState(int x, TileState state) => map.SetTileState(Tile(x), state);

    public T Create<T>(string name) where T : DataAsset => _world.Create<T>(name);

    /// <summary>A building config of the type whose plan builds on the terrain.</summary>
    public BuildingConfig Building(string name, BuildingType type, TileType terrain = TileType.Grass, ResourceConfig? produces = null)
    {
        var config = Create<BuildingConfig>(name);
        config.type = type;
        config.constructionPlan = Create<ConstructionPlan>(name + "Plan");
        config.constructionPlan.tileType = terrain;
        if (produces is not null)
        {
            config.productionConfig = Create<ProductionConfig>(name + "Production");
            config.productionConfig.resource = produces;
            config.productionConfig.building = config;
        }
        return config;
    }

    /// <summary>A composite of the members, enabled again once they are set, as the loader would.</summary>
    public CompositeSubject Composite(string name, params DataAsset[] members)
    {
        var composite = Create<CompositeSubject>(name);
        MapViewScene.Fill(composite, ("_subjects", members.Cast<DataAsset?>().ToArray()));
        typeof(CompositeSubject).GetMethod("OnEnable", BindingFlags.Instance | BindingFlags.NonPublic)!.Invoke(composite, null);
        return composite;
    }

    /// <summary>A listener of kind <typeparamref name="T"/> over the map, given the extra fields, answers a go-to about the subject.</summary>
    public T GoTo<T>(DataAsset? subject, params (string field, object? value)[] fields) where T : GoToTileListener
    {
        // A channel of its own, so listeners made earlier stay silent.
        var channel = Create<QuestEvent>("GoTo" + ++_goTos);
        var obj = new SceneObject(typeof(T).Name);
        obj.SetActive(false);
        var listener = obj.AddComponent<T>();
        MapViewScene.Fill(listener, [("_event", channel), ("_map", map),
            ("_selectTileEvent", _world.Get<TileEvent>("TileClicked")), .. fields]);
        obj.SetActive(true);
        var definition = Create<QuestDefinition>("Quest" + _goTos);
        MapViewScene.Fill(definition, ("_context", new QuestContext((int)QuestActivity.Build, subject)));
        channel.Invoke(new Quest(definition, []));
        return listener;
    }

    void OnLogged(LogEntry entry)
    {
        if (entry.level >= LogLevel.Error) errors.Add(entry.message);
    }

    public void Dispose()
    {
        Log.messageLogged -= OnLogged;
        _world.Dispose();
    }
}
