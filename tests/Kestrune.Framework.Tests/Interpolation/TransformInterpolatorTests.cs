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
    }

    public void Dispose() => _game.Dispose();

    public sealed class Owner : Component { }

    TransformInterpolator Rise(float duration) =>
        new(_moved.transform, new DecelerateInterpolator(2f), duration);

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
        Near(At(curve.GetInterpolation((0.25f + 0.1f) / 0.5f)), _moved.transform.position);
    }

    [Fact]
    public void StopEndsTheRunWhereItStands()
    {
        var run = Rise(1f);
        run.Transform(_owner, Target, 0f).OnEnd(() => _ends.Add("end"));
        _game.RunFrames(3);
        var stoppedAt = _moved.transform.position;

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
        var nearby = Start + new Vector3(1e-6f, 0f, 0f);
        var run = Rise(0.5f);
        run.Transform(_owner, nearby, 0f).OnEnd(() => _ends.Add("end"));

        _game.RunFrames(3);
        Assert.True(run.isTransforming);
        _game.RunFrames(3);

        Assert.Equal(["end"], _ends);
        Assert.Equal(Start, _moved.transform.position);
    }
}
