/*
 * Checks that range marks are enforced while a component is read from JSON. Read wraps a few
 * members in a Bounded component inside a scene and returns the component, with problems going to
 * the ContentErrors passed in. A refused number must be reported with its JSON path and leave the
 * field, or the list, without it, while the other data still loads.
 */
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Serialization;

public sealed class RangeMarkTests : IDisposable
{
    readonly SceneFixture _game = new();

    public RangeMarkTests() => ContentTest.AllowTestTypes();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The fields text is spliced into the object as raw JSON members. The component is returned
    /// even when errors were collected, so a test can inspect what was kept.
    /// </summary>
    static Bounded Read(string fields, ContentErrors errors) =>
        ContentTest.ReadScene(ContentTest.SceneWith($$"""{ "$type": "Platform.Tests.Serialization.Bounded", {{fields}} }"""), errors)
            .Single().GetComponent<Bounded>()!;

    /// <summary>
    /// NaN and Infinity are given as strings, JSON having no literals for them; Infinity is refused
    /// although it is above 0. For "whole", 0.5 is cut to 0 before the check, so the message speaks
    /// of 0. In "growth", start carries the full 0.5 to 2 range, but step carries only the sign, so
    /// its rule reads "0 or more".
    /// </summary>
    [Theory]
    [InlineData("\"rate\": 0", "/rate", "0 is out of range: the value must be above 0")]
    [InlineData("\"rate\": -1", "/rate", "-1 is out of range")]
    [InlineData("\"rate\": \"NaN\"", "/rate", "NaN is out of range")]
    [InlineData("\"rate\": \"Infinity\"", "/rate", "Infinity is out of range")]
    [InlineData("\"count\": -5", "/count", "-5 is out of range: the value must be 0 or more")]
    [InlineData("\"tier\": 6", "/tier", "6 is out of range: the value must be within 1 to 5")]
    [InlineData("\"tier\": 0", "/tier", "the value must be within 1 to 5")]
    [InlineData("\"speed\": -0.5", "/speed", "-0.5 is out of range")]
    [InlineData("\"maybe\": 0", "/maybe", "the value must be above 0")]
    [InlineData("\"whole\": 0.5", "/whole", "0 is out of range: the value must be above 0")]
    [InlineData("\"growth\": { \"start\": 3, \"note\": -9 }", "/growth/start", "the value must be within 0.5 to 2")]
    [InlineData("\"growth\": { \"step\": -0.1 }", "/growth/step", "the value must be 0 or more")]
    public void ANumberOutOfItsRangeIsRefusedWithItsPathAndTheFieldKeepsItsValue(string badField, string pathTail, string message)
    {
        var errors = new ContentErrors(logEach: false);
        // Every row also sets a negative number under "free"; it must load without adding a second
        // error.
        var bounded = Read(badField + ", \"free\": { \"start\": -7 }", errors);

        var error = Assert.Single(errors.errors);
        Assert.Equal((ContentTest.SceneFile, "/objects/0/components/0" + pathTail), (error.file, error.jsonPath));
        Assert.Contains(message, error.message);
        // These are the initial values of Bounded, so a refused number is neither stored nor
        // clamped to the nearest bound.
        Assert.Equal((1.0, 2, 3, 1f, (int?)null), (bounded.rate, bounded.count, bounded.tier, bounded.speed, bounded.maybe));
        Assert.Equal((1.0, 1.0, 1.0), (bounded.growth.start, bounded.growth.step, bounded.whole));
        // An unmarked holder leaves the same nested value unbounded.
        Assert.Equal(-7.0, bounded.free.start);
    }

    /// <summary>
    /// The error path uses the position in the JSON, index 1, while the loaded list closes the gap:
    /// 6 moves from index 2 to index 1.
    /// </summary>
    [Fact]
    public void ARefusedElementIsLeftOutAndTheRestOfTheListLoads()
    {
        var errors = new ContentErrors(logEach: false);

        var bounded = Read("\"prices\": [4, -1, 6]", errors);

        Assert.Equal("/objects/0/components/0/prices/1", Assert.Single(errors.errors).jsonPath);
        Assert.Equal([4L, 6L], bounded.prices);
    }

    /// <summary>
    /// Inclusive limits are hit exactly: 0 for count, 5 for tier, 0.5 for growth.start. The
    /// strictly positive rate and speed get small values above 0, and null is accepted for maybe. A
    /// growth.step of 0 passes although it lies below 0.5, because just the sign of that range
    /// applies to it.
    /// </summary>
    [Fact]
    public void NumbersOnTheBoundsAreTaken()
    {
        var errors = new ContentErrors(logEach: false);

        var bounded = Read("""
            "rate": 0.001, "count": 0, "tier": 5, "speed": 1e-6, "maybe": null, "prices": [0],
            "growth": { "start": 0.5, "step": 0, "note": -1 }
            """, errors);

        Assert.Equal("", errors.ToString());
        Assert.Equal((0.001, 0, 5, 1e-6f), (bounded.rate, bounded.count, bounded.tier, bounded.speed));
        Assert.Equal((0.5, 0.0, -1.0), (bounded.growth.start, bounded.growth.step, bounded.growth.note));
    }
}
