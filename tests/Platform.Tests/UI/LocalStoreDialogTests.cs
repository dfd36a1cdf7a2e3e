/*
 * Shows a LocalStoreDialog over a plain button and checks what is drawn, what a tap hits and what
 * the caller is told. The constructor puts a button named Below where the panel will come, shows
 * the dialog with _answers.Add as its callback and runs a frame, so each test starts with an open
 * dialog. Answers gather in _answers, while clicks that get through to Below land in the static
 * Journal; comparing the two tells who took a tap.
 */
using System.Numerics;
using Platform.Rendering;
using Platform.Services;
using Platform.Tests.Scenes;
using Platform.UI;

namespace Platform.Tests.UI;

/// <summary>The local test store's dialog: drawn over everything, labelled, and the only thing that takes input.</summary>
public sealed class LocalStoreDialogTests : IDisposable
{
    readonly UIFixture _ui = new();
    readonly LocalStoreDialog _dialog = new();
    readonly List<LocalStoreAnswer> _answers = [];

    public LocalStoreDialogTests()
    {
        // The journal is static and the tests compare its whole content, so entries left by an
        // earlier test would fail them.
        Journal.Clear();
        // A button under the dialog's panel, where its three answers will be.
        _ui.Button("Below", null, new Rect(UIFixture.Width / 2f - 220, UIFixture.Height / 2f - 150, 440, 300));
        _dialog.Show(new StoreProduct("gems_small", StoreProductType.Consumable, localizedPriceString: "0.99 EUR"), _answers.Add);
        _ui.Frame();
    }

    public void Dispose() => _ui.Dispose();

    static Vector2 CentreOf(Button button)
    {
        Span<Vector3> corners = stackalloc Vector3[4];
        button.sceneObject.MakeRectTransform().GetWorldCorners(corners);
        // Corners 0 and 2 lie diagonally opposite, so the mean of their coordinates is the centre.
        return new Vector2((corners[0].X + corners[2].X) / 2f, (corners[0].Y + corners[2].Y) / 2f);
    }

    [Fact]
    public void The_dialog_is_drawn_last_with_its_label_its_question_and_three_answers()
    {
        var texts = _ui.recording.commands.Where(c => c.kind == UIDrawCommandKind.GlyphRun).Select(c => _ui.recording.TextOf(c)).ToList();
        string all = string.Join(" ", texts);

        Assert.Contains("Local", all);
        Assert.Contains("store", all);
        Assert.Contains("gems_small", all);
        Assert.Contains("0.99", all);
        foreach (var answer in new[] { "Buy", "Cancel", "Fail" }) Assert.Contains(answer, texts);
        // The window-wide blocker comes after the button below it.
        var quads = _ui.recording.commands.Where(c => c.kind == UIDrawCommandKind.Quad).ToList();
        // Skipping the first quad, which belongs to the button below, means a window-sized quad
        // counts only when it is drawn after something else.
        Assert.Contains(quads.Skip(1), q => q.rect.width >= UIFixture.Width && q.rect.height >= UIFixture.Height);
    }

    [Theory]
    [InlineData("Buy", LocalStoreAnswer.Buy)]
    [InlineData("Cancel", LocalStoreAnswer.Cancel)]
    [InlineData("Fail", LocalStoreAnswer.Fail)]
    public void A_tap_answers_once_closes_the_dialog_and_never_reaches_what_lies_below(string buttonName, LocalStoreAnswer expected)
    {
        var button = buttonName switch { "Buy" => _dialog.buyButton!, "Cancel" => _dialog.cancelButton!, _ => _dialog.failButton! };
        // The centre is worked out before any tap, because the first answer closes the dialog and
        // the same point is needed again for the second tap.
        var at = CentreOf(button);
        Assert.Equal(buttonName, UIFixture.HitAt(at));

        _ui.Tap(at);
        _ui.Tap(at);

        Assert.Equal([expected], _answers);
        Assert.Null(_dialog.root);
        // The second tap, with the dialog gone, lands on the button below; the first did not.
        Assert.Equal(["Click Below"], Journal.entries);
    }

    [Fact]
    public void A_tap_outside_the_panel_is_taken_by_the_blocker()
    {
        _ui.Tap(new Vector2(UIFixture.Width / 2f, 40));

        // The hit is looked up after the tap, so it also shows that the blocker is still in place
        // and the tap did not close the dialog.
        Assert.Equal("Blocker", UIFixture.HitAt(new Vector2(UIFixture.Width / 2f, 40)));
        Assert.Empty(_answers);
        Assert.Empty(Journal.entries);
        Assert.NotNull(_dialog.root);
    }
}
