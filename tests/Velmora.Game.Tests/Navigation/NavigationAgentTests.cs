/*
 * Checks how an agent follows graph paths: its speed, its single arrival event, teleports, stops,
 * paths that are still being computed and a world without pathfinding. Each test builds a grass
 * map, steps the world so that the graph takes in the tile states, and places a Walker, which
 * counts arrivals. Movement happens only while the world is stepped, so the number of steps and
 * the speed together decide how far an agent can have come when a test looks.
 */
using System.Numerics;
using Platform.Pathfinding;
using Platform.Scenes;
using Velmora.World;

namespace Velmora.Game.Tests.Navigation;

public sealed class NavigationAgentTests
{
    static readonly string[] s_grass = ["1111", "1111", "1111"];

    sealed class Walker
    {
        public Walker(NavigationWorld world, Vector3 at, float speed = 2f)
        {
            // Woken together, so its resolver fills the graph before the agent wakes.
            var obj = new SceneObject("Walker");
            obj.SetActive(false);
            obj.transform.position = at;
            agent = obj.AddComponent<NavigationAgent>();
            obj.SetActive(true);
            // A step lasts 0.1 seconds, so a speed of 2 covers 0.2 units a step.
            agent.agentSpeed = speed;
            agent.onTargetReached.AddListener(() => arrivals++);
        }

        public NavigationAgent agent { get; }

        public int arrivals { get; private set; }

        public Vector3 position => agent.transform.position;
    }

    static void AssertAt(Vector3 expected, Vector3 actual) => Assert.True(Vector3.Distance(expected, actual) < 1e-3f, $"at {actual}, not {expected}");

    [Fact]
    public void TheAgentWalksTheGraphPathAtItsSpeedAndArrivesOnce()
    {
        using var world = new NavigationWorld().Build(s_grass);
        world.Step();
        var from = world.Tile(0, 1);
        var to = world.Tile(2, 1);
        var walker = new Walker(world, from.pickupPoint, speed: 2f);
        Assert.Equal(RepathMode.Never, walker.agent.repathPolicy.mode);
        // Computed and cached before the walk, so the walk starts at the next frame.
        var (length, _) = world.Drive(poll => world.graph.GetPathLength(from, to, poll));

        walker.agent.MoveAgentTo(from, to);
        // The path has eight links, about 4.62 units, and at 0.2 a frame that takes a little over
        // 23 frames, so 24. After 23 the agent is still some 0.02 short, which is why the next
        // checks can tell the last frame apart.
        int frames = (int)MathF.Ceiling(length!.Value / (2f * 0.1f));
        world.Step(frames - 1);
        Assert.Equal(0, walker.arrivals);
        Assert.True(Vector3.Distance(walker.position, to.pickupPoint) > 1e-3f);
        world.Step();

        AssertAt(to.pickupPoint, walker.position);
        Assert.Equal(1, walker.arrivals);
        world.Step(5);
        Assert.Equal(1, walker.arrivals);
    }

    [Fact]
    public void ATeleportStopsTheWalkStandsAtTheTargetAndArrivesOnce()
    {
        using var world = new NavigationWorld().Build(s_grass);
        world.Step();
        var from = world.Tile(0, 1);
        var to = world.Tile(2, 1);
        // At this speed three steps cover at most 0.15 units, so the teleport interrupts a walk in
        // progress. Were that walk to live on, the 20 steps afterwards would pull the agent off
        // the target or raise a second arrival.
        var walker = new Walker(world, from.pickupPoint, speed: 0.5f);
        walker.agent.MoveAgentTo(from, to);
        world.Step(3);

        walker.agent.Teleport(to.pickupPoint);

        AssertAt(to.pickupPoint, walker.position);
        // No step has run since the call, so Teleport raises the arrival itself.
        Assert.Equal(1, walker.arrivals);
        world.Step(20);
        AssertAt(to.pickupPoint, walker.position);
        Assert.Equal(1, walker.arrivals);
    }

    [Fact]
    public void APendingPathIsFollowedOnceItIsDone()
    {
        using var world = new NavigationWorld().Build(s_grass);
        world.Step();
        var from = world.Tile(0, 1);
        var to = world.Tile(1, 1);
        // At 1 unit a step the four links, about 2.31 units, take three steps, which leaves two of
        // the five for computing the path.
        var walker = new Walker(world, from.pickupPoint, speed: 10f);

        walker.agent.MoveAgentTo(from, to);
        // Guards the premise: if the path were done already, the test would not cover waiting for
        // it.
        Assert.False(world.graph.GetPath(from, to).path!.IsDone());
        world.Step(5);

        AssertAt(to.pickupPoint, walker.position);
        Assert.Equal(1, walker.arrivals);
    }

    [Fact]
    public void WithoutACurrentTileTheAgentWalksToTheTargetCentre()
    {
        using var world = new NavigationWorld().Build(s_grass);
        world.Step();
        var to = world.Tile(2, 1);
        var walker = new Walker(world, world.Tile(0, 1).pickupPoint, speed: 10f);

        // With no tile to start from, the walk ends at the target's centre and not at its pickup
        // point, as it does between two tiles.
        walker.agent.MoveAgentTo(null, to);
        world.Step(10);

        AssertAt(to.position, walker.position);
        Assert.Equal(1, walker.arrivals);
    }

    [Fact]
    public void StopHaltsTheWalkAndDropsAPathStillAwaited()
    {
        using var world = new NavigationWorld().Build(s_grass);
        world.Step();
        var from = world.Tile(0, 1);
        var to = world.Tile(3, 1);
        var walker = new Walker(world, from.pickupPoint, speed: 1f);
        walker.agent.MoveAgentTo(from, to);
        world.Step(3);
        var stoppedAt = walker.position;
        // Shows that the walk had begun; otherwise standing still after Stop would prove nothing.
        Assert.NotEqual(from.pickupPoint, stoppedAt);

        walker.agent.Stop();
        world.Step(3);
        AssertAt(stoppedAt, walker.position);

        // Stopped while the path for a new pair is still being made: it is never taken.
        walker.agent.MoveAgentTo(to, from);
        walker.agent.Stop();
        // Long enough for the path to be finished and, had it been taken, for the agent to move
        // visibly at 0.1 units a step.
        world.Step(60);

        AssertAt(stoppedAt, walker.position);
        Assert.Null(walker.agent.path);
        Assert.Equal(0, walker.arrivals);
    }

    [Fact]
    public void WithoutPathfindingTheAgentWarnsAndStaysPut()
    {
        using var world = new NavigationWorld(withPathfinder: false).Build(s_grass);
        var from = world.Tile(0, 1);
        var walker = new Walker(world, from.pickupPoint);

        // Both forms of the move and the path construction are tried: without a pathfinder none of
        // them may throw.
        walker.agent.MoveAgentTo(world.Tile(1, 1));
        walker.agent.MoveAgentTo(from, world.Tile(1, 1));
        world.graph.ConstructPath(from, world.Tile(1, 1));
        world.Step(5);

        AssertAt(from.pickupPoint, walker.position);
        Assert.Null(world.graph.GetPath(from, world.Tile(1, 1)).path);
        Assert.Contains(world.warnings, w => w.StartsWith("Component is trying to use Pathfinding but it hasn't been initialized!", StringComparison.Ordinal));
    }
}
