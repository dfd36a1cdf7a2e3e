using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Construction;

public sealed class DefaultConstructionStubTests : IDisposable
{
    readonly MapViewScene _scene = new();

    public void Dispose() => _scene.Dispose();

    // The site shows its tile's terrain while it works: a copy of the terrain's view with only the visuals, so the
    // copy takes no taps and does not stand for the tile.
    [Fact]
    public void ASiteWithoutAStubGetsTheDefaultOneShowingATerrainCopyWithoutItsTileView()
    {
        var view = _scene.Draw(["111", "121", "111"]);
        var tile = _scene.map.GetCell(1, 1);
        _scene.map.SetTileState(tile, TileState.CONSTRUCTION, BuildingType.House, "Hut");
        var siteObject = SceneObject.CreateDormant("Site");
        siteObject.AddComponent<TileView>();
        siteObject.AddComponent<SimpleConstruction>();
        var site = PlatformObject.Instantiate(siteObject).GetComponent<SimpleConstruction>()!;
        site.GetComponent<TileView>()!.SetTileData(tile);
        site.mapView = view;

        _scene.game.host.RunFrames(3);

        var stub = Assert.IsType<DefaultConstructionStub>(site.constructionStub);
        Assert.Equal(1, site.transform.childCount);
        var copy = site.transform.GetChild(0).sceneObject;
        Assert.StartsWith("Forest", copy.name);
        Assert.Null(copy.GetComponent<TileView>());
        Assert.Equal(tile.position, copy.transform.position);
        Assert.NotNull(stub.stub);
    }
}
