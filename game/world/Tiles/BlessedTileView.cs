using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>Switches the particles of a blessed site: embers fly unless a wonder is being built there.</summary>
public class BlessedTileView : Component
{
    [Serialized] TileView? _tileView = null;
    [Serialized] SceneObject? _flyingEmberParticles = null;
    [Serialized] SceneObject? _blessedAuraParticles = null;

    protected override void Start() => RefreshParticles();

    public void RefreshParticles()
    {
        var tile = _tileView.IsAlive() ? _tileView.tileData : null;
        if (_flyingEmberParticles.IsAlive()) _flyingEmberParticles.SetActive(tile is not null && tile.state != TileState.CONSTRUCTION);
        if (_blessedAuraParticles.IsAlive()) _blessedAuraParticles.SetActive(tile is not null);
    }
}
