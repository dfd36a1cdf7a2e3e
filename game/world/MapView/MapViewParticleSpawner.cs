using System.Collections;
using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Rendering;
using Platform.Routines;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.World;

/// <summary>
/// Pools a particle effect for map positions and tiles. Each instance goes back to the pool (by being deactivated)
/// once its effect has played out.
/// </summary>
public sealed class MapViewParticleSpawner : ObjectSpawner<ParticleSystem>
{
    // Added to every spawn position, so an effect can sit above the tile it is shown on.
    [Serialized] Vector3 _offset = Vector3.Zero;

    public Vector3 offset => _offset;

    public ParticleSystem? SpawnAt(Vector3 position) => GetInstance(position + _offset);

    public ParticleSystem? SpawnOn(TileData tile)
    {
        ArgumentNullException.ThrowIfNull(tile);
        return SpawnAt(tile.position);
    }

    public ParticleSystem? SpawnOn(Transform target)
    {
        ArgumentNullException.ThrowIfNull(target);
        return SpawnAt(target.position);
    }

    /// <summary>On the object, else on the selected tile; nothing when neither is there.</summary>
    public ParticleSystem? SpawnOn(SceneObject? target)
    {
        var at = target.IsAlive() ? target : MapInputHandler.selectedTile;
        return at is null ? null : SpawnAt(at.transform.position);
    }

    /// <summary>On the tile; the object is not used (the form of tile-model events).</summary>
    public ParticleSystem? SpawnOn(TileData tile, SceneObject? _) => SpawnOn(tile);

    /// <summary>On the tile; the plan is not used (the form of construction channels).</summary>
    public ParticleSystem? SpawnOn(TileData tile, Velmora.Core.ConstructionPlan? _) => SpawnOn(tile);

    /// <summary>Once there is a main camera: on the ground point at the middle of the screen.</summary>
    public void SpawnAtCameraPosition() => StartRoutine(SpawnAtCameraWhenReady());

    IEnumerator SpawnAtCameraWhenReady()
    {
        Camera? camera;
        while ((camera = Camera.main) is null) yield return null;
        var centre = new Vector2(Screen.width * 0.5f, Screen.height * 0.5f);
        SpawnAt(GroundPointUnder(camera, centre));
    }

    /// <summary>Where the camera's ray through the screen point meets the ground: the touch camera's, else y = 0.</summary>
    static Vector3 GroundPointUnder(Camera camera, Vector2 screenPoint)
    {
        if (camera.GetComponent<TouchCamera>() is { } touch)
        {
            touch.RayToGround(screenPoint, out var point);
            return point;
        }
        var ray = camera.ScreenPointToRay(screenPoint);
        new Platform.Physics.Plane(Vector3.UnitY, Vector3.Zero).Raycast(ray, out float distance);
        return ray.GetPoint(distance);
    }

    protected override void OnInstanceCreated(ParticleSystem instance)
    {
        base.OnInstanceCreated(instance);
        StartRoutine(ReturnWhenPlayed(instance));
    }

    /// <summary>Waits the effect's whole run (emission plus the last particles' lifetime), then hands it back.</summary>
    static IEnumerator ReturnWhenPlayed(ParticleSystem instance)
    {
        yield return new WaitForSeconds(Kestrune.Common.Util.GetParticleSystemTotalDuration(instance));
        if (instance.IsAlive()) instance.sceneObject.SetActive(false);
    }
}
