/*
 * Builds a carousel of three child pages, presses OnNext and OnPrevious, runs frames and checks
 * which page is active and which events were raised. The constructor sets the scene up afresh for
 * each test, and its listeners write event names to _heard in the order they come. Six frames are
 * run to let a page change play out before the result is read.
 */
using Kestrune.Framework.Tests.Transitions;
using Kestrune.UI;
using Platform.Animation;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Lists;

/// <summary>Three pages changed through a transition whose dismiss clip lasts 0.2 s and show clip 0.3 s.</summary>
public sealed class CarouselTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Carousel _carousel;
    readonly SceneObject[] _pages = new SceneObject[3];
    readonly List<string> _heard = [];

    public CarouselTests()
    {
        var node = new SceneObject("Carousel");
        // Kept inactive until the clips, pages and listeners are in place, so the carousel first
        // becomes active fully set up.
        node.SetActive(false);
        node.AddComponent<ClipPlayer>();
        var transition = node.AddComponent<TransitionAnimation>();
        _carousel = node.AddComponent<Carousel>();
        _carousel.transitionAnimation = transition;
        _carousel.transitionForward = PanelClips.Set(idle: false);
        _carousel.transitionReverse = PanelClips.Set(idle: false);
        for (int i = 0; i < 3; i++)
        {
            _pages[i] = new SceneObject("Page" + i);
            _pages[i].SetParent(node, worldPositionStays: false);
            _carousel.views.Add(_pages[i].transform);
        }
        _carousel.onNext.AddListener(() => _heard.Add("next"));
        _carousel.onPrevious.AddListener(() => _heard.Add("previous"));
        node.SetActive(true);
    }

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Evaluated anew at each use, so the assertions see the pages as they are then.
    /// </summary>
    IEnumerable<string> active => _pages.Where(p => p.activeSelf).Select(p => p.name);

    [Fact]
    public void TheFirstPageShowsAndPreviousThereDoesNothing()
    {
        Assert.Equal(["Page0"], active);

        _carousel.OnPrevious();
        _game.RunFrames(6);

        Assert.Equal(["Page0"], active);
        Assert.Empty(_heard);
    }

    [Fact]
    public void ANextDuringAPageChangeReplacesItSoThePageMovesOnce()
    {
        _carousel.OnNext();
        _game.RunFrame();
        _carousel.OnNext();
        _game.RunFrames(6);

        // Two separate changes would have ended on Page2 with "next" heard twice.
        Assert.Equal(["Page1"], active);
        Assert.Equal(["next"], _heard);
    }

    [Fact]
    public void NextOnTheLastPageDoesNothingAndPreviousGoesBack()
    {
        _carousel.OnNext();
        _game.RunFrames(6);
        _carousel.OnNext();
        _game.RunFrames(6);
        // Already on Page2: this press changes no page and raises no event.
        _carousel.OnNext();
        _game.RunFrames(6);

        Assert.Equal(["Page2"], active);
        Assert.Equal(["next", "next"], _heard);

        _carousel.OnPrevious();
        _game.RunFrames(6);
        Assert.Equal(["Page1"], active);
        Assert.Equal("previous", _heard[^1]);
    }
}
