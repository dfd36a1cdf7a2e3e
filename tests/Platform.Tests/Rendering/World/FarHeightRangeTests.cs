/*
 * Reads a scene holding one component with a bad farHeight and checks that the reader reports a
 * single error at the field's path and leaves the field at 0.
 */
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;
using Platform.Tests.Serialization;

namespace Platform.Tests.Rendering.World;

/// <summary>A figure's far height from content is a size: below 0 or not a number, it is refused and 0 (never far) kept.</summary>
public sealed class FarHeightRangeTests : IDisposable
{
    readonly SceneFixture _game = new();

    public FarHeightRangeTests() => ContentTest.AllowTestTypes();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// NaN is written as a JSON string because JSON has no number for it.
    /// </summary>
    [Theory]
    [InlineData("Platform.Animation.Animator", "-0.5")]
    [InlineData("Platform.Pathfinding.PathFollower", "-1")]
    [InlineData("Platform.Rendering.FarFigure", "\"NaN\"")]
    public void AFarHeightBelow0IsRefusedWithItsPath(string type, string value)
    {
        var errors = new ContentErrors(logEach: false);
        var read = ContentTest.ReadScene(ContentTest.SceneWith($$"""{ "$type": "{{type}}", "farHeight": {{value}} }"""), errors).Single();

        var error = Assert.Single(errors.errors);
        Assert.Equal((ContentTest.SceneFile, "/objects/0/components/0/farHeight"), (error.file, error.jsonPath));
        Assert.Contains("out of range", error.message);
        var component = read.GetComponents<Component>().Single(c => c.GetType().FullName == type);
        // The component's type is known only by name here, so the field is read by reflection.
        Assert.Equal(0f, (float)component.GetType().GetField("farHeight")!.GetValue(component)!);
    }
}
