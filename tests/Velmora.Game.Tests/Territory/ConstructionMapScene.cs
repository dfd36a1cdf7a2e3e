/*
 * Sets up a MapScene in which a ConstructionController reacts to tile changes, and records the
 * resulting events in one log. The static lists hold the assets and templates, tied together by
 * name; the constructor passes them to MapScene, then attaches three listeners that append to the
 * log in the order they are called. Tests act through map and territory, call RunFrame to advance
 * a frame, and read the log whole or by kind through Entries.
 */
using Kestrune.Common;
using Velmora.Core;
using Velmora.Game.Tests.Builders;
using Velmora.World;

namespace Velmora.Game.Tests.Territory;

/// <summary>
/// A map scene whose territory hands its tiles to a construction controller: a "Woodcutter" with a tile template per
/// era (Stone and Bronze Age) and a plan with a site template, the Stone Age current. Every model event, object event
/// and dispatch is written to <see cref="log"/> as "model 203 WoodcutterStone", "object 203", "changed 203 OCCUPIED".
/// </summary>
internal sealed class ConstructionMapScene : IDisposable
{
    /// <summary>
    /// Woodcutter and WoodcutterPlan refer to each other by $name, so renaming either means
    /// changing both entries. Townhall is in the registry but not defined in this list; MapScene
    /// has to supply it.
    /// </summary>
    public static readonly (string file, string json)[] Assets =
    [
        ("TileModel.json", """{ "$type": "Velmora.World.TileModelEvent", "$name": "TileModel" }"""),
        ("TileObject.json", """{ "$type": "Velmora.World.TileEvent", "$name": "TileObject" }"""),
        ("StoneAge.json", """{ "$type": "Velmora.Core.EraDefinition", "$name": "StoneAge", "_identifier": "10000000000000000000000000000001", "_era": "StoneAge" }"""),
        ("Woodcutter.json", """
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Woodcutter", "_identifier": "10000000000000000000000000000002",
              "type": "Woodcutter", "constructionPlan": { "$asset": "WoodcutterPlan" },
              "_templates": [ { "era": "StoneAge", "tileTemplate": { "$template": "WoodcutterStone" } },
                              { "era": "BronzeAge", "tileTemplate": { "$template": "WoodcutterBronze" } } ] }
            """),
        ("WoodcutterPlan.json", """
            { "$type": "Velmora.Core.ConstructionPlan", "$name": "WoodcutterPlan", "_identifier": "10000000000000000000000000000003",
              "building": { "$asset": "Woodcutter" }, "constructionTemplate": { "$template": "WoodcutterSite" } }
            """),
        ("Registry.json", """
            { "$type": "Velmora.Core.BuildingRegistry", "$name": "Registry",
              "buildingConfigs": [ { "$asset": "Woodcutter" }, { "$asset": "Townhall" } ] }
            """),
    ];

    /// <summary>
    /// Each template's object name equals its template name, and the log prints the name: an event
    /// with the Stone Age template for tile 203 reads "model 203 WoodcutterStone".
    /// </summary>
    public static readonly (string name, string json)[] Templates =
    [
        ("WoodcutterStone", """{ "name": "WoodcutterStone" }"""),
        ("WoodcutterBronze", """{ "name": "WoodcutterBronze" }"""),
        ("WoodcutterSite", """{ "name": "WoodcutterSite" }"""),
    ];

    /// <summary>
    /// The two event names have to be those of the TileModel and TileObject assets, since the
    /// constructor listens to the same two.
    /// </summary>
    public const string Controller = """
        { "$type": "Velmora.Core.ConstructionController", "_map": { "$asset": "Map" }, "_buildingRegistry": { "$asset": "Registry" },
          "_onTileModelChanged": { "$asset": "TileModel" }, "_onTileObjectChanged": { "$asset": "TileObject" } }
        """;

    /// <summary>
    /// Only the Stone Age is listed; the Woodcutter's Bronze Age template has no era here to go
    /// with it.
    /// </summary>
    public const string Eras = """{ "name": "Eras", "components": [ { "$type": "Velmora.Core.ErasController", "_eras": [ { "$asset": "StoneAge" } ] } ] }""";

    public ConstructionMapScene(string[]? objects = null)
    {
        // Eras goes in ahead of the caller's objects; a null argument adds none.
        scene = new MapScene(withBuilder: false, assets: Assets, templates: Templates, mapComponents: [Controller], objects: [Eras, .. objects ?? []]);
        // The listeners are attached once the scene exists, so whatever is raised while it is
        // built isn't in the log. A null template is logged as "none".
        scene.game.Get<TileModelEvent>("TileModel").RegisterListener((tile, template) => log.Add($"model {tile.id} {template?.name ?? "none"}"));
        scene.game.Get<TileEvent>("TileObject").RegisterListener(tile => log.Add($"object {tile.id}"));
        territory.onTileDataChanged.AddListener(tile => log.Add($"changed {tile.id} {tile.state}"));
    }

    public MapScene scene { get; }

    public List<string> log { get; } = [];

    public Map map => scene.map;

    public TerritoryController territory => scene.territory;

    public void RunFrame() => scene.game.host.RunFrame();

    /// <summary>The entries of one kind ("model", "object", "changed").</summary>
    public List<string> Entries(string kind) => log.Where(entry => entry.StartsWith(kind + " ", StringComparison.Ordinal)).ToList();

    public void Dispose() => scene.Dispose();
}
