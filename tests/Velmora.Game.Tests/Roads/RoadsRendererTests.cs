/*
 * Lays hand-linked paths around one hub point and checks which piece the renderer puts on a node,
 * how it is turned, when it declines to draw, and how a piece moves into place. Most tests go
 * through Lay, which links two points, computes the path and passes it to OnPathCreated; the
 * piece, its yaw and the recorded connections are then read back. The constructor subscribes to
 * the static log event and Dispose unsubscribes, so a test instance gathers warnings just while it
 * lives. Frames are stepped by hand where a test waits for removal, a queued path or the rise.
 */
using System.Numerics;
using Platform.Core;
using Platform.Pathfinding;
using Velmora.World;

namespace Velmora.Game.Tests.Roads;

public sealed class RoadsRendererTests : IDisposable
{
    // Far from the map, so the hand-made graph shares no point with it.
    static readonly Int3 Hub = new(50000, 0, 50000);
    /// <summary>
    /// Half of the 1154-unit limit tested below, so a hub-to-spoke link stays short enough whatever
    /// way Toward rounds its coordinates.
    /// </summary>
    const int Perimeter = 577;

    readonly RoadScene _scene = new(["11"], offset: 0.1f);
    readonly List<string> _warnings = [];

    public RoadsRendererTests() => Log.messageLogged += Record;

    public void Dispose()
    {
        // The event is static and would keep this instance alive and recording; leaving it first
        // also keeps teardown messages out of the list.
        Log.messageLogged -= Record;
        _scene.Dispose();
    }

    void Record(LogEntry entry)
    {
        if (entry.level == LogLevel.Warning) _warnings.Add(entry.message);
    }

    RoadsRenderer roads => _scene.renderer;

    static Int3 Spoke(float degrees) => RoadScene.Toward(Hub, degrees, Perimeter);

    /// <summary>
    /// End, Straight and Junction take the heading of the first connection as their yaw. A Corner
    /// takes 2 × turn + first heading + 120, where turn runs from the first to the last connection;
    /// YawAt then brings the result into 0..360, so 450 reads as 90 and −90 as 270.
    /// </summary>
    [Theory]
    [InlineData(new[] { 30f }, "End", 30)]
    [InlineData(new[] { 30f, 210f }, "Straight", 30)]
    [InlineData(new[] { 30f, 270f }, "Corner", 270)] // turn 240 rounds as −120: 2 × −120 + 30 + 120 = −90
    [InlineData(new[] { 90f, 210f }, "Corner", 90)] // turn +120: 2 × 120 + 90 + 120 = 450
    [InlineData(new[] { 150f, 30f }, "Corner", 30)] // turn −120: 2 × −120 + 150 + 120 = 30
    [InlineData(new[] { 0f, 120f, 240f }, "Junction", 0)]
    [InlineData(new[] { 90f, 330f, 210f }, "Junction", 90)]
    public void ThePieceAndItsTurnFollowTheFirstAndLastConnection(float[] headings, string piece, int yaw)
    {
        // The order of laying matters: it becomes the order of connectedNodes, which decides the
        // first and last connection.
        foreach (var heading in headings) _scene.Lay(Hub, Spoke(heading));

        Assert.Equal(headings.Select(Spoke), roads.GetRoadInfo(Hub).connectedNodes);
        Assert.Equal(piece, _scene.PieceNameAt(Hub));
        Assert.Equal(yaw, _scene.YawAt(Hub));
        Assert.Empty(_warnings);
    }

    [Fact]
    public void FourConnectionsShowNoPieceAndWarn()
    {
        foreach (var heading in new[] { 0f, 90f, 180f }) _scene.Lay(Hub, Spoke(heading));
        // Kept so the test can show that the piece which was already standing is taken away, not
        // just dropped from the road info.
        var junction = _scene.PieceAt(Hub);
        Assert.NotNull(junction);

        _scene.Lay(Hub, Spoke(270f));
        _scene.game.host.RunFrame();

        Assert.Null(roads.GetRoadInfo(Hub).sceneObject);
        Assert.False(junction.IsAlive());
        Assert.Equal(["No road possible for 4 connections"], _warnings);
    }

    [Fact]
    public void ANodeWithoutConnectionsShowsNoPieceAndWarns()
    {
        // A node no path has reached still yields an entry, with an empty connection list; setting
        // dirty by hand makes UpdateRoads look at it.
        var road = roads.GetRoadInfo(Hub);
        road.dirty = true;

        roads.UpdateRoads();

        Assert.Null(road.sceneObject);
        Assert.False(road.dirty);
        Assert.Equal(["No road possible for 0 connections"], _warnings);
    }

    [Fact]
    public void ATwoNodePathGivesTwoEndsFacingEachOther()
    {
        var other = Spoke(150f);

        _scene.Lay(Hub, other);

        Assert.Equal("End", _scene.PieceNameAt(Hub));
        Assert.Equal("End", _scene.PieceNameAt(other));
        Assert.Equal(150, _scene.YawAt(Hub));
        Assert.Equal(330, _scene.YawAt(other));
    }

    /// <summary>
    /// The limit is exclusive: 1153 gets road and 1154 does not. A refused link adds no connection
    /// and leaves the node unwarned, unlike a dirty node with zero connections.
    /// </summary>
    [Theory]
    [InlineData(577, true)] // along a tile's edge
    [InlineData(1000, true)] // a tile centre to an edge midpoint
    [InlineData(1153, true)]
    [InlineData(1154, false)]
    [InlineData(1155, false)] // a tile centre to a corner
    public void OnlyLinksShorterThan1154UnitsGetRoad(int units, bool kept)
    {
        var other = RoadScene.Toward(Hub, 0f, units);

        _scene.Lay(Hub, other);

        Assert.Equal(kept, RoadsRenderer.CanDrawRoadOn(Hub, other));
        Assert.Equal(kept ? 1 : 0, roads.GetRoadInfo(Hub).connectedNodes.Count);
        Assert.Equal(kept ? "End" : null, _scene.PieceNameAt(Hub));
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// The angle is rounded as a multiple of 30 and a tie goes to the even multiple: 45 is 1.5
    /// steps and becomes 2 (60), 75 is 2.5 steps and also becomes 2, while 44.9 falls just short of
    /// the tie and gives 30.
    /// </summary>
    [Theory]
    [InlineData(15f, 0)]
    [InlineData(45f, 60)]
    [InlineData(-15f, 0)]
    [InlineData(-45f, -60)]
    [InlineData(75f, 60)]
    [InlineData(105f, 120)]
    [InlineData(44.9f, 30)]
    [InlineData(-180f, -180)]
    public void RoundSnapsToThirtyDegreesHalvesToEven(float angle, int expected)
    {
        Assert.Equal(expected, RoadsRenderer.Round(angle));
    }

    [Fact]
    public void TheSamePathTwiceChangesNothing()
    {
        var end = Spoke(90f);
        var middle = Spoke(30f);
        // Spokes 60 degrees apart lie as far from each other as from the hub, so middle to end is
        // also about 577 units and gets road.
        _scene.Link((Hub, middle), (middle, end));
        var path = _scene.Computed(Hub, end);
        roads.OnPathCreated(path);
        // A node links to the next node first, then to the previous one.
        Assert.Equal([end, Hub], roads.GetRoadInfo(middle).connectedNodes);
        // The piece objects themselves are kept, so the comparison after the second call fails if
        // a piece was rebuilt, even as the same kind.
        var pieces = new[] { Hub, middle, end }.Select(_scene.PieceAt).ToArray();

        roads.OnPathCreated(path);

        Assert.Equal(pieces, new[] { Hub, middle, end }.Select(_scene.PieceAt));
        Assert.All(pieces, piece => Assert.NotNull(piece));
        Assert.Equal(3, roads.renderedRoads.Count);
        Assert.All(roads.renderedRoads.Values, road => Assert.False(road.dirty));
    }

    [Fact]
    public void APendingPathIsLaidWhenItIsDone()
    {
        var other = Spoke(60f);
        _scene.Link((Hub, other));
        var path = _scene.Request(Hub, other);
        Assert.False(path.IsDone());

        // The path is still queued, so this call lays nothing yet; the renderer has to pick it up
        // during later frames without being called again.
        roads.OnPathCreated(path);
        Assert.Empty(roads.renderedRoads);

        Assert.True(_scene.game.host.RunUntil(() => _scene.PieceAt(Hub) is not null, 10));
        Assert.Equal("End", _scene.PieceNameAt(other));
    }

    [Fact]
    public void NullAndFailedPathsLayNothing()
    {
        var island = Spoke(0f);
        // Two separate pairs of links: both ends of the request exist as walkable nodes, but no
        // link joins the pairs, so the search ends in an error.
        _scene.Link((Hub, Spoke(180f)), (island, RoadScene.Toward(island, 0f, Perimeter)));
        var failed = _scene.Computed(Hub, island);
        Assert.True(failed.error);

        roads.OnPathCreated(null);
        roads.OnPathCreated(failed);
        _scene.game.host.RunFrames(3);

        Assert.Empty(roads.renderedRoads);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Twenty frames cover the two seconds. The rise is quick at first and slow at the end: after
    /// ten frames the gap of 0.5 has shrunk to 0.5 / 256, about 0.002. After nineteen it is still
    /// moving, and the twentieth puts it exactly in place.
    /// </summary>
    [Fact]
    public void APieceRisesHalfAUnitIntoPlaceOverTwoSeconds()
    {
        var other = Spoke(0f);
        var place = Hub.ToWorld() + new Vector3(0f, 0.1f, 0f);

        _scene.Lay(Hub, other);
        var piece = _scene.PieceAt(Hub)!;
        var rise = roads.GetRoadInfo(Hub).interpolator!;

        Assert.Equal(place.Y - 0.5f, piece.transform.position.Y, 5);
        _scene.game.host.RunFrames(10);
        Assert.Equal(place.Y - 0.5f * MathF.Pow(0.5f, 8f), piece.transform.position.Y, 5);
        _scene.game.host.RunFrames(9);
        Assert.True(rise.isTransforming);
        _scene.game.host.RunFrame();
        Assert.False(rise.isTransforming);
        Assert.Equal(place, piece.transform.position);
    }
}
