using System.Numerics;
using Platform.Core;
using Platform.Pathfinding;
using Platform.Scenes;
using Path = Platform.Pathfinding.Path;

namespace Platform.Tests.Pathfinding;

public sealed class PathReuseTests : IDisposable
{
    readonly PathWorld _world = new();

    public void Dispose() => _world.Dispose();

    /// <summary>FNV-1a over every route's node indices, a failed query counting as -1, in query order.</summary>
    sealed class RouteFingerprint
    {
        ulong _hash = 14695981039346656037UL;

        public int found { get; private set; }

        public string value => _hash.ToString("x16");

        public void Add(Path path)
        {
            if (path.path is not { } route)
            {
                Mix(-1);
                return;
            }
            found++;
            foreach (var node in route) Mix(node.index);
            Mix(-2);
        }

        void Mix(int value)
        {
            _hash ^= (uint)value;
            _hash *= 1099511628211UL;
        }
    }

    /// <summary>Pairs of points drawn from the lattice's nodes, some moved off them so the ends snap.</summary>
    static List<(Vector3 from, Vector3 to)> Queries(Random random, PointGraph graph, int count)
    {
        var queries = new List<(Vector3, Vector3)>(count);
        for (int i = 0; i < count; i++)
        {
            var from = graph.nodes[random.Next(graph.nodes.Count)].position.ToWorld();
            var to = graph.nodes[random.Next(graph.nodes.Count)].position.ToWorld();
            if (i % 3 == 0) to += new Vector3(0.3f, 0, -0.2f);
            queries.Add((from, to));
        }
        return queries;
    }

    [Theory]
    // seed, grid side, share of blocked nodes (%), share of one-way links (%), routes found, fingerprint of the routes
    [InlineData(11, 8, 0, 0, 40, "a0173e505b9247f4")]
    [InlineData(12, 12, 20, 0, 40, "50b29693421d8ba0")]
    [InlineData(13, 16, 30, 10, 37, "227d62796e5d4ea1")]
    [InlineData(14, 20, 15, 0, 40, "2665e66734063034")]
    [InlineData(15, 24, 35, 20, 14, "38a442c962edef6e")]
    public void PathsComeOutAsTheyAlwaysHave(int seed, int side, int blockedPercent, int oneWayPercent, int found, string fingerprint)
    {
        var random = new Random(seed);
        _world.Lattice(random, side, blockedPercent, oneWayPercent);
        _world.graph.RebuildNodeLookup();
        var queries = Queries(random, _world.graph, 40);

        var fresh = new RouteFingerprint();
        foreach (var (from, to) in queries) fresh.Add(_world.Compute(from, to));
        // Rented paths go back to the pool at each frame, so later queries refill lists that held longer or
        // shorter routes, and failures in between.
        var rented = new RouteFingerprint();
        var objects = new HashSet<Path>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in queries)
        {
            var path = Rent(from, to);
            rented.Add(path);
            objects.Add(path);
            path.Release(this);
            _world.game.RunFrame();
        }

        Assert.Equal((found, fingerprint), (fresh.found, fresh.value));
        Assert.Equal((found, fingerprint), (rented.found, rented.value));
        Assert.Single(objects);
    }

    /// <summary>Rents, computes at once and leaves the path claimed by the test.</summary>
    Path Rent(Vector3 from, Vector3 to)
    {
        var path = _world.pathfinder.RentPath(from, to, this);
        _world.pathfinder.StartPath(path);
        _world.pathfinder.BlockUntilCalculated(path);
        return path;
    }

    Path Rent(PointNode from, PointNode to) => Rent(from.position.ToWorld(), to.position.ToWorld());

    sealed class Walker : PathFollower { }

    public enum Keeper
    {
        /// <summary>The renter never releases its claim.</summary>
        Renter,
        /// <summary>Someone else claims it and the renter lets go.</summary>
        OtherClaim,
        /// <summary>A follower walks it and the renter lets go.</summary>
        Follower,
        /// <summary>Made with new, held by nobody but the test.</summary>
        NotRented,
    }

    [Theory]
    [InlineData(Keeper.Renter)]
    [InlineData(Keeper.OtherClaim)]
    [InlineData(Keeper.Follower)]
    [InlineData(Keeper.NotRented)]
    public void AKeptPathKeepsItsRouteWhileLaterQueriesReuseThePool(Keeper keeper)
    {
        var line = _world.Line(12);
        _world.graph.RebuildNodeLookup();
        var kept = keeper == Keeper.NotRented ? _world.Compute(line[0], line[11]) : Rent(line[0], line[11]);
        var nodes = kept.path!.ToArray();
        var points = kept.vectorPath!.ToArray();
        var walker = new SceneObject("Walker").AddComponent<Walker>();
        walker.speed = 0.5f;
        if (keeper == Keeper.OtherClaim) kept.Claim(walker);
        if (keeper == Keeper.Follower) walker.SetPath(kept);
        if (keeper is Keeper.OtherClaim or Keeper.Follower) kept.Release(this);
        _world.game.RunFrame();

        // Short routes, long ones and a failure, each released and handed back so the pool hands it out again.
        var others = new HashSet<Path>(ReferenceEqualityComparer.Instance);
        foreach (var (from, to) in new[] { (3, 4), (11, 0), (5, 5), (2, 9) })
        {
            var other = Rent(line[from], line[to]);
            others.Add(other);
            other.Release(this);
            _world.game.RunFrame();
        }
        var failed = Rent(new Vector3(0, 0, 50), new Vector3(1, 0, 50));
        failed.Release(this);
        _world.game.RunFrames(3);

        Assert.DoesNotContain(kept, others);
        Assert.Equal(nodes, kept.path!);
        Assert.Equal(points, kept.vectorPath!);
        Assert.False(kept.error);
        if (keeper == Keeper.Follower) Assert.Same(kept, walker.path);
    }

    [Fact]
    public void APathGoesBackToThePoolOnlyOnceHandedBackAndReleasedByAll()
    {
        var line = _world.Line(3);
        var path = Rent(line[0], line[2]);
        path.Claim("second owner");

        path.Release(this);
        _world.game.RunFrame();
        Assert.NotSame(path, _world.pathfinder.RentPath(Vector3.Zero, Vector3.Zero, this));

        path.Release("second owner");
        Assert.Same(path, _world.pathfinder.RentPath(Vector3.Zero, Vector3.Zero, this));
    }

    [Fact]
    public void ReleasingWhatWasNotClaimedAndClaimingAPooledPathThrow()
    {
        var line = _world.Line(2);
        var path = Rent(line[0], line[1]);
        var unrented = _world.Compute(line[0], line[1]);

        Assert.Throws<InvalidOperationException>(() => path.Release("a stranger"));
        Assert.Throws<InvalidOperationException>(() => unrented.Release(this));
        path.Release(this);
        _world.game.RunFrame();
        Assert.Throws<InvalidOperationException>(() => path.Claim(this));
        Assert.Throws<InvalidOperationException>(() => path.Release(this));
    }

    [Fact]
    public void AFollowerLetsGoOfItsOwnSearchesSoTheyAreReused()
    {
        var line = _world.Line(6);
        _world.graph.RebuildNodeLookup();
        var walker = new SceneObject("Walker").AddComponent<Walker>();
        walker.repathPolicy = new RepathPolicy(RepathMode.Never);
        var searched = new HashSet<Path>(ReferenceEqualityComparer.Instance);
        foreach (int to in new[] { 5, 2, 4, 1 })
        {
            walker.destination = line[to].position.ToWorld();
            walker.SearchPath();
            _world.game.RunFrames(2);
            searched.Add(walker.path!);
            Assert.Equal(line[to].position.ToWorld(), walker.path!.vectorPath![^1]);
        }

        // The first path goes back when the second replaces it; the third takes it, and so on.
        Assert.Equal(2, searched.Count);
        PlatformObject.Destroy(walker.sceneObject);
        _world.game.RunFrame();
        var free = new HashSet<Path>(ReferenceEqualityComparer.Instance)
        {
            _world.pathfinder.RentPath(Vector3.Zero, Vector3.Zero, this),
            _world.pathfinder.RentPath(Vector3.Zero, Vector3.Zero, this),
        };
        Assert.True(searched.SetEquals(free), "the destroyed follower's paths should be the ones rented next");
    }

    [Fact]
    public void AWarmQueryAllocatesNothing()
    {
        var random = new Random(21);
        _world.Lattice(random, 20, 20, 0);
        _world.graph.RebuildNodeLookup();
        // A failure writes its reason, which is a new string each time; found routes are the steady case.
        var queries = Queries(random, _world.graph, 24).Where(q => !_world.Compute(q.from, q.to).error).ToList();
        Assert.True(queries.Count >= 12, $"only {queries.Count} routes found");
        void RunAll()
        {
            foreach (var (from, to) in queries) Rent(from, to).Release(this);
        }
        // The first rounds fill the pool, the scratch arrays and the hand-back queue.
        for (int round = 0; round < 3; round++)
        {
            RunAll();
            _world.game.RunFrame();
        }

        long before = GC.GetAllocatedBytesForCurrentThread();
        RunAll();
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
    }
}
