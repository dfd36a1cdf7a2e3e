/*
 * Exercises EthnicityHandler, which passes a choice to the characters through a shared
 * IntegerProperty, raises a state change for saving, and redraws its portrait cameras.
 * CharacterWorld builds the handler with its set-ups and, on request, a CharacterPersister that
 * ties it to the store. Drawing is measured by the frames recorded for each camera's target. Tests
 * that depend on first-frame or start behaviour run frames through the host, and the others see
 * the effect of a call at once.
 */
using Platform.Animation;
using Platform.Rendering;
using Velmora.Core;

namespace Velmora.Game.Tests.Characters;

/// <summary>The ethnicity choice, its saving and the portrait set-ups that draw only on request.</summary>
public sealed class EthnicityHandlerTests : IDisposable
{
    readonly CharacterWorld _world = new();

    public void Dispose() => _world.Dispose();

    [Fact]
    public void AChoiceChangesEveryCharacterAtOnce()
    {
        // The handler's own portrait character and the four workers listen to the same choice, so
        // one call must reach them without a frame in between.
        var handler = _world.Handler();
        var workers = Enumerable.Range(0, 4).Select(_ => _world.Character()).ToList();

        handler.SetEthnicity(2);

        Assert.All(workers, w => Assert.Equal(_world.Skin(2), w.GetComponent<MeshRenderer>()!.GetSharedMaterial(1)));
        Assert.Equal(_world.Skin(2), handler.templates[0].appearance!.GetComponent<MeshRenderer>()!.GetSharedMaterial(1));
    }

    [Fact]
    public void ChoosingTheCurrentEthnicityStillNotifiesSavesAndRedrawsThePortraits()
    {
        var handler = _world.Handler(setUps: 2);
        // Makes 1 the current choice before the listeners and the render counts are set up, so
        // that only the repeated call below is counted.
        handler.SetEthnicity(1);
        int notified = 0, saved = 0;
        _world.choice.RegisterListener(_ => notified++);
        handler.onStateChanged += _ => saved++;
        var renders = handler.templates.Select(t => CharacterWorld.RendersOf(t.camera!)).ToList();

        handler.SetEthnicity(1);

        Assert.Equal((1, 1), (notified, saved));
        // Each set-up's camera must draw exactly one more frame, inside the call itself, as the
        // host runs no frames here.
        Assert.Equal(renders.Select(r => r + 1), handler.templates.Select(t => CharacterWorld.RendersOf(t.camera!)));
    }

    [Fact]
    public void OnItsFirstFrameThePortraitsStopAndDrawOnlyOnRequest()
    {
        var handler = _world.Handler();
        var template = handler.templates[0];
        Assert.Equal(1, CharacterWorld.RendersOf(template.camera!)); // drawn once when enabled

        _world.world.host.RunFrames(1);
        Assert.False(template.camera!.enabled);
        Assert.Equal((0f, AnimatorCullingMode.CullCompletely), (template.animator!.speed, template.animator.cullingMode));
        // Read after the first frame, because that frame may draw too; the count below is relative
        // to it.
        int afterFirst = CharacterWorld.RendersOf(template.camera);

        _world.world.host.RunFrames(3);
        Assert.Equal(afterFirst + 1, CharacterWorld.RendersOf(template.camera)); // once more, one frame later, then never
    }

    [Fact]
    public void SelectionSpritesComeOnePerAppearanceAndTheCameraGetsItsTargetBack()
    {
        // The world's table has three appearances, so three sprites are expected from the first
        // set-up.
        var handler = _world.Handler();
        var camera = handler.templates[0].camera!;
        var own = camera.targetTexture;

        // ToList runs the lazy sequence to its end, so the checks below see the state after its
        // last step and clean-up.
        var sprites = handler.GenerateSprites(64, 48).ToList();

        Assert.Equal(3, sprites.Count);
        Assert.All(sprites, s => Assert.Equal((64, 48, 64f, 48f, 0.5f, 0.5f),
            (s.texture!.width, s.texture.height, s.rect.width, s.rect.height, s.pivot.X, s.pivot.Y)));
        // Distinct textures show that each sprite keeps its own picture and doesn't share the
        // surface that is drawn into again for the next one.
        Assert.Equal(3, sprites.Select(s => s.texture).Distinct().Count());
        Assert.Same(own, camera.targetTexture);
        Assert.Null(RenderTexture.active);
        // Zero taken means the temporary surface went back to the pool; a leak would leave 1.
        Assert.Equal(0, RenderTexture.temporaryCounts.taken);
        Assert.Equal(_world.Skin(2), handler.templates[0].appearance!.GetComponent<MeshRenderer>()!.GetSharedMaterial(1)); // the last one stays
    }

    [Fact]
    public void SelectionSpritesStoppedEarlyStillGiveBackTheTargetAndTheSurface()
    {
        var handler = _world.Handler();
        var camera = handler.templates[0].camera!;
        var own = camera.targetTexture;

        // Leaving a foreach disposes the enumerator, which runs the iterator's pending finally
        // blocks. The camera target and the surface can only be given back there, as the code
        // after the last yield isn't reached.
        foreach (var sprite in handler.GenerateSprites(32, 32))
        {
            Assert.NotSame(own, camera.targetTexture); // drawing into the temporary surface
            break;
        }

        Assert.Same(own, camera.targetTexture);
        Assert.Null(RenderTexture.active);
        Assert.Equal(0, RenderTexture.temporaryCounts.taken);
    }

    [Fact]
    public void WithoutAPortraitSelectionSpritesWarnAndYieldNothing()
    {
        // Without set-ups there is no camera to draw with, and the result is an empty sequence
        // rather than an exception.
        var handler = _world.Handler(setUps: 0);

        Assert.Empty(handler.GenerateSprites(32, 32));
        Assert.Contains(_world.warnings, w => w.Contains("no portrait set-up", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(2, 2, false)]
    [InlineData(7, 0, true)] // a damaged save: more ethnicities than the table has
    [InlineData(-3, 0, true)]
    public void ARestoredEthnicityOutsideTheTableKeepsTheFirst(int saved, int expected, bool warned)
    {
        // Must be stored before the frame below, as the restore reads it then.
        _world.store.Ethnicity = saved;
        // Created before the handler, so it starts with ethnicity 0 and shows a restored 2 only if
        // the restore goes through the shared choice.
        var worker = _world.Character();

        var handler = _world.Handler(persister: true);
        _world.world.host.RunFrames(1); // the persister restores at start

        Assert.Equal(expected, handler.currentEthnicity);
        Assert.Equal(_world.Skin(expected), worker.GetComponent<MeshRenderer>()!.GetSharedMaterial(1));
        Assert.Equal(warned, _world.warnings.Any(w => w.Contains($"restored ethnicity {saved} is outside 0 to 2", StringComparison.Ordinal)));
        // An invalid saved value has to be stopped before it reaches the choice. Otherwise each
        // character would add its own warning, such as "appearance 7 is outside 0 to 2".
        Assert.DoesNotContain(_world.warnings, w => w.Contains("appearance", StringComparison.Ordinal));
        Assert.Equal(saved, _world.store.Ethnicity); // the save keeps what it held until the next choice
    }

    [Fact]
    public void AChoiceIsSavedAndAnUnknownOneRefused()
    {
        var handler = _world.Handler(persister: true);
        _world.world.host.RunFrames(1);

        handler.SetEthnicity(1);
        Assert.Equal(1, _world.store.Ethnicity);

        // The table ends at 2, so 3 is the first unknown value; both the current choice and the
        // save must stay at 1.
        handler.SetEthnicity(3);
        Assert.Equal((1, 1), (handler.currentEthnicity, _world.store.Ethnicity));
        Assert.Contains(_world.warnings, w => w.Contains("ethnicity 3 is outside 0 to 2", StringComparison.Ordinal));
    }
}
