/*
 * Checks TransformInterpolator, which brings a transform's position, rotation and scale to their
 * targets over a duration along an easing curve, and ValueInterpolator with an anchored position.
 * The constructor puts the moved object under a shifted parent, and the fixture's frame time of
 * 0.1 lets a test work out the elapsed time from the number of frames. A test starts a run with
 * Transform or a single-channel call, may chain OnEnd to record the end in _ends, runs frames and
 * compares the transform with the curve or the target.
 */
using System.Numerics;
using Kestrune.UI;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Interpolation;

public sealed class TransformInterpolatorTests : IDisposable
{
    static readonly Vector3 Start = new(1f, 2f, 3f);
    static readonly Vector3 Target = new(1f, 4f, -1f);

    readonly GameFixture _game = new(frameTime: 0.1f);
    readonly Owner _owner;
    readonly SceneObject _moved;
    readonly List<string> _ends = [];

    public TransformInterpolatorTests()
    {
        _owner = new SceneObject("Owner").AddComponent<Owner>();
        // Under a shifted parent, so world and local positions differ.
        var parent = new SceneObject("Parent");
        parent.transform.position = new Vector3(10f, 0f, 0f);
        _moved = new SceneObject("Moved");
        _moved.transform.SetParent(parent.transform);
        _moved.transform.position = Start;
        _moved.transform.localRotation = Rotations.Euler(0f, 30f, 0f);
        _moved.transform.localScale = new Vector3(2f, 2f, 2f);
        _startRotation = _moved.transform.localRotation;
    }

    // As the transform keeps it (normalized).
    readonly Quaternion _startRotation;

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Runs take a component as their first argument, and one without any code of its own is
    /// enough.
    /// </summary>
    public sealed class Owner : Component { }

    TransformInterpolator Rise(float duration) =>
        new(_moved.transform, new DecelerateInterpolator(2f), duration);

    /// <summary>
    /// The straight line from Start to Target; the curve only decides how far along it the object
    /// is. At(0.9375) is (1, 3.875, -0.75).
    /// </summary>
    Vector3 At(float eased) => Start + (Target - Start) * eased;

    static void Near(Vector3 expected, Vector3 actual)
    {
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, was {actual}");
    }

    [Fact]
    public void MovesTheWorldPositionAlongTheCurveAndEndsOnce()
    {
        var rotation = _moved.transform.localRotation;
        var run = Rise(1f);
        run.Transform(_owner, Target, 0f).OnEnd(() => _ends.Add("end"));

        Near(Start, _moved.transform.position);
        // Factor 2 gives 1 − (1 − t)^4, so after five frames t is 0.5 and the eased value 0.9375.
        // The loop stops at frame 9, the last one before the duration of 1 is reached, so no end
        // may have been heard yet.
        for (int frame = 1; frame <= 9; frame++)
        {
            _game.RunFrame();
            Near(At(new DecelerateInterpolator(2f).GetInterpolation(frame * 0.1f)), _moved.transform.position);
        }
        Assert.Empty(_ends);

        _game.RunFrames(3);

        Assert.Equal(Target, _moved.transform.position);
        Assert.Equal(["end"], _ends);
        Assert.False(run.isTransforming);
        Assert.Equal(rotation, _moved.transform.localRotation);
        Assert.Equal(new Vector3(2f, 2f, 2f), _moved.transform.localScale);
    }

    [Fact]
    public void ATimeOffsetSkipsAheadAfterTheFirstStep()
    {
        var curve = new DecelerateInterpolator(2f);
        Rise(0.5f).Transform(_owner, Target, 0.25f);

        Near(Start, _moved.transform.position);
        _game.RunFrame();
        // The offset counts as time already spent: (0.25 + 0.1) / 0.5 = 0.7, eased to 1 − 0.3^4 =
        // 0.9919. Until this frame the object stays at Start.
        Near(At(curve.GetInterpolation((0.25f + 0.1f) / 0.5f)), _moved.transform.position);
    }

    [Fact]
    public void StopEndsTheRunWhereItStands()
    {
        var run = Rise(1f);
        run.Transform(_owner, Target, 0f).OnEnd(() => _ends.Add("end"));
        _game.RunFrames(3);
        var stoppedAt = _moved.transform.position;

        // The first Stop ends the run and raises the end callback; the second finds no run and
        // must not raise it again.
        run.Stop();
        run.Stop();
        _game.RunFrames(10);

        Assert.Equal(stoppedAt, _moved.transform.position);
        Assert.Equal(["end"], _ends);
        Assert.False(run.isTransforming);
    }

    [Fact]
    public void StopWithoutARunDoesNothing()
    {
        var run = Rise(1f);
        // Set directly, because OnEnd is chained on a started run and here none is started.
        run.onTransformationEnd = () => _ends.Add("end");

        run.Stop();

        Assert.Empty(_ends);
    }

    [Fact]
    public void ANewRunEndsTheRunningOneAndStartsFromWhereItStands()
    {
        var run = Rise(1f);
        run.Transform(_owner, Target, 0f).OnEnd(() => _ends.Add("first"));
        _game.RunFrames(2);
        var cutAt = _moved.transform.position;

        // Transform cuts the old run before OnEnd sets the new callback, so the old callback still
        // hears its own end and _ends holds "first" at once. The new run starts from the cut
        // position.
        run.Transform(_owner, Start, 0f).OnEnd(() => _ends.Add("second"));

        Assert.Equal(["first"], _ends);
        Assert.Equal(cutAt, _moved.transform.position);
        _game.RunFrames(12);
        Assert.Equal(Start, _moved.transform.position);
        Assert.Equal(["first", "second"], _ends);
    }

    [Fact]
    public void ATargetWithinATinyDistanceMovesNothingButStillTakesItsTime()
    {
        // About 1e-6 away, well inside the distance of about 1e-5 at which a position starts to
        // move. The run is still on after 0.3 of its 0.5 and has ended by 0.6.
        var nearby = Start + new Vector3(1e-6f, 0f, 0f);
        var run = Rise(0.5f);
        run.Transform(_owner, nearby, 0f).OnEnd(() => _ends.Add("end"));

        _game.RunFrames(3);
        Assert.True(run.isTransforming);
        _game.RunFrames(3);

        Assert.Equal(["end"], _ends);
        Assert.Equal(Start, _moved.transform.position);
    }

    /// <summary>
    /// Must equal the scale set in the constructor, because the scale offsets are counted from it;
    /// the 30 degrees of yaw in the channel test are tied to the constructor's rotation in the same
    /// way.
    /// </summary>
    static readonly Vector3 StartScale = new(2f, 2f, 2f);

    /// <summary>
    /// The rows sit on either side of each limit. Adding 1e-5 to 1 or 2 rounds in float to about
    /// 1.0014e-5, which moves the channel, while 0.9e-5 does not. For rotation the limit lies
    /// between 0.1 and 0.5 degrees.
    /// </summary>
    public static TheoryData<string, Vector3, float, Vector3, bool, bool, bool> Channels => new()
    {
        // case, position offset, yaw offset (degrees), scale offset, then which of position, rotation, scale move
        { "all there", Vector3.Zero, 0f, Vector3.Zero, false, false, false },
        { "position within the tolerance", new Vector3(0.9e-5f, 0f, 0f), 0f, Vector3.Zero, false, false, false },
        { "position just past it", new Vector3(1e-5f, 0f, 0f), 0f, Vector3.Zero, true, false, false },
        { "rotation within the tolerance", Vector3.Zero, 0.1f, Vector3.Zero, false, false, false },
        { "rotation past it", Vector3.Zero, 0.5f, Vector3.Zero, false, true, false },
        { "scale within the tolerance", Vector3.Zero, 0f, new Vector3(0f, 0f, 0.9e-5f), false, false, false },
        { "scale past it", Vector3.Zero, 0f, new Vector3(0f, 0f, 1e-5f), false, false, true },
        { "all three", new Vector3(0f, 3f, 0f), 90f, new Vector3(1f, 1f, 1f), true, true, true },
    };

    [Theory]
    [MemberData(nameof(Channels))]
    public void OnlyChannelsAwayFromTheirTargetMoveAndTheRunAlwaysLastsItsDuration(string channels,
        Vector3 positionOffset, float yawOffset, Vector3 scaleOffset, bool position, bool rotation, bool scale)
    {
        var positionTarget = Start + positionOffset;
        var rotationTarget = Rotations.Euler(0f, 30f + yawOffset, 0f);
        var scaleTarget = StartScale + scaleOffset;
        var run = Rise(0.5f);

        // Frame 4 stands at 0.4 of 0.5 and frame 5 ends the run, also when no channel has to move.
        run.Transform(_owner, positionTarget, rotationTarget, scaleTarget, 0f).OnEnd(() => _ends.Add(channels));
        _game.RunFrames(4);
        Assert.Empty(_ends);
        _game.RunFrame();

        Assert.Equal([channels], _ends);
        // A channel that moved lands exactly on its target; one that didn't is left exactly as it was.
        // World positions go through the shifted parent, so a moved one is as close as that allows.
        if (position) Assert.True(Vector3.Distance(positionTarget, _moved.transform.position) < 1e-6f);
        else Assert.Equal(Start, _moved.transform.position);
        Assert.Equal(rotation ? Quaternion.Normalize(rotationTarget) : _startRotation, _moved.transform.localRotation);
        Assert.Equal(scale ? scaleTarget : StartScale, _moved.transform.localScale);
    }

    public static TheoryData<string> SingleChannelOperations => new() { "position", "rotation", "rotation overload", "scale" };

    [Theory]
    [MemberData(nameof(SingleChannelOperations))]
    public void EachSingleChannelOperationKeepsTheOtherChannels(string operation)
    {
        var turned = Rotations.Euler(0f, 120f, 0f);
        var grown = new Vector3(3f, 1f, 2f);
        var run = Rise(0.3f);

        // Transform picks its channel by the argument type: a Vector3 moves the position, and a
        // Quaternion turns the object as TransformRotation does.
        _ = operation switch
        {
            "position" => run.Transform(_owner, Target, 0f),
            "rotation" => run.TransformRotation(_owner, turned, 0f),
            "rotation overload" => run.Transform(_owner, turned, 0f),
            _ => run.TransformScale(_owner, grown, 0f),
        };
        _game.RunFrames(4);

        Assert.False(run.isTransforming);
        Near(operation == "position" ? Target : Start, _moved.transform.position);
        Assert.Equal(operation.StartsWith("rotation", StringComparison.Ordinal) ? Quaternion.Normalize(turned) : _startRotation,
            _moved.transform.localRotation);
        Assert.Equal(operation == "scale" ? grown : StartScale, _moved.transform.localScale);
    }

    [Fact]
    public void RotationBlendsTheQuaternionsAndNormalizes()
    {
        var target = Rotations.Euler(0f, 120f, 0f);
        // Factor 0.5 is linear, so five frames of 0.1 give an even blend. With equal weights the
        // normalized sum lies halfway between the yaws 30 and 120, at 75 degrees.
        var curve = new AccelerateInterpolator(0.5f);
        new TransformInterpolator(_moved.transform, curve, 1f).TransformRotation(_owner, target, 0f);

        _game.RunFrames(5);

        var half = Quaternion.Normalize(Quaternion.Add(_startRotation * 0.5f, target * 0.5f));
        Assert.True(Quaternion.Dot(half, _moved.transform.localRotation) > 0.999999f);
        Assert.Equal(75f, _moved.transform.localEulerAngles.Y, 3);
    }

    [Fact]
    public void LocalPositionMovesUnderTheParent()
    {
        var local = _moved.transform.localPosition;
        var run = Rise(0.2f);

        run.TransformLocalPosition(_owner, local + new Vector3(0f, 0f, 4f), 0f).OnEnd(() => _ends.Add("end"));
        _game.RunFrames(2);

        Assert.Equal(local + new Vector3(0f, 0f, 4f), _moved.transform.localPosition);
        Assert.Equal(["end"], _ends);
    }

    [Fact]
    public void AnAnchoredPositionRunsThroughAPlainValueRun()
    {
        var item = new SceneObject("Item");
        var rect = item.MakeRectTransform();
        rect.anchoredPosition = new Vector2(10f, -20f);
        // Factor 0.5 makes this linear too: the first frame is a quarter of 0.4, so x is 10 + 20 ×
        // 0.25 = 15 and y is −20 + 40 × 0.25 = −10.
        var run = new ValueInterpolator(new AccelerateInterpolator(0.5f), 0.4f);

        run.Transform(_owner, [new TransformInterpolator.AnchoredPositionInterpolation(rect, new Vector2(30f, 20f))]);
        _game.RunFrame();
        Assert.Equal(new Vector2(15f, -10f), rect.anchoredPosition);
        _game.RunFrames(3);

        Assert.Equal(new Vector2(30f, 20f), rect.anchoredPosition);
    }
}
