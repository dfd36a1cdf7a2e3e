using System.Numerics;
using Platform.Core;
using Platform.Pathfinding;
using Platform.Rendering;
using Platform.Scenes;

namespace Platform.Tests.Pathfinding;

/// <summary>
/// A follower nothing of which is drawn may hold its pose back between write frames; the walk must come out the same
/// as one written every frame: the same arrival frame and point, the same pose whenever it is written, and a move of
/// the transform by anything else still winning.
/// </summary>
public sealed class UnseenFollowerTests
{
    // 2 units/s × 0.125 s = 0.25 units a frame; the path is 3 units east, then 4 north: 28 frames.
    const float Speed = 2f;
    const float FrameTime = 0.125f;
    const int Interval = 4;

    /// <summary>An orthographic camera of the given size, and the walker's far rule.</summary>
    sealed record Far(float orthographicSize, float height, int interval = Interval);

    sealed record Walk(int arrivalFrame, Vector3 end, List<Vector3> poses, int writes, List<bool> seen);

    /// <summary>
    /// Walks the path with a camera looking at the walker or away from it, with something done to the walker on the
    /// given frame, and records its pose each frame.
    /// </summary>
    static Walk Run(int interval, bool seen, bool turnedParent, string interference = "", int atFrame = 6,
        float radius = 0f, bool narrowView = false, Far? far = null)
    {
        using var world = new PathWorld(threadCount: 0, frameTime: FrameTime);
        var start = world.Node(0, 0);
        var corner = world.Node(3, 0);
        var end = world.Node(3, 4);
        PathWorld.Link(start, corner);
        PathWorld.Link(corner, end);
        world.graph.RebuildNodeLookup();

        var camera = new SceneObject("Camera").AddComponent<Camera>();
        camera.transform.position = new Vector3(1.5f, 0f, -10f);
        // Facing +z it sees the whole walk; turned round it sees none of it.
        if (!seen) camera.transform.localEulerAngles = new Vector3(0f, 180f, 0f);
        if (narrowView)
        {
            // Down the second leg only: the first comes into view near the corner.
            camera.transform.position = new Vector3(3f, 0f, -10f);
            camera.fieldOfView = 5f;
        }

        if (far is { } zoom)
        {
            camera.orthographic = true;
            camera.orthographicSize = zoom.orthographicSize;
        }

        var walker = new SceneObject("Walker");
        if (turnedParent)
        {
            // Under a turned, shrunk parent a world position turned into a local one and back comes out a little off.
            var cart = new SceneObject("Cart");
            cart.transform.localPosition = new Vector3(0.3f, 0.1f, -0.7f);
            cart.transform.localRotation = Rotations.Euler(0f, 33f, 0f);
            cart.transform.localScale = new Vector3(0.7f, 0.7f, 0.7f);
            walker.SetParent(cart, worldPositionStays: false);
        }
        var body = new SceneObject("Body");
        body.SetParent(walker, worldPositionStays: false);
        var renderer = body.AddComponent<MeshRenderer>();
        renderer.model = new Model { name = "Box", parts = [new ModelPart { shape = PrimitiveShape.Box }] };
        renderer.material = new Material { name = "Stone" };
        var follower = walker.AddComponent<PathFollowerTests.Walker>();
        follower.speed = Speed;
        follower.unseenWriteInterval = interval;
        follower.unseenRadius = radius;
        if (far is { } farRule)
        {
            follower.farWriteInterval = farRule.interval;
            follower.farHeight = farRule.height;
        }
        follower.transform.position = Vector3.Zero;
        // A render first, so the walker's being seen or not is known before it moves.
        world.game.RunFrame();

        follower.SetPath(world.Compute(start, end));
        var poses = new List<Vector3>();
        var seenFrames = new List<bool>();
        int writes = 0, arrival = -1;
        for (int frame = 1; frame <= 40; frame++)
        {
            var before = follower.transform.position;
            world.game.RunFrame();
            if (frame == atFrame)
                switch (interference)
                {
                    case "moved by something else": follower.transform.position = new Vector3(1f, 0f, 2f); break;
                    // Where a walker not yet written since it set out still stands: the move must count all the same.
                    case "put back at the start": follower.transform.position = Vector3.Zero; break;
                    case "stopped": follower.SetPath(null); break;
                    case "given a new path": follower.SetPath(world.Compute(corner, start)); break;
                    case "disabled": follower.enabled = false; break;
                    case "camera turned to it": camera.transform.localEulerAngles = Vector3.Zero; break;
                    case "zoomed in": camera.orthographicSize = 11f; break;
                }
            var pose = follower.transform.position;
            if (pose != before) writes++;
            poses.Add(pose);
            seenFrames.Add(world.game.loop.world.WasSeen(follower.transform));
            if (arrival < 0 && follower.reached > 0) arrival = frame;
        }
        return new Walk(arrival, follower.transform.position, poses, writes, seenFrames);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void AnUnseenWalkerWritesLessButWalksTheSameWalk(bool turnedParent)
    {
        var everyFrame = Run(1, seen: false, turnedParent);
        var held = Run(Interval, seen: false, turnedParent);

        Assert.Equal(28, everyFrame.arrivalFrame);
        Assert.Equal(everyFrame.arrivalFrame, held.arrivalFrame);
        Assert.Equal(everyFrame.end, held.end);
        // Each frame its pose was written it stands exactly where the other stands.
        for (int i = 1; i < held.poses.Count; i++)
            if (held.poses[i] != held.poses[i - 1]) Assert.Equal(everyFrame.poses[i], held.poses[i]);
        Assert.InRange(held.writes, 28 / Interval, 28 / Interval + 2);
    }

    [Fact]
    public void ASeenWalkerIsWrittenEveryFrame()
    {
        var seen = Run(Interval, seen: true, turnedParent: false);

        Assert.Equal(28, seen.writes);
        Assert.Equal(Run(1, seen: true, turnedParent: false).poses, seen.poses);
    }

    [Theory]
    [InlineData(0f, false)]  // the interval alone: it stays where it was last written while it walks into view
    [InlineData(0.75f, true)] // written once it may be seen: drawn where it is
    public void AWalkerComingIntoViewIsDrawnWhereItIsOnlyWithARadius(float radius, bool drawnRight)
    {
        var everyFrame = Run(1, seen: true, turnedParent: false, narrowView: true);
        // An interval longer than the walk: only coming into view (or arriving) writes it.
        var held = Run(1000, seen: true, turnedParent: false, radius: radius, narrowView: true);

        Assert.Contains(true, everyFrame.seen);
        Assert.Contains(false, everyFrame.seen);
        bool allRight = Enumerable.Range(0, everyFrame.poses.Count)
            .Where(i => everyFrame.seen[i])
            .All(i => held.poses[i] == everyFrame.poses[i]);
        Assert.Equal(drawnRight, allRight);
        Assert.Equal(everyFrame.arrivalFrame, held.arrivalFrame);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(0.75f)]
    public void ACameraTurnedOntoAHeldWalkerDrawsItWhereItIs(float radius)
    {
        for (int at = 3; at <= 3 + Interval; at++)
        {
            var expected = Run(1, seen: false, turnedParent: false, "camera turned to it", at);
            var held = Run(30, seen: false, turnedParent: false, "camera turned to it", at, radius);

            // The render of the next frame is the first with the turned camera: it writes the walker, then draws it.
            Assert.True(held.seen[at]);
            Assert.Equal(expected.poses[at], held.poses[at]);
            Assert.Equal(expected.arrivalFrame, held.arrivalFrame);
        }
    }

    // The test screen is 960 pixels tall: a walker 0.5 units tall is 8 pixels tall, the far threshold, at size 30.
    [Theory]
    [InlineData(11f, 0.5f, false)]  // the game's default zoom: written every frame
    [InlineData(29.5f, 0.5f, false)]
    [InlineData(30.5f, 0.5f, true)]
    [InlineData(200f, 0.5f, true)]
    [InlineData(200f, 0f, false)]   // no height given: never far
    public void AWalkerDrawnFarWritesLessButWalksTheSameWalk(float orthographicSize, float height, bool held)
    {
        var everyFrame = Run(1, seen: true, turnedParent: false, far: new Far(orthographicSize, height, 1));
        var far = Run(30, seen: true, turnedParent: false, far: new Far(orthographicSize, height));

        Assert.All(far.seen, Assert.True);
        Assert.Equal(28, everyFrame.arrivalFrame);
        Assert.Equal(everyFrame.arrivalFrame, far.arrivalFrame);
        Assert.Equal(everyFrame.end, far.end);
        for (int i = 1; i < far.poses.Count; i++)
            if (far.poses[i] != far.poses[i - 1]) Assert.Equal(everyFrame.poses[i], far.poses[i]);
        if (held) Assert.InRange(far.writes, 28 / Interval, 28 / Interval + 2);
        else Assert.Equal(everyFrame.poses, far.poses);
    }

    [Fact]
    public void ZoomingInOnAFarWalkerDrawsItWhereItIs()
    {
        for (int at = 3; at <= 3 + Interval; at++)
        {
            var expected = Run(1, seen: true, turnedParent: false, "zoomed in", at);
            var far = Run(30, seen: true, turnedParent: false, "zoomed in", at, radius: 0.75f, far: new Far(200f, 0.5f));

            // The render of the next frame is the first zoomed in: it writes the walker, then draws it.
            Assert.Equal(expected.poses[at], far.poses[at]);
            Assert.Equal(expected.arrivalFrame, far.arrivalFrame);
        }
    }

    public static TheoryData<string> Interferences() =>
        ["moved by something else", "put back at the start", "stopped", "given a new path", "disabled"];

    [Theory]
    [MemberData(nameof(Interferences))]
    public void WhatIsDoneToAnUnseenWalkerMidWayComesOutAsForOneWrittenEveryFrame(string interference)
    {
        // On a write frame or between two, early or later in the walk.
        for (int at = 1; at <= 2 * Interval; at++)
        {
            var expected = Run(1, seen: false, turnedParent: false, interference, at);
            var held = Run(Interval, seen: false, turnedParent: false, interference, at);

            Assert.Equal(expected.arrivalFrame, held.arrivalFrame);
            Assert.Equal(expected.end, held.end);
            Assert.Equal(expected.poses[at - 1], held.poses[at - 1]);
        }
    }
}
