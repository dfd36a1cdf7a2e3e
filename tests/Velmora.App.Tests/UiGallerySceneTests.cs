using Kestrune.UI;
using Platform.Hosting;
using Platform.Input;
using Platform.Scenes;
using Platform.UI;
using Velmora.Dev;

namespace Velmora.App.Tests;

/// <summary>
/// The shipped UI gallery, headless: on its first frame an opener shows the gallery panel over the dim, with a
/// tooltip, a line per text role and a long scroll list; the back key closes it.
/// </summary>
public sealed class UiGallerySceneTests : IDisposable
{
    const int Rows = 50;

    readonly ShippedGame _game = new("UiGallery");
    readonly UICanvas _canvas;

    public UiGallerySceneTests()
    {
        _host.RunFrame();
        _canvas = UICanvas.instance ?? throw new InvalidOperationException("the gallery has no default UI canvas");
    }

    public void Dispose() => _game.Dispose();

    HeadlessHost _host => _game.host;

    SceneObject gallery => _canvas.sceneObject.children.Single(child => child.name == "Gallery");

    [Fact]
    public void TheFirstFrameShowsTheGalleryPanelThroughItsOpenerOverAnActiveDim()
    {
        var panel = _canvas.current;

        Assert.NotNull(panel);
        Assert.Same(gallery, panel.sceneObject);
        Assert.True(panel.isShown);
        Assert.Same(panel, Assert.Single(SceneManager.FindObjectsOfType<GalleryOpener>()).opened);
        var dim = _canvas.dim!.sceneObject;
        Assert.True(dim.activeInHierarchy);
        // Drawn before the panel, so the panel shows over it.
        Assert.Same(_canvas.sceneObject, dim.parent);
        Assert.True(dim.siblingIndex < gallery.siblingIndex);
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void ATooltipPointsAtTheGalleryButtonThatOpenedIt()
    {
        var tooltip = Assert.Single(SceneManager.FindObjectsOfType<Tooltip>());
        var button = gallery.Find("TipButton")!;

        Assert.True(tooltip.GetComponent<Panel>()!.isShown);
        Assert.Same(button.transform, tooltip.anchor);
        Assert.Contains("Tooltips", tooltip.GetComponent<TextView>()!.body, StringComparison.Ordinal);
        // There is room above the button, so the tooltip sits there, pointing down at it.
        Assert.True(tooltip.pointerDown!.sceneObject.activeSelf);
        Assert.False(tooltip.pointerUp!.sceneObject.activeSelf);
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void EveryTextRoleHasALineInItsStyleAndTheListHasItsRows()
    {
        var lines = gallery.Find("Styles")!.GetComponentsInChildren<TextLabel>();
        var content = gallery.Find("List/Content")!;
        var view = gallery.Find("List")!.MakeRectTransform();

        Assert.Equal(21, lines.Length);
        Assert.Equal(StyleRoleLines.roles.Select(role => $"<style={role}>{role}</style>"), lines.Select(line => line.text));
        // Each style is in the sheet: its tags are read, not shown.
        Assert.Equal(StyleRoleLines.roles, lines.Select(line => line.parsedText));
        Assert.Equal(Rows, content.children.Count(row => row.activeSelf));
        Assert.True(content.MakeRectTransform().rect.height > view.rect.height * 2f, "the fitter did not size the list's content");
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void TheRecordedFrameHoldsGlyphRunsAndPaintedSpriteQuads()
    {
        var recorder = _host.uiBackend;
        var commands = recorder.commands;

        var texts = commands.Where(c => c.kind == UIDrawCommandKind.GlyphRun).Select(c => recorder.TextOf(c)).ToList();
        Assert.Contains("UI gallery", texts);
        Assert.Contains("Row 1", texts.Select(text => text.Trim()));
        var painted = commands.Where(c => c.kind == UIDrawCommandKind.Quad && c.texture is { pixels: not null }).ToList();
        // The panel and the button are 9-sliced; every row shows a painted coin.
        Assert.True(painted.Count > Rows, $"{painted.Count} painted quads");
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void TheBackKeyClosesThePanelAndTheDimFadesAway()
    {
        var panel = _canvas.current!;

        InputSimulator.PressKey(KeyCode.Escape);
        _host.RunFrame();
        InputSimulator.ReleaseKey(KeyCode.Escape);

        Assert.False(panel.isShown);
        Assert.Null(_canvas.current);
        Assert.True(_host.RunUntil(() => !gallery.activeSelf && !_canvas.dim!.sceneObject.activeSelf, maxFrames: 120),
            "the panel or the dim stayed up");
        // The tooltip's anchor went with the panel, and took the tooltip down.
        Assert.False(Assert.Single(SceneManager.FindObjectsOfType<Tooltip>(includeInactive: true)).GetComponent<Panel>()!.isShown);
        Assert.Empty(_game.problems);
    }

    [Fact]
    public void TheRecycledListHasViewsOnlyForTheRowsInSightAndTheCarouselAndSwitcherOnePageEach()
    {
        var layout = gallery.Find("RecycledList")!.GetComponent<RecyclerLayout>()!;
        var views = gallery.Find("RecycledList/Content")!.children;

        Assert.Equal(10_000, layout.GetDataCount());
        Assert.InRange(views.Count, 1, 10);
        Assert.Contains(views, v => v.GetComponentInChildren<TextLabel>()!.text.Contains("Row 1 ", StringComparison.Ordinal));
        Assert.Single(gallery.Find("Carousel/Pages")!.children, page => page.activeSelf);
        var switcher = gallery.Find("Switcher/Views")!.GetComponent<ViewSwitcher>()!;
        switcher.SetCurrentView(2);
        Assert.True(_host.RunUntil(() => gallery.Find("Switcher/Views")!.children.Count(v => v.activeSelf) == 1, maxFrames: 30));
        Assert.Equal(2, switcher.currentViewIndex);
        Assert.Empty(_game.problems);
    }
}
