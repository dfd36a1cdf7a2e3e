using System.Numerics;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Tests.Scenes;

namespace Platform.Tests.Rendering;

/// <summary>Levels of detail switched by the object's share of the camera's view height.</summary>
public sealed class LODGroupTests : IDisposable
{
    readonly SceneFixture _game = new();
    readonly Camera _camera;
    readonly LODGroup _group;
    readonly MeshRenderer _fine;
    readonly MeshRenderer _coarse;

    public LODGroupTests()
    {
        // A 90° camera sees 2 × distance of height, so a size-2 object at distance d fills 1/d of it.
        _camera = new SceneObject("Camera") { tag = Camera.MainCameraTag }.AddComponent<Camera>();
        _camera.fieldOfView = 90f;
        var obj = new SceneObject("House");
        obj.transform.position = new Vector3(0, 0, 10);
        _fine = new SceneObject("Fine").AddComponent<MeshRenderer>();
        _coarse = new SceneObject("Coarse").AddComponent<MeshRenderer>();
        _group = obj.AddComponent<LODGroup>();
        _group.size = 2f;
        _group.levels =
        [
            new LODGroup.Level { screenRelativeHeight = 0.25f, renderers = [_fine] },
            new LODGroup.Level { screenRelativeHeight = 0.05f, renderers = [_coarse] },
        ];
    }

    public void Dispose() => _game.Dispose();

    [Theory]
    [InlineData(3f, 1f, 0, true, false)]     // 1/3 of the view: the fine level
    [InlineData(10f, 1f, 1, false, true)]    // 1/10
    [InlineData(40f, 1f, -1, false, false)]  // 1/40: below every level, nothing drawn
    [InlineData(10f, 3f, 0, true, false)]    // three times the size counts as three times nearer
    [InlineData(10f, 0.25f, -1, false, false)]
    public void TheLevelFollowsDistanceAndSize(float distance, float sizeFactor, int level, bool fineShown, bool coarseShown)
    {
        _camera.transform.position = new Vector3(0, 0, 10 - distance);
        _group.size *= sizeFactor;

        _game.RunFrame();

        Assert.Equal(level, _group.currentLevel);
        Assert.Equal((fineShown, coarseShown), (_fine.enabled, _coarse.enabled));
    }

    [Fact]
    public void MovingTheCameraSwitchesLevelsBackAndForth()
    {
        _camera.transform.position = new Vector3(0, 0, 7);
        _game.RunFrame();
        Assert.Equal(0, _group.currentLevel);

        _camera.transform.position = new Vector3(0, 0, -5); // 1/15
        _game.RunFrame();
        Assert.Equal((1, false, true), (_group.currentLevel, _fine.enabled, _coarse.enabled));

        _camera.transform.position = new Vector3(0, 0, 7);
        _game.RunFrame();
        Assert.Equal((0, true, false), (_group.currentLevel, _fine.enabled, _coarse.enabled));
    }

    [Fact]
    public void AnOrthographicCameraMeasuresByItsViewHeightWhateverTheDistance()
    {
        _camera.orthographic = true;
        _camera.orthographicSize = 2f; // 4 units of height: size 2 fills half
        _camera.transform.position = new Vector3(0, 0, -500);

        _game.RunFrame();

        Assert.Equal(0.5f, _group.RelativeHeight(_camera), 4);
        Assert.Equal(0, _group.currentLevel);
    }
}
