/*
 * Checks components that act on particles, transforms and cameras as frames pass. Where a
 * component has serialized fields to set, the test writes a template as JSON, instantiates it and
 * then steps the fixture. Results are read after the frame in which the component acts, so changes
 * to a target or camera come before the frame that is meant to pick them up. The expected numbers
 * rest on the fixture's default step of a tenth of a second.
 */
using System.Numerics;
using Kestrune.Common;
using Platform.Core;
using Platform.Rendering;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.SceneHelpers;

public sealed class ParticlesAndTransformTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The file is named after the template because instantiation looks it up by that name, so the
    /// write has to come first.
    /// </summary>
    SceneObject Spawn(string name, string json)
    {
        _game.WriteContent($"templates/{name}.template.json", json);
        return Templates.Instantiate(name)!;
    }

    const string Particles = """{ "$type": "Platform.Rendering.ParticleSystem", "duration": 0.5, "startLifetime": { "mode": "Constant", "constant": 0.25 } }""";

    [Theory]
    [InlineData(1.5, 15)]          // its own duration, whatever the particles say
    [InlineData(0, 8)]             // 0: the particles' 0.5 s plus their 0.25 s lifetime
    public void AutoParticlesDestroyerRemovesItsObjectWhenTheEffectIsOver(double duration, int frames)
    {
        var burst = Spawn("Burst", $$"""
            { "name": "Burst", "components": [ {{Particles}},
              { "$type": "Kestrune.Common.AutoParticlesDestroyer", "_duration": {{duration}} } ] }
            """);

        // Stopping one frame short pins the removal to an exact frame, neither earlier nor later.
        _game.RunFrames(frames - 1);
        Assert.True(burst.IsAlive());
        _game.RunFrame();
        Assert.False(burst.IsAlive());
    }

    [Fact]
    public void BillboardsTurnWithTheMainCameraAfterTheUpdates()
    {
        // The billboard is given no camera; it finds this one through the main camera tag.
        var camera = new SceneObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        var billboard = new SceneObject("Label").AddComponent<BillboardRotation>();
        var turn = Quaternion.CreateFromYawPitchRoll(0.5f, 0.25f, 0f);

        camera.transform.rotation = turn;
        _game.RunFrame();

        Assert.Equal(turn, billboard.transform.rotation);
    }

    [Theory]
    [InlineData(true, true, true, true)]
    [InlineData(true, false, true, false)]
    [InlineData(false, true, false, true)]
    [InlineData(false, false, false, false)]
    public void TrackersCopyWhatTheyAreToldTo(bool position, bool rotation, bool expectPosition, bool expectRotation)
    {
        // The flags are spelled out because C# formats a bool as True or False, which is not valid
        // JSON.
        var rig = Spawn("Rig", $$"""
            { "name": "Rig", "children": [
              { "name": "Target" },
              { "name": "Follower", "components": [ { "$type": "Kestrune.Common.TransformTracker",
                "_transform": { "$ref": "Rig/Target" }, "_trackPosition": {{(position ? "true" : "false")}}, "_trackRotation": {{(rotation ? "true" : "false")}} } ] } ] }
            """);
        var target = rig.Find("Target")!.transform;
        var follower = rig.Find("Follower")!.transform;
        var turn = Quaternion.CreateFromYawPitchRoll(1f, 0f, 0f);

        target.SetPositionAndRotation(new Vector3(4f, 5f, 6f), turn);
        _game.RunFrame();

        Assert.Equal(expectPosition ? new Vector3(4f, 5f, 6f) : Vector3.Zero, follower.position);
        Assert.Equal(expectRotation ? turn : Quaternion.Identity, follower.rotation);
    }

    SceneObject Oscillator(bool absolute) => Spawn("Buoy", $$"""
        { "name": "Buoy", "transform": { "position": [1, 2, 3] }, "components": [ { "$type": "Kestrune.Common.TransformOscillator",
          "_transform": { "$ref": "Buoy" }, "_direction": {{(absolute ? "true" : "false")}}, "_axis": [0, 2, 0], "_speed": 3 } ] }
        """);

    /// <summary>
    /// Matches the template's axis of length 2 and speed of 3. It reads the current time, so it
    /// must be called after the last frame has run.
    /// </summary>
    static Vector3 Swing() => new(0f, 2f * MathF.Sin(Time.time * 3f), 0f);

    [Fact]
    public void AbsoluteOscillationSwingsAroundTheStartAndPutsItBackWhenDisabled()
    {
        var buoy = Oscillator(absolute: true);

        _game.RunFrames(4);
        // In absolute mode the position is rebuilt from the start, so this push is gone after the
        // next frame.
        buoy.transform.localPosition += new Vector3(10f, 0f, 0f);
        _game.RunFrame();

        AssertNear(new Vector3(1f, 2f, 3f) + Swing(), buoy.transform.localPosition);
        buoy.GetComponent<TransformOscillator>()!.enabled = false;
        Assert.Equal(new Vector3(1f, 2f, 3f), buoy.transform.localPosition);
    }

    [Fact]
    public void RelativeOscillationKeepsMotionFromElsewhere()
    {
        var buoy = Oscillator(absolute: false);

        _game.RunFrames(4);
        // In relative mode the push survives: x stays at 1 + 10 = 11 while y goes on swinging
        // around 2.
        buoy.transform.localPosition += new Vector3(10f, 0f, 0f);
        _game.RunFrames(3);

        AssertNear(new Vector3(11f, 2f, 3f) + Swing(), buoy.transform.localPosition);
    }

    /// <summary>
    /// The tolerance absorbs float rounding in the sine and the sums.
    /// </summary>
    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    [Theory]
    [InlineData(5f, 10f)]          // smallest size: the furthest plane
    [InlineData(15f, 0.3f)]        // largest: the camera's own
    [InlineData(10f, 5.15f)]
    [InlineData(20f, -4.55f)]      // beyond the range it extrapolates
    public void ShadowHelperMovesTheNearPlaneWithTheOrthographicSize(float size, float expectedNear)
    {
        var rig = Spawn("ShadowRig", """
            { "name": "ShadowRig", "components": [
              { "$type": "Platform.Rendering.Camera", "orthographic": true, "nearClipPlane": 0.3 },
              { "$type": "Kestrune.Common.OrthographicShadowHelper", "_camera": { "$ref": "ShadowRig", "$component": "Platform.Rendering.Camera" },
                "_minOrthSize": 5, "_maxOrthSize": 15, "_maxNearClipPlane": 10 } ] }
            """);
        var camera = rig.GetComponent<Camera>()!;
        _game.RunFrame();

        camera.orthographicSize = size;
        // The test calls the handler itself right after changing the size, with no frame in
        // between.
        rig.GetComponent<OrthographicShadowHelper>()!.OnOrthographicSizeChanged();

        Assert.Equal(expectedNear, camera.nearClipPlane, 4);
    }
}
