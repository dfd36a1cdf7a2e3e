/*
 * Checks the Util helpers that work on scene objects, components and assets, each against a fresh
 * GameFixture that Dispose tears down. Most tests build a bare object in code, call one helper and
 * compare its result. Only the clip player test runs frames, because it needs playback to have
 * moved on before it is reset.
 */
using System.Numerics;
using Kestrune.Common;
using Platform.Animation;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Utilities;

public sealed class UtilSceneTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TemplatesAndDormantObjectsAreTemplatesLiveCopiesAreNot()
    {
        _game.WriteContent("templates/Hut.template.json", """{ "name": "Hut", "children": [ { "name": "Roof" } ] }""");
        var template = Templates.Get("Hut")!;
        var copy = PlatformObject.Instantiate(template);

        // Being a template holds for the children as well as the root, and instantiating must
        // clear it for the whole copied tree, hence the checks on Roof.
        Assert.True(Util.IsTemplate(template));
        Assert.True(Util.IsTemplate(template.Find("Roof")!));
        Assert.True(Util.IsTemplate(SceneObject.CreateDormant("Loose")));
        Assert.False(Util.IsTemplate(copy));
        Assert.False(Util.IsTemplate(copy.Find("Roof")!));
    }

    [Theory]
    [InlineData(0, false, false)]
    [InlineData(Util.UILayer, false, true)]
    [InlineData(0, true, true)]                // a rect transform makes it UI whatever the layer
    [InlineData(3, true, true)]
    public void UIObjectsByLayerOrRectTransform(int layer, bool rect, bool expected)
    {
        var obj = new SceneObject("Thing") { layer = layer };
        if (rect) obj.MakeRectTransform();

        Assert.Equal(expected, Util.IsUIObject(obj));
    }

    [Fact]
    public void DestroyedReadsAtOnceAndNullCounts()
    {
        var obj = new SceneObject("Doomed");
        var component = obj.AddComponent<Camera>();
        Assert.False(Util.IsDestroyed(component));

        // No frame runs between the destroy and the check, so the component has to read as
        // destroyed immediately, through the object that owns it.
        PlatformObject.Destroy(obj);

        Assert.True(Util.IsDestroyed(component));
        Assert.True(Util.IsDestroyed(null));
    }

    [Fact]
    public void GetOrAddComponentAddsOnlyOnce()
    {
        var obj = new SceneObject("Host");

        var first = Util.GetOrAddComponent<Camera>(obj);
        var second = Util.GetOrAddComponent<Camera>(obj);

        Assert.Same(first, second);
        Assert.Single(obj.GetComponents<Camera>());
    }

    /// <summary>
    /// The result is (value - offset) / (target - offset), clamped to 0..1: 7.5 between 5 and 10
    /// gives 2.5 / 5 = 0.5. With target equal to offset the divisor is 0, so a value above gives
    /// infinity, clamped to 1, and one below gives negative infinity, clamped to 0.
    /// </summary>
    [Theory]
    [InlineData(5f, 10f, 0f, 0.5f)]
    [InlineData(7.5f, 10f, 5f, 0.5f)]
    [InlineData(12f, 10f, 0f, 1f)]
    [InlineData(-1f, 10f, 0f, 0f)]
    [InlineData(6f, 5f, 5f, 1f)]               // target at the offset: above it is done
    [InlineData(4f, 5f, 5f, 0f)]
    [InlineData(5f, 5f, 5f, float.NaN)]
    public void ProgressIsClampedBetweenOffsetAndTarget(float value, float target, float offset, float expected)
    {
        // At 0 / 0 the NaN passes through the clamp; Assert.Equal treats two NaN values as equal,
        // so the row can be compared like the others.
        Assert.Equal(expected, Util.GetProgress(value, target, offset));
    }

    /// <summary>
    /// The system's duration is 2 throughout. A constant lifetime adds itself, 2 + 1.5 = 3.5; two
    /// constants add the larger whichever field holds it, 2 + 3 = 5. The nines in the curve rows
    /// show that leftover constants are ignored in those modes.
    /// </summary>
    [Theory]
    [InlineData(MinMaxCurveMode.Constant, 1.5f, 0f, 0f, 3.5f)]
    [InlineData(MinMaxCurveMode.TwoConstants, 0f, 1f, 3f, 5f)]
    [InlineData(MinMaxCurveMode.TwoConstants, 0f, 3f, 1f, 5f)]
    [InlineData(MinMaxCurveMode.Curve, 9f, 9f, 9f, 2f)]           // curves add nothing
    [InlineData(MinMaxCurveMode.TwoCurves, 9f, 9f, 9f, 2f)]
    public void ParticleTotalDurationAddsAConstantLifetime(MinMaxCurveMode mode, float constant, float min, float max, float expected)
    {
        var particles = new SceneObject("Fx").AddComponent<ParticleSystem>();
        particles.duration = 2f;
        particles.startLifetime = new MinMaxCurve { mode = mode, constant = constant, constantMin = min, constantMax = max };

        Assert.Equal(expected, Util.GetParticleSystemTotalDuration(particles));
    }

    [Fact]
    public void AtlasRectIsTheSpriteRectInTextureUnits()
    {
        var texture = _game.loop.assets.Create<Texture>("Atlas");
        texture.width = 128;
        texture.height = 256;
        var sprite = _game.loop.assets.Create<Sprite>("Coin");
        sprite.texture = texture;
        sprite.rect = new Rect(32, 64, 16, 32);

        // x and width are divided by 128, y and height by 256: 32 / 128 and 64 / 256 are 0.25, 16
        // / 128 and 32 / 256 are 0.125. The texture is not square, so mixing up the two sizes
        // would show.
        Assert.Equal(new Rect(0.25f, 0.25f, 0.125f, 0.125f), Util.GetAtlasRect(sprite));
        sprite.texture = null;
        // Without a texture there is no size to divide by, and the caller gets an exception rather
        // than an empty rect.
        Assert.Throws<ArgumentException>(() => Util.GetAtlasRect(sprite));
    }

    [Fact]
    public void Diagonals()
    {
        // Whole-number roots, 9 + 16 = 25 and 1 + 4 + 4 = 9, allow an exact comparison without a
        // tolerance.
        Assert.Equal(5f, Util.Diagonal(3f, 4f));
        Assert.Equal(3f, Util.Diagonal(new Vector3(1f, 2f, 2f)));
    }

    [Fact]
    public void ResetLeavesAClipPlayerStoppedOnItsFirstFrame()
    {
        var clip = _game.loop.assets.Create<AnimationClip>("Wave");
        var player = new SceneObject("Waver").AddComponent<ClipPlayer>();
        player.clip = clip;
        player.clips.Add(clip);
        player.Play();
        // Playback has to advance first; otherwise a time of 0 after the reset would prove
        // nothing.
        _game.RunFrames(3);

        Util.Reset(player);

        Assert.False(player.isPlaying);
        // The reset stops and rewinds the player but leaves its clip selected.
        Assert.Equal("Wave", player.currentClip);
        Assert.Equal(0f, player.time);
        Assert.Equal(1, player.sampleCount);
    }
}
