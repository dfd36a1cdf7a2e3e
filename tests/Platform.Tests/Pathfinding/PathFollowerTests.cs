/*
 * Walks a PathFollower through a small graph and checks where it stands after a counted number of
 * frames. The graph is an L from (0, 0) over (3, 0) to (3, 4), 7 units long, and the walker starts
 * at the origin. It gets its path either from SearchPath, which looks for a route to destination,
 * or from SetPath, which hands it one. Time passes only when a test runs frames, and xUnit builds
 * a new instance of the class, with its own world, for each test case.
 */
using System.Numerics;
using Platform.Core;
using Platform.Pathfinding;
using Platform.Scenes;
using Path = Platform.Pathfinding.Path;

namespace Platform.Tests.Pathfinding;

public sealed class PathFollowerTests : IDisposable
{
    // A step of 2 units/s × 0.125 s = 0.25 units is exact in binary, so arrival frames are exact too.
    const float Speed = 2f;
    const float FrameTime = 0.125f;

    readonly PathWorld _world = new(threadCount: 0, frameTime: FrameTime);
    readonly PointNode _start, _corner, _end;
    readonly Walker _walker;

    public PathFollowerTests()
    {
        _start = _world.Node(0, 0);
        _corner = _world.Node(3, 0);
        _end = _world.Node(3, 4);
        PathWorld.Link(_start, _corner);
        PathWorld.Link(_corner, _end);
        _world.graph.RebuildNodeLookup();
        _walker = new SceneObject("Walker").AddComponent<Walker>();
        _walker.speed = Speed;
        _walker.destination = _end.position.ToWorld();
    }

    public void Dispose() => _world.Dispose();

    /// <summary>
    /// Counts the arrival callbacks, so tests can tell one report from several. FarWalkerDrawTests
    /// uses it too and reads the count to find the arrival frame.
    /// </summary>
    public sealed class Walker : PathFollower
    {
        public int reached;

        protected override void OnTargetReached() => reached++;
    }

    /// <summary>
    /// Leaves the path as it is and only notes when it was called and what state the follower was
    /// in, which shows the order of modifiers and serves as a count of searches.
    /// </summary>
    public sealed class Modifier : Component, IPathModifier
    {
        public int rank;
        /// <summary>
        /// Stays null until AddModifier sets it, and Apply relies on it, so set it before a
        /// searched path can finish.
        /// </summary>
        public List<string>? calls;

        public int order => rank;

        public void Apply(Path path) =>
            calls!.Add($"{rank}: follower has path {GetComponent<Walker>()!.hasPath}, done {path.IsDone()}");
    }

    Modifier AddModifier(int rank, List<string> calls)
    {
        var modifier = _walker.sceneObject.AddComponent<Modifier>();
        modifier.rank = rank;
        modifier.calls = calls;
        return modifier;
    }

    /// <summary>
    /// Tests the condition before each frame, so it returns 0 if the condition already holds. The
    /// limit turns an endless wait into a failed assertion.
    /// </summary>
    int FramesUntil(Func<bool> condition, int limit = 500)
    {
        int frames = 0;
        while (!condition())
        {
            Assert.True(frames < limit, "the condition was never met");
            _world.game.RunFrame();
            frames++;
        }
        return frames;
    }

    [Fact]
    public void ItWalksThePathAtItsSpeedAndReportsTheEndOnce()
    {
        _walker.SearchPath();
        FramesUntil(() => _walker.hasPath);

        // Counting starts after the frame in which the path was taken. The full 28 steps are still
        // to come, so the walker did not move in that frame.
        int frames = FramesUntil(() => _walker.reachedEndOfPath);

        // 7 units at 0.25 a frame.
        Assert.Equal(28, frames);
        Assert.Equal(_end.position.ToWorld(), _walker.transform.position);
        // Extra frames at the end would show a repeated callback or a drift off the end point.
        _world.game.RunFrames(20);
        Assert.Equal(1, _walker.reached);
        Assert.Equal(_end.position.ToWorld(), _walker.transform.position);
    }

    [Fact]
    public void HalfWayItIsOnTheFirstSegment()
    {
        var path = _world.Compute(_start, _end);
        _walker.SetPath(path);

        // 6 frames × 0.25 units are 1.5, half of the first 3-unit segment. The first step is taken
        // in the first frame after SetPath.
        _world.game.RunFrames(6);

        Assert.Equal(new Vector3(1.5f, 0, 0), _walker.transform.position);
    }

    [Fact]
    public void SettingNoPathStopsIt()
    {
        _walker.SetPath(_world.Compute(_start, _end));
        _world.game.RunFrames(4);
        var stoppedAt = _walker.transform.position;

        _walker.SetPath(null);
        _world.game.RunFrames(10);

        Assert.False(_walker.hasPath);
        Assert.Equal(stoppedAt, _walker.transform.position);
        // Being stopped does not count as reaching the target.
        Assert.Equal(0, _walker.reached);
    }

    [Theory]
    [InlineData(RepathMode.Never, false)]
    [InlineData(RepathMode.Dynamic, true)]
    public void OnlyTheDynamicPolicySearchesAgain(RepathMode mode, bool searchesAgain)
    {
        var calls = new List<string>();
        AddModifier(0, calls);
        // The interval of 0.5 s is 4 frames, and the walk alone takes 28, so the dynamic policy
        // has time for several searches. The modifier notes each one, and a count above 1 means
        // that it searched again.
        _walker.repathPolicy = new RepathPolicy(mode) { interval = 0.5f };

        _walker.SearchPath();
        FramesUntil(() => _walker.reachedEndOfPath);
        _world.game.RunFrames(20);

        Assert.Equal(searchesAgain, calls.Count > 1);
        Assert.Equal(1, _walker.reached);
    }

    [Fact]
    public void ModifiersSeeTheSearchedPathInOrderBeforeTheFollowerTakesIt()
    {
        var calls = new List<string>();
        // The ranks are added out of order on purpose; the modifiers must run by ascending order
        // value, not in the order they were added.
        AddModifier(5, calls);
        AddModifier(-1, calls);
        AddModifier(2, calls);

        _walker.SearchPath();
        FramesUntil(() => _walker.hasPath);

        Assert.Equal(["-1: follower has path False, done True", "2: follower has path False, done True", "5: follower has path False, done True"], calls);
    }

    [Fact]
    public void APathNotDoneYetIsTakenWhenItIsAndAnOlderSearchIsIgnored()
    {
        var calls = new List<string>();
        AddModifier(0, calls);
        // This search is still under way when SetPath replaces it. Its result must be dropped,
        // which the empty list of modifier calls confirms; the list also shows that a path given
        // by SetPath does not pass through modifiers.
        _walker.SearchPath();
        var given = _world.Request(_start, _corner);

        _walker.SetPath(given);
        // The given path is still being calculated, so the follower holds it without having a path
        // to walk yet.
        Assert.False(_walker.hasPath);
        FramesUntil(() => _walker.reachedEndOfPath);

        Assert.Same(given, _walker.path);
        Assert.Equal(_corner.position.ToWorld(), _walker.transform.position);
        Assert.Empty(calls);
    }

    [Fact]
    public void ACreatedPathIsStartedByTheFollower()
    {
        // Built with new and never passed to the pathfinder, so SetPath itself has to start the
        // calculation.
        var created = new Path(_start.position.ToWorld(), _end.position.ToWorld());

        _walker.SetPath(created);

        Assert.NotEqual(PathState.Created, created.pipelineState);
        FramesUntil(() => _walker.reachedEndOfPath);
    }

    [Fact]
    public void AFailedPathStopsItWithAWarning()
    {
        // The two nodes link only to each other, so no route leads to them from the walker's side
        // of the graph.
        var far = _world.Node(20, 0);
        var farther = _world.Node(21, 0);
        PathWorld.Link(far, farther);
        _walker.destination = farther.position.ToWorld();

        _walker.SearchPath();
        _world.game.RunFrames(3);

        Assert.False(_walker.hasPath);
        Assert.Equal(Vector3.Zero, _walker.transform.position);
        Assert.Contains(_world.game.log.At(LogLevel.Warning), e => e.message.Contains("failed"));
    }

    [Fact]
    public void ANewPathTakenMidWayIsWalkedFromItsOwnPoints()
    {
        // Adds a branch that leaves the first segment at x = 1 and ends at (1, 2), so the old and
        // new paths share their first unit.
        var step = _world.Node(1, 0);
        var side = _world.Node(1, 2);
        PathWorld.Link(_start, step);
        PathWorld.Link(step, side);
        _world.graph.RebuildNodeLookup();
        _walker.SetPath(_world.Compute(_start, _end));
        _world.game.RunFrames(2);
        Assert.Equal(new Vector3(0.5f, 0, 0), _walker.transform.position);

        // It stands on the new path's first segment, so it goes on to that path's second point, not the old one's.
        _walker.SetPath(_world.Compute(_start, side));
        // 4 frames make 1 unit: 0.5 to the node at x = 1 and the other 0.5 up the branch, which
        // gives (1, 0, 0.5).
        _world.game.RunFrames(4);

        Assert.Equal(new Vector3(1f, 0, 0.5f), _walker.transform.position);
    }

    // Under a turned, shrunk parent a world position turned back into a local one comes out a little off.
    [Theory]
    [InlineData(0f, FrameTime)] // no speed
    [InlineData(Speed, 0f)]     // no time
    public void AFollowerThatCannotMoveLeavesItsLocalPoseAsItIs(float speed, float frameTime)
    {
        var parent = new SceneObject("Cart");
        parent.transform.localPosition = new Vector3(0.3f, 0.1f, -0.7f);
        parent.transform.localRotation = Rotations.Euler(0f, 33f, 0f);
        parent.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
        _walker.sceneObject.SetParent(parent, worldPositionStays: false);
        var local = new Vector3(0.1234567f, 0f, 0.7654321f);
        _walker.transform.localPosition = local;
        // Each row sets one factor of speed × time to zero, so the step has no length while the
        // path stays active.
        _walker.speed = speed;
        _world.game.host.frameTime = frameTime;

        _walker.SetPath(_world.Compute(_start, _end));
        _world.game.RunFrames(30);

        // Makes sure the follower really had a path to walk; an idle one would keep its pose
        // anyway.
        Assert.True(_walker.hasPath && !_walker.reachedEndOfPath);
        // Compared exactly, so even the small error of a round trip through world space would show
        // that the position had been written.
        Assert.Equal(local, _walker.transform.localPosition);
    }
}
