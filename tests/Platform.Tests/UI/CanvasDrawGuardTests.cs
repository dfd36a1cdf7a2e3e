/*
 * Checks that a graphic which throws while drawing costs only its own output: its neighbours still
 * draw, mask scissors still close, and the failure is logged under the object's name. The test
 * mixes healthy images with FailingGraphic objects inside and outside a mask, runs one frame, then
 * compares the recorded commands and the log.
 */
using Platform.Rendering;
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class CanvasDrawGuardTests : IDisposable
{
    readonly UIFixture _ui = new();

    public void Dispose() => _ui.Dispose();

    sealed class FailingGraphic : Graphic
    {
        protected internal override void Draw(in UIDrawContext context) => throw new InvalidOperationException("No pixels.");
    }

    [Fact]
    public void EachFailingGraphicIsLoggedOnceAndTheOthersStillDrawUnderBalancedScissors()
    {
        // The red values 1, 2 and 3 serve as labels that identify each image's quad in the
        // recording.
        _ui.Image("Before", null, new Rect(0, 0, 10, 10), new Color(1, 0, 0));
        var masked = _ui.Node("Masked", null, new Rect(0, 0, 100, 100));
        masked.AddComponent<RectMask>();
        _ui.Node("BrokenInMask", masked, new Rect(0, 0, 10, 10)).AddComponent<FailingGraphic>();
        _ui.Image("InMask", masked, new Rect(0, 0, 10, 10), new Color(2, 0, 0));
        // Two failures in a row, the last of the list among them: each is skipped on its own.
        _ui.Node("BrokenNext", masked, new Rect(0, 0, 10, 10)).AddComponent<FailingGraphic>();
        _ui.Image("After", null, new Rect(0, 0, 10, 10), new Color(3, 0, 0));
        _ui.Node("BrokenLast", null, new Rect(0, 0, 10, 10)).AddComponent<FailingGraphic>();

        _ui.Frame();

        var commands = _ui.recording.commands;
        Assert.Equal([1, 2, 3], commands.Where(c => c.kind == UIDrawCommandKind.Quad).Select(q => (int)q.color.r));
        // The pop must follow the masked quad although the last graphic under the mask threw;
        // without it "After" would be clipped to the mask.
        Assert.Equal(
            [UIDrawCommandKind.Quad, UIDrawCommandKind.PushScissor, UIDrawCommandKind.Quad, UIDrawCommandKind.PopScissor, UIDrawCommandKind.Quad],
            commands.Select(c => c.kind));
        var logged = _ui.game.log.At(Platform.Core.LogLevel.Exception).Select(e => (e.contextName, e.message));
        // Entries follow drawing order, one for each failing graphic in the single frame run.
        Assert.Equal([("BrokenInMask", "No pixels."), ("BrokenNext", "No pixels."), ("BrokenLast", "No pixels.")], logged);
    }
}
