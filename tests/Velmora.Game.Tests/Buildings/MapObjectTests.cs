/*
 * Follows a map object from creation to destruction through a Probe that writes down each
 * callback. BuildingWorld.Place wakes the probe on a tile, frames then publish and start it, and
 * the tests compare the steps with what stands on the tile.
 */
using Platform.Core;
using Platform.Scenes;
using Velmora.Core;
using Velmora.World;

namespace Velmora.Game.Tests.Buildings;

public sealed class MapObjectTests : IDisposable
{
    readonly BuildingWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>Publishes a fresh object and writes down each step of its life.</summary>
    sealed class Probe : MapObject
    {
        /// <summary>
        /// Static, so it outlives a test instance; each test clears it before placing a probe.
        /// </summary>
        public static readonly List<string> steps = [];
        readonly object _published = new();

        public override object? tileObject => _published;

        /// <summary>
        /// Also notes whether the tile already held an object, to show that initializing comes
        /// before publishing.
        /// </summary>
        protected override void Initialize() => steps.Add($"init, tile object {(tile?.tileObject is null ? "none" : "set")}");

        protected override void OnTileObjectSet(TileData tile) => steps.Add("published");

        protected override void OnStart() => steps.Add("start");

        protected override void OnMapObjectDestroy() => steps.Add("destroyed");
    }

    [Fact]
    public void AMapObjectInitializesWhenCreatedPublishesOnItsFirstFrameAndStartsOneFrameLater()
    {
        Probe.steps.Clear();
        var probe = _world.Place<Probe>(2);
        Assert.Equal(["init, tile object none"], Probe.steps);
        Assert.Null(_world.Tile(2).tileObject);

        _world.RunFrames(1);
        Assert.Equal(["init, tile object none", "published"], Probe.steps);
        Assert.Same(probe.tileObject, _world.Tile(2).tileObject);

        _world.RunFrames(1);
        Assert.Equal("start", Probe.steps[^1]);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)] // a newer object already stands on the tile and stays
    public void DestroyingAMapObjectTakesOnlyItsOwnObjectOffTheTile(bool replaced)
    {
        Probe.steps.Clear();
        var probe = _world.Place<Probe>(2);
        // Two frames take the probe through publishing and starting, so its object is on the tile
        // before it is replaced or destroyed.
        _world.RunFrames(2);
        var newer = new object();
        if (replaced) _world.Tile(2).SetTileObject(newer);

        PlatformObject.DestroyImmediate(probe.sceneObject);

        // With a newer object on the tile the destroyed probe must leave it alone; otherwise the
        // tile ends up empty.
        Assert.Equal(replaced ? newer : null, _world.Tile(2).tileObject);
        Assert.Equal("destroyed", Probe.steps[^1]);
    }
}
