/*
 * Tests the effects shown over the map, such as the selection outline, tile highlights, fireworks
 * and timed particle bursts, together with the pools they come from. Helpers build spawners and a
 * MapViewEffects with their fields filled in. The tests then spawn and hide effects, using Shown
 * to find what is visible and the spawner's counters to tell reuse from new instances. GameWorld
 * supplies the running host whose frames drive the timed effects.
 */
using System.Numerics;
using Kestrune.Common;
using Kestrune.Common.InputSystem;
using Kestrune.UI;
using Platform.Core;
using Platform.Input;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Game.Tests.Maps;
using Velmora.World;

namespace Velmora.Game.Tests.MapViews;

public sealed class MapViewEffectsTests : IDisposable
{
    /// <summary>
    /// Field initialisers run from top to bottom, so the game world is set up before the pool
    /// object is created.
    /// </summary>
    readonly GameWorld _game = new();
    readonly SceneObject _pool = new("Pool");

    public void Dispose() => _game.Dispose();

    SceneObjectSpawner Spawner(string name)
    {
        var obj = new SceneObject(name);
        // The object stays inactive until Fill has set the fields, so code that runs on activation
        // finds the template and parent in place.
        obj.SetActive(false);
        var spawner = obj.AddComponent<SceneObjectSpawner>();
        // The template is named after the spawner plus "Particles", the prefix by which Shown
        // tells one pool's objects from another's.
        MapViewScene.Fill(spawner, ("_template", SceneObject.CreateDormant(name + "Particles").transform), ("_parent", _pool.transform));
        obj.SetActive(true);
        return spawner;
    }

    MapViewEffects Effects(params (string field, object? value)[] fields)
    {
        var obj = new SceneObject("Effects");
        obj.SetActive(false);
        var effects = obj.AddComponent<MapViewEffects>();
        MapViewScene.Fill(effects, fields);
        obj.SetActive(true);
        return effects;
    }

    /// <summary>
    /// The height of 0.2 is there to be noticed: map effects replace it with EffectHeight, while
    /// SpawnOn adds its offset to it.
    /// </summary>
    static SceneObject At(float x, float z) => new("Tile") { transform = { position = new Vector3(x, 0.2f, z) } };

    // Every spawned object carries its pool's disposer; the active ones are on show.
    static List<SceneObject> Shown(SceneObjectSpawner spawner) =>
        SceneManager.FindObjectsOfType<Disposer>().Select(d => d.sceneObject)
            .Where(o => o.activeInHierarchy && o.name.StartsWith(spawner.name + "Particles")).ToList();

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a selection change that forgot to hide first
    public void OneSelectionOutlineIsShownAtATimeOnTheSelectedTile(bool hideFirst)
    {
        var spawner = Spawner("Selected");
        var effects = Effects(("_tileSelectedParticlesSpawner", spawner));

        effects.SpawnTileSelectedParticles(At(2f, 0f));
        if (hideFirst) effects.HideTileSelectedParticles(null);
        // Without the hide above, this call itself has to put the first outline away, or two would
        // be on show.
        effects.SpawnTileSelectedParticles(At(4f, 1.7f));

        var shown = Assert.Single(Shown(spawner));
        Assert.Same(effects.tileSelectedParticles, shown);
        Assert.Equal(new Vector3(4f, MapViewEffects.EffectHeight, 1.7f), shown.transform.position);
        // While shown, the outline hangs under the effects object, not under the pool parent given
        // to the spawner.
        Assert.Same(effects.transform, shown.transform.parent);
        Assert.Equal(1, spawner.instanceCounter); // the hidden outline came back from the pool

        // The argument is null, so what gets hidden is the outline the effects object remembers.
        effects.HideTileSelectedParticles(null);
        Assert.Empty(Shown(spawner));
    }

    [Fact]
    public void AClickableIsHighlightedOnceAndItsMarkerIsClearedOnRemoval()
    {
        var spawner = Spawner("Highlight");
        var effects = Effects(("_tileHighlightParticlesSpawner", spawner));
        var clickable = At(1f, 1f).AddComponent<SceneObjectClickHandler>();

        effects.SpawnTileHighlightParticles(clickable);
        var particles = Assert.Single(Shown(spawner));
        Assert.Same(clickable, particles.GetComponent<TutorialMarker>()!.clickable);

        // The second highlight must fail before anything is spawned or counted; the two checks
        // below would otherwise show 2.
        Assert.Throws<ArgumentException>(() => effects.SpawnTileHighlightParticles(clickable));
        Assert.Single(Shown(spawner));
        Assert.Equal(1, effects.highlightCount);

        effects.RemoveHighlightParticles(clickable);
        Assert.Empty(Shown(spawner));
        // The particle object goes back to the pool, so a clickable left on its marker would still
        // be there at the next use.
        Assert.Null(particles.GetComponent<TutorialMarker>()!.clickable);
        Assert.Equal(0, effects.highlightCount);
        effects.RemoveHighlightParticles(clickable); // not highlighted: nothing
    }

    [Fact]
    public void FireworksGoOffOverTheMapsCentre()
    {
        var spawner = Spawner("Fireworks");
        var map = TestMaps.Build("111", "111", "111");
        var effects = Effects(("_fireworksParticlesSpawner", spawner));
        effects.map = map;

        effects.SpawnFireworksParticles(null);

        // Cell (1, 1) is the middle of the 3 by 3 map. Its X and Z are used, and the height comes
        // from EffectHeight.
        var centre = map.GetCell(1, 1).position;
        Assert.Equal(new Vector3(centre.X, MapViewEffects.EffectHeight, centre.Z), Assert.Single(Shown(spawner)).transform.position);
    }

    MapViewParticleSpawner ParticleSpawner(float duration, float lifetime)
    {
        var template = SceneObject.CreateDormant("Burst");
        var particles = template.AddComponent<ParticleSystem>();
        // How long a burst lasts is the duration plus the particle lifetime, so both are set
        // explicitly.
        particles.duration = duration;
        particles.startLifetime = new MinMaxCurve { mode = MinMaxCurveMode.Constant, constant = lifetime };
        var obj = new SceneObject("BurstSpawner");
        obj.SetActive(false);
        var spawner = obj.AddComponent<MapViewParticleSpawner>();
        MapViewScene.Fill(spawner, ("_template", particles), ("_parent", _pool.transform), ("_offset", new Vector3(0f, 1f, 0f)));
        obj.SetActive(true);
        return spawner;
    }

    [Fact]
    public void ASpawnOnNoObjectWithoutASelectionSpawnsNothing()
    {
        var spawner = ParticleSpawner(1f, 0.5f);

        // The selection is static, so it is checked first: a tile left selected would undermine a
        // test about having none.
        Assert.Null(MapInputHandler.selectedTile);
        Assert.Null(spawner.SpawnOn((SceneObject?)null));
        // The counter stays at 0, so no instance was made and then thrown away.
        Assert.Equal(0, spawner.instanceCounter);

        var spawned = spawner.SpawnOn(At(3f, 2f))!;
        // The tile's height of 0.2 plus the offset of 1 gives 1.2.
        Assert.Equal(new Vector3(3f, 1.2f, 2f), spawned.transform.position);
    }

    [Fact]
    public void ASpawnedEffectGoesBackToThePoolOnceItHasPlayedOut()
    {
        var spawner = ParticleSpawner(1f, 0.5f); // 1.5 s in all

        var first = spawner.SpawnAt(Vector3.Zero)!;
        // The checks after 14 and 16 frames lie on either side of the 1.5 s, which fits a step of
        // about 0.1 s: still playing at 1.4 s, back in the pool at 1.6 s.
        _game.host.RunFrames(14);
        Assert.True(first.sceneObject.activeSelf);
        _game.host.RunFrames(2);
        Assert.False(first.sceneObject.activeSelf);
        Assert.Equal(1, spawner.pooledCount);

        // Reused, and timed again from its reuse.
        Assert.Same(first, spawner.SpawnAt(Vector3.One));
        // Were the time still counted from the first spawn, the effect would be long past 1.5 s
        // here and already inactive.
        _game.host.RunFrames(14);
        Assert.True(first.sceneObject.activeSelf);
    }
}
