/*
 * Checks how a building moves its tile's pickup point to the candidate node nearest a target tile
 * and turns its models to match. The table cases script the distances and call CheckWalkability
 * directly, which isolates the choice and its margin; the others set a target on the building and
 * let the real graph decide. The graph applies tile changes only at a step, so those tests step
 * the world before they set the target.
 */
using System.Globalization;
using System.Numerics;
using Platform.Scenes;
using Velmora.Core;
using Velmora.Game.Tests.MapViews;
using Velmora.World;

namespace Velmora.Game.Tests.Navigation;

public sealed class AutoPickupPointSetterTests
{
    static readonly string[] s_grass = ["1111", "1111", "1111"];

    /// <summary>Answers each candidate node with a distance from the case's table instead of walking the graph.</summary>
    sealed class ScriptedSetter : AutoPickupPointSetter
    {
        public Dictionary<int, float> distances { get; } = [];

        /// <summary>
        /// The indexer throws on a missing key, so a case also fails if the setter asks about a
        /// node outside its six candidates.
        /// </summary>
        public override float GetDistanceTo(HexNode node, TileData targetTile) => distances[node.index];
    }

    /// <summary>A resource building on the tile with one model, its setter woken after the resolver.</summary>
    static (T setter, ResourceBuilding building, Transform model) Building<T>(TileData tile, bool onEdge = true)
        where T : AutoPickupPointSetter
    {
        var obj = new SceneObject("Building");
        // Kept inactive until the content fields are filled, so that the components wake with them
        // set.
        obj.SetActive(false);
        var view = obj.AddComponent<TileView>();
        var building = obj.AddComponent<ResourceBuilding>();
        var setter = obj.AddComponent<T>();
        var model = new SceneObject("Model").transform;
        model.SetParent(obj.transform);
        // 45 is no multiple of 60, the step between candidate angles, so a model left alone can be
        // told from one that was turned.
        model.localEulerAngles = new Vector3(0f, 45f, 0f);
        MapViewScene.Fill(setter, ("_models", new[] { model }), ("_onEdge", onEdge));
        obj.SetActive(true);
        view.SetTileData(tile);
        return (setter, building, model);
    }

    /// <summary>
    /// The angle is 60 times the winner's place in candidate order: node 9 is third, so 2 * 60 =
    /// 120. The margin lies between 0.05 and 0.15, as 2.95 does not beat 3 but 2.85 does. A
    /// negative angle marks a case without change: the starting index 8 and 45 degrees are then
    /// checked, and the expected column is not read.
    /// </summary>
    [Theory]
    // Edge candidates in order 5, 7, 9, 11, 1, 3.
    [InlineData(true, "inf inf inf inf inf inf", 4, -1)]
    [InlineData(true, "3 2.95 inf inf inf inf", 5, 0)] // a near-tie keeps the earlier node
    [InlineData(true, "3 2.85 inf inf inf inf", 7, 60)]
    [InlineData(true, "2 2 1 inf inf inf", 9, 120)]
    [InlineData(true, "inf inf inf 4 inf inf", 11, 180)]
    [InlineData(true, "inf 3 inf inf 2 1.95", 1, 240)]
    [InlineData(true, "inf inf inf inf inf 1", 3, 300)]
    // Corner candidates in order 4, 6, 8, 10, 0, 2; node 4 best is applied like any other.
    [InlineData(false, "1 2 2 2 2 2", 4, 0)]
    [InlineData(false, "inf inf 1 inf 0.5 inf", 0, 240)]
    [InlineData(false, "inf inf inf inf inf inf", 8, -1)]
    public void TheShortestCandidateBeyondTheMarginWinsAndTurnsTheModels(bool onEdge, string table, int expected, int angle)
    {
        using var world = new NavigationWorld().Build(s_grass);
        var tile = world.Tile(1, 1);
        tile.SetPickupPointIndex(8);
        var (setter, _, model) = Building<ScriptedSetter>(tile, onEdge);
        var values = table.Split(' ').Select(v => v == "inf" ? float.PositiveInfinity : float.Parse(v, CultureInfo.InvariantCulture)).ToArray();
        // With i = 4 an edge case fills node (1 + 8 + 4) % 12 = 1 and a corner case node 0.
        for (int i = 0; i < 6; i++) setter.distances[((onEdge ? 1 : 0) + 2 * i + 4) % 12] = values[i];

        setter.CheckWalkability(tile, world.Tile(3, 1));

        bool unchanged = angle < 0;
        Assert.Equal(unchanged ? 8 : expected, tile.nodes.ToList().FindIndex(n => n.position == tile.pickupPoint));
        Assert.Equal(unchanged ? 45f : angle, model.localEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void ANewTargetMovesThePickupPointToTheNearestEdgeOnTheGraph()
    {
        using var world = new NavigationWorld().Build(s_grass);
        world.Step();
        var tile = world.Tile(1, 1);
        var target = world.Tile(3, 1);
        var (_, building, model) = Building<AutoPickupPointSetter>(tile);

        building.SetTargetTile(target);

        // The east and south-east midpoints are both seven links away; the east one comes first.
        Assert.Equal(tile.nodes[1].position, tile.pickupPoint);
        // Node 1 is fifth in the edge order, hence 4 * 60.
        Assert.Equal(240f, model.localEulerAngles.Y, 0.01f);
    }

    [Fact]
    public void AnUnreachableTargetLeavesThePickupPointAlone()
    {
        using var world = new NavigationWorld().Build(s_grass, explore: false);
        // Only the building's own tile is opened, so no route leads on to the target.
        world.map.SetTileState(world.Tile(0, 1), TileState.EXPLORING);
        world.Step();
        var tile = world.Tile(0, 1);
        var (_, building, model) = Building<AutoPickupPointSetter>(tile);

        building.SetTargetTile(world.Tile(3, 2));

        Assert.Equal(tile.nodes[HexMetrics.PICKUP_POINT_INDEX].position, tile.pickupPoint);
        Assert.Equal(45f, model.localEulerAngles.Y, 0.01f);
    }
}
