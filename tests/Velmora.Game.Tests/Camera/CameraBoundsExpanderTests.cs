/*
 * Checks how CameraBoundsExpander turns a map's bounds into the ground limits of the TouchCamera
 * on the same object. Each test calls OnBoundsChanged directly, so no frame has to run. The
 * objects live in the GameWorld that xUnit creates anew with the class for each test.
 */
using System.Numerics;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;
using Velmora.Util;

// Not ".Camera": a namespace of that name would hide the Camera type from every test in this assembly.
namespace Velmora.Game.Tests.Cameras;

public sealed class CameraBoundsExpanderTests : IDisposable
{
    readonly GameWorld _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void TheRectangleIsTheMapBoundsWidenedByTheOverdragMargin()
    {
        var rig = new SceneObject("MapCamera");
        var touchCamera = rig.AddComponent<TouchCamera>();
        touchCamera.overdragMargin = new Vector2(2, 3);
        var expander = rig.AddComponent<CameraBoundsExpander>();
        // Starts outside the widened rectangle: clamping alone would leave the look-at point at
        // the corner (12, 8), so the zero expected below needs a real move.
        touchCamera.lookAt = new Vector3(40, 0, 40);

        expander.OnBoundsChanged(Bounds.FromMinMax(new Vector3(-10, 0, -5), new Vector3(10, 0, 5)));

        Assert.Equal(new Vector2(-12, -8), touchCamera.groundMin);
        Assert.Equal(new Vector2(12, 8), touchCamera.groundMax);
        Assert.True(touchCamera.hasLimits);
        Assert.Equal(Vector3.Zero, touchCamera.lookAt);
    }

    [Fact]
    public void WithoutATouchCameraTheBoundsChangeFailsLoudly()
    {
        var expander = new SceneObject("Stray").AddComponent<CameraBoundsExpander>();

        var error = Assert.Throws<InvalidOperationException>(() => expander.OnBoundsChanged(new Bounds(Vector3.Zero, Vector3.One)));
        Assert.Contains("Stray", error.Message);
    }
}
