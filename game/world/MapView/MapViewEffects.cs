using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.InputSystem;
using Kestrune.UI;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// Particle effects on the map, called from scene-wired events: the selected tile's outline, tutorial highlights
/// on clickables and the fireworks of a new era.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public sealed class MapViewEffects : Component
{
    /// <summary>Effects lie just above the ground, so tiles don't hide them.</summary>
    public const float EffectHeight = 0.06f;

    [Serialized] SceneObjectSpawner? _tileSelectedParticlesSpawner = null;
    [Serialized] SceneObjectSpawner? _tileHighlightParticlesSpawner = null;
    [Serialized] SceneObjectSpawner? _fireworksParticlesSpawner = null;

    SceneObject? _tileSelectedParticles;
    readonly Dictionary<int, SceneObject> _tileHighlightParticles = new();

    [Resolve] public Map? map { get; set; }

    /// <summary>The selection outline shown last, or none.</summary>
    public SceneObject? tileSelectedParticles => _tileSelectedParticles.IsAlive() ? _tileSelectedParticles : null;

    /// <summary>
    /// Shows the selection outline on the tile. An outline still showing is put away first, so exactly one is
    /// visible even when no hide came before.
    /// </summary>
    public void SpawnTileSelectedParticles(SceneObject selectedTile)
    {
        ArgumentNullException.ThrowIfNull(selectedTile);
        if (_tileSelectedParticles.IsAlive() && _tileSelectedParticles.activeSelf) _tileSelectedParticles.SetActive(false);
        _tileSelectedParticles = SpawnParticles(Require(_tileSelectedParticlesSpawner, "tile-selected"), selectedTile.transform.position, null);
    }

    /// <summary>Puts the selection outline away (back to its pool); the tile is not needed.</summary>
    public void HideTileSelectedParticles(SceneObject? selectedTile)
    {
        if (_tileSelectedParticles.IsAlive()) _tileSelectedParticles.SetActive(false);
    }

    /// <summary>Highlights a clickable for the tutorial; a clickable already highlighted is refused.</summary>
    /// <exception cref="ArgumentException">The clickable has highlight particles already.</exception>
    public void SpawnTileHighlightParticles(ClickableComponent clickable)
    {
        ArgumentNullException.ThrowIfNull(clickable);
        int key = clickable.instanceId;
        // Checked before spawning, so a refused call leaves no stray particles behind.
        if (_tileHighlightParticles.ContainsKey(key))
            throw new ArgumentException($"{clickable.name} ({clickable.GetType().Name}) is highlighted already", nameof(clickable));
        var particles = SpawnParticles(Require(_tileHighlightParticlesSpawner, "tile-highlight"), clickable.transform.position, null);
        _tileHighlightParticles.Add(key, particles);
        Kestrune.Common.Util.GetOrAddComponent<TutorialMarker>(particles).clickable = clickable;
    }

    public void RemoveHighlightParticles(ClickableComponent clickable)
    {
        ArgumentNullException.ThrowIfNull(clickable);
        if (!_tileHighlightParticles.Remove(clickable.instanceId, out var particles) || !particles.IsAlive()) return;
        if (particles.GetComponent<TutorialMarker>() is { } marker) marker.clickable = null;
        particles.SetActive(false);
    }

    /// <summary>Fireworks over the map's centre; the era is not needed.</summary>
    public void SpawnFireworksParticles(EraDefinition? era)
    {
        var centre = (map ?? throw new InvalidOperationException($"Map view effects {name} have no map")).GetMapCenter();
        SpawnParticles(Require(_fireworksParticlesSpawner, "fireworks"), centre.position, null);
    }

    /// <summary>An instance from the spawner just above the ground at the position, under the parent (else under these effects).</summary>
    public SceneObject SpawnParticles(SceneObjectSpawner spawner, Vector3 position, Transform? parent)
    {
        ArgumentNullException.ThrowIfNull(spawner);
        var particles = spawner.GetSceneObject(new Vector3(position.X, EffectHeight, position.Z))
            ?? throw new InvalidOperationException($"Spawner {spawner.name} gave no particles to map view effects {name}");
        particles.transform.SetParent(parent ?? transform, worldPositionStays: true);
        return particles;
    }

    /// <summary>Number of clickables highlighted now.</summary>
    public int highlightCount => _tileHighlightParticles.Count;

    SceneObjectSpawner Require(SceneObjectSpawner? spawner, string role) =>
        spawner.IsAlive() ? spawner : throw new InvalidOperationException($"Map view effects {name} have no {role} spawner");
}
