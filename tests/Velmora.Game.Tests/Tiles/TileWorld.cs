using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Game.Tests.Tiles;

/// <summary>
/// A headless game for tile tests: templates written as JSON, assets loaded once, objects spawned from the templates.
/// The "Tile" template is a tile view with indicators, a content parent, six borders and a bonus view (a resource
/// display holding a known and an unknown text, and the chest and supply spawners); the "TileClicked" channel is its
/// click event.
/// </summary>
internal sealed class TileWorld : IDisposable
{
    public const string TileTemplate = """
        { "name": "Tile",
          "components": [ { "$type": "Velmora.World.TileView",
            "_borders": [ { "$ref": "Tile/B0" }, { "$ref": "Tile/B1" }, { "$ref": "Tile/B2" }, { "$ref": "Tile/B3" }, { "$ref": "Tile/B4" }, { "$ref": "Tile/B5" } ],
            "_tileContentParent": { "$ref": "Tile/Content" },
            "_tileFreeIndicator": { "$ref": "Tile/Free" },
            "_tileDiscoveredIndicator": { "$ref": "Tile/Discovered" },
            "_tileBonusView": { "$ref": "Tile/Bonus" },
            "_onTileClick": { "$asset": "TileClicked" },
            "_stateEvents": [ { "tileState": "FREE" }, { "tileState": "OCCUPIED" } ] } ],
          "children": [
            { "name": "Free" }, { "name": "Discovered" }, { "name": "Content" },
            { "name": "Bonus", "components": [ { "$type": "Velmora.UI.TileBonusView",
                "_chestBonusSpawner": { "$asset": "ChestSpawner" },
                "_resourceBoxSpawner": { "$asset": "SupplySpawner" },
                "_resourceBonus": { "$ref": "Tile/Bonus/Resource" },
                "_resourceText": { "$ref": "Tile/Bonus/Resource/Known" },
                "_unknownResourceText": { "$ref": "Tile/Bonus/Resource/Unknown" } } ],
              "children": [ { "name": "Resource", "children": [
                { "name": "Known", "components": [ { "$type": "Platform.UI.TextLabel" } ] },
                { "name": "Unknown", "components": [ { "$type": "Platform.UI.TextLabel", "text": "?" } ] } ] } ] },
            { "name": "B0" }, { "name": "B1" }, { "name": "B2" }, { "name": "B3" }, { "name": "B4" }, { "name": "B5" } ] }
        """;

    readonly List<Action> _detach = [];

    public TileWorld()
    {
        Directory.CreateDirectory(Path.Combine(game.contentDirectory, "templates"));
        Template("Tile", TileTemplate);
    }

    public GameWorld game { get; } = new();

    /// <summary>Writes a template; call before <see cref="Load"/>.</summary>
    public void Template(string name, string json) =>
        File.WriteAllText(Path.Combine(game.contentDirectory, "templates", name + ".template.json"), json);

    /// <summary>Loads the given assets with the channels and spawners the "Tile" template names.</summary>
    public void Load(params (string file, string json)[] assets) => game.LoadAssets([
        ("TileClicked.json", """{ "$type": "Velmora.World.TileEvent", "$name": "TileClicked" }"""),
        ("ChestSpawner.json", """{ "$type": "Kestrune.Common.SceneObjectSpawnerEvent", "$name": "ChestSpawner" }"""),
        ("SupplySpawner.json", """{ "$type": "Kestrune.Common.SceneObjectSpawnerEvent", "$name": "SupplySpawner" }"""),
        .. assets]);

    public SceneObject Spawn(string template) =>
        Templates.Instantiate(template) ?? throw new InvalidOperationException($"no template {template}");

    public T Spawn<T>(string template) where T : Component =>
        Spawn(template).GetComponent<T>() ?? throw new InvalidOperationException($"template {template} has no {typeof(T).Name}");

    public T Get<T>(string name) where T : Platform.Assets.DataAsset => game.Get<T>(name);

    /// <summary>A lone tile of a terrain and state, with no neighbours.</summary>
    public static TileData Tile(TileType type, TileState state, TileBonus? bonus = null)
    {
        var tile = new TileData(101, Vector3.Zero, HexCoordinates.FromOffsetCoordinates(1, 1), (int)type, 0f);
        tile.SetState(state);
        tile.SetTileBonus(bonus);
        return tile;
    }

    /// <summary>Every error and exception logged from here on.</summary>
    public List<LogEntry> CaptureErrors()
    {
        var errors = new List<LogEntry>();
        void OnLogged(LogEntry entry)
        {
            if (entry.level is LogLevel.Error or LogLevel.Exception) errors.Add(entry);
        }
        Log.messageLogged += OnLogged;
        _detach.Add(() => Log.messageLogged -= OnLogged);
        return errors;
    }

    public void Dispose()
    {
        foreach (var detach in _detach) detach();
        game.Dispose();
    }
}
