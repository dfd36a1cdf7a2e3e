/*
 * Exercises RangeCheck.FindRefusal on components changed in code, with no JSON involved. Make
 * builds a valid Bounded and applies a change; the check then returns null or a text that starts
 * with the member path of the offending number. A second argument gives an earlier state, whose
 * out-of-range numbers are excused as long as they are unchanged.
 */
using Platform.Scenes;
using Platform.Serialization;
using Platform.Tests.Scenes;

namespace Platform.Tests.Serialization;

public sealed class RangeCheckTests : IDisposable
{
    readonly SceneFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The two prices are set before the change runs, so a row can edit or replace them. A row that
    /// adds -3 puts it at index 2, hence "prices[2]" in its expected text.
    /// </summary>
    static Bounded Make(Action<Bounded>? change = null)
    {
        var bounded = new SceneObject("Bounded", typeof(Bounded)).GetComponent<Bounded>()!;
        bounded.prices = [1, 2];
        change?.Invoke(bounded);
        return bounded;
    }

    /// <summary>
    /// A null expectation means no refusal; otherwise the text is a prefix, so a row may stop
    /// before the wording of the rule. The limits of tier, count and growth.start are themselves
    /// allowed. Numbers under "free" pass even when negative, because that field sets no range for
    /// its nested marks to carry.
    /// </summary>
    public static TheoryData<string, Action<Bounded>, string?> Values => new()
    {
        { "as made", _ => { }, null },
        { "bounds themselves", b => { b.tier = 5; b.count = 0; b.growth.start = 0.5; }, null },
        { "unmarked numbers", b => { b.growth.note = -9; b.free.start = -7; b.free.step = -1; }, null },
        { "rate 0", b => b.rate = 0, "rate: 0 is out of range: the value must be above 0" },
        { "rate NaN", b => b.rate = double.NaN, "rate: NaN is out of range" },
        { "count -5", b => b.count = -5, "count: -5 is out of range: the value must be 0 or more" },
        { "tier 6", b => b.tier = 6, "tier: 6 is out of range: the value must be within 1 to 5" },
        { "speed", b => b.speed = -0.5f, "speed: -0.5 is out of range" },
        { "nullable", b => b.maybe = 0, "maybe: 0 is out of range" },
        { "list element", b => b.prices.Add(-3), "prices[2]: -3 is out of range" },
        { "carried whole", b => b.growth.start = 3, "growth.start: 3 is out of range: the value must be within 0.5 to 2" },
        { "carried sign", b => b.growth.step = -0.1, "growth.step: -0.1 is out of range: the value must be 0 or more" },
    };

    [Theory]
    [MemberData(nameof(Values))]
    public void TheFirstMarkedNumberOutOfRangeIsNamedWithItsMemberPath(string what, Action<Bounded> change, string? expected)
    {
        var refusal = RangeCheck.FindRefusal(Make(change));

        // The row's label goes into the failure message along with the unexpected refusal.
        if (expected is null) Assert.True(refusal is null, what + ": " + refusal);
        else Assert.StartsWith(expected, refusal);
    }

    /// <summary>
    /// Excusing works per member and per value: rate 0 passes while the found state also has 0, but
    /// -4 is refused. In the last case prices[1] matches the found -2, so the first refusal is for
    /// prices[2].
    /// </summary>
    [Fact]
    public void ANumberAlreadyOutOfRangeWhereItWasFoundIsNotRefusedButAChangedOneIs()
    {
        var found = Make(b => { b.rate = 0; b.prices[1] = -2; b.growth.step = -1; });

        Assert.Null(RangeCheck.FindRefusal(Make(b => { b.rate = 0; b.prices[1] = -2; b.growth.step = -1; }), found));
        Assert.StartsWith("rate: -4", RangeCheck.FindRefusal(Make(b => { b.rate = -4; b.prices[1] = -2; b.growth.step = -1; }), found));
        // An element the found value doesn't have was not there to excuse it.
        Assert.StartsWith("prices[2]: -2", RangeCheck.FindRefusal(Make(b => { b.rate = 0; b.prices = [1, -2, -2]; b.growth.step = -1; }), found));
    }
}
