/*
 * Checks SceneObjectClickHandler in its NoCollider mode, where a click is judged by how near the
 * pointer's ray passes to the handler. The constructor places the handler half a unit above a
 * ground collider, gives it a radius of 1 and counts its click and long click callbacks. A test
 * points the mouse through ScreenOf and runs frames, then either asks IsEligibleForClick directly
 * or reads the counts after a press and release.
 */
using System.Numerics;
using Kestrune.Common.InputSystem;
using Platform.Input;
using Platform.Physics;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.InputSystem;

public sealed class SceneObjectClickHandlerTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly Camera _camera;
    readonly InputModule _module;
    readonly SceneObjectClickHandler _handler;
    int _clicks;
    int _longClicks;

    // A camera looking north and down at a ground plane; the handler has no collider of its own.
    public SceneObjectClickHandlerTests()
    {
        _camera = new SceneObject("Camera").AddComponent<Camera>();
        _camera.tag = Camera.MainCameraTag;
        _camera.transform.position = new Vector3(0, 10, -10);
        _camera.transform.LookAt(Vector3.Zero);
        _module = new SceneObject("EventSystem").AddComponent<InputModule>();
        new SceneObject("Ground").AddComponent<PlaneCollider>().size = new Vector2(10, 10);

        _handler = new SceneObject("Marker").AddComponent<SceneObjectClickHandler>();
        _handler.transform.position = new Vector3(0, 0.5f, 0);
        _handler.mode = SceneObjectClickHandler.Mode.NoCollider;
        _handler.clickRadius = 1f;
        _handler.onClick.AddListener(_ => _clicks++);
        _handler.onLongClick.AddListener(_ => _longClicks++);
        _game.RunFrame();
    }

    public void Dispose() => _game.Dispose();

    Vector2 ScreenOf(Vector3 world)
    {
        var p = _camera.WorldToScreenPoint(world);
        return new Vector2(p.X, p.Y);
    }

    /// <summary>
    /// The offset moves the aimed point, not the handler. The camera is about 13.8 units away, so
    /// aiming 0.8 to the side sends the ray past the handler at about 0.8, inside the radius of 1;
    /// aiming 3 to the side gives about 2.9.
    /// </summary>
    [Theory]
    [InlineData(0f, 0f, true)] // on the handler, the ground hit behind it
    [InlineData(0.8f, 0f, true)] // within the radius
    [InlineData(3f, 0f, false)] // the ray passes too far away
    [InlineData(0f, 30f, false)] // off the ground: nothing hit, so nothing to be nearer than
    public void WithoutAColliderTheRayMustPassWithinTheRadiusInFrontOfWhatItHit(float offsetX, float offsetZ, bool eligible)
    {
        InputSimulator.SetMousePosition(ScreenOf(_handler.transform.position + new Vector3(offsetX, 0, offsetZ)));
        _game.RunFrame();
        var data = _module.GetPointerData(PointerEventData.LeftMouseId, false);
        Assert.Equal(eligible, _handler.IsEligibleForClick(data));
    }

    /// <summary>
    /// The pointer sits at a spot that is eligible when nobody holds exclusive input, so only the
    /// exclusive object can cause the refusal.
    /// </summary>
    [Fact]
    public void TheExclusiveGateKeepsAnotherObjectsRayClickOut()
    {
        InputSimulator.SetMousePosition(ScreenOf(_handler.transform.position));
        _game.RunFrame();
        InputModule.SetInputExclusive(new SceneObject("Tutorial"));
        Assert.False(_handler.IsEligibleForClick(_module.GetPointerData(PointerEventData.LeftMouseId, false)));
    }

    [Fact]
    public void APressAndReleaseNearTheRayClicksAndSoDoesAReleaseAfterALongClick()
    {
        InputSimulator.SetMousePosition(ScreenOf(_handler.transform.position));
        InputSimulator.PressMouseButton(MouseButton.Left);
        _game.RunFrames(2);
        Assert.True(_handler.hasInput);
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        _game.RunFrame();
        Assert.Equal((1, 0), (_clicks, _longClicks));

        // Unlike ClickProbe, whose long click leaves no click for the release, this handler clicks
        // again: eight frames held give the long click, then the release raises _clicks from 1 to
        // 2.
        InputSimulator.PressMouseButton(MouseButton.Left);
        _game.RunFrames(8);
        Assert.Equal(1, _longClicks);
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        _game.RunFrame();
        Assert.Equal((2, 1), (_clicks, _longClicks));
    }

    /// <summary>
    /// The aimed point is still on the ground, so the ray hits something, but it passes about 3.8
    /// units from the handler, well beyond the radius.
    /// </summary>
    [Fact]
    public void APressAwayFromTheRayIsNotTaken()
    {
        InputSimulator.SetMousePosition(ScreenOf(new Vector3(4, 0, 0)));
        InputSimulator.PressMouseButton(MouseButton.Left);
        _game.RunFrame();
        InputSimulator.ReleaseMouseButton(MouseButton.Left);
        _game.RunFrame();
        Assert.False(_handler.hasInput);
        Assert.Equal(0, _clicks);
    }
}
