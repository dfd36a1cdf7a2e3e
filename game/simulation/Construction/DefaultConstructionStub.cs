using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Core;

/// <summary>
/// Shows the tile's own terrain while the building goes up (a copy of the terrain's view, its visuals only), and
/// the building's model once the site is ready.
/// </summary>
public class DefaultConstructionStub : Component, IConstructionStub
{
    ConstructionSiteBase? _constructionSite;
    SceneObject? _stub;
    readonly Action _onReady;

    public DefaultConstructionStub()
    {
        _onReady = OnConstructionReady;
    }

    /// <summary>The terrain copy shown during the work; none until placed.</summary>
    public SceneObject? stub => _stub.IsAlive() ? _stub : null;

    protected override void Awake()
    {
        _constructionSite = GetComponent<ConstructionSiteBase>();
        _constructionSite?.onConstructionReady.AddListener(_onReady);
    }

    protected override void OnDestroy() => _constructionSite?.onConstructionReady.RemoveListener(_onReady);

    public void PlaceStub()
    {
        if (_constructionSite?.tile is not { } tile || _constructionSite.mapView is not { } mapView || !mapView.IsAlive()) return;
        var copy = PlatformObject.Instantiate(mapView.PickTemplate(tile), transform);
        copy.transform.position = tile.position;
        if (copy.GetComponent<TileView>() is { } view)
        {
            view.SetTileData(tile);
            view.RefreshIndicatorsState();
            _stub = view.tileContent ?? copy;
            // Only the visuals stay: the copy must not take taps or stand for the tile.
            PlatformObject.Destroy(view);
        }
        else _stub = copy;
    }

    void OnConstructionReady()
    {
        if (stub is { } shown) shown.SetActive(false);
        _constructionSite?.InstantiateBuilding();
    }
}
