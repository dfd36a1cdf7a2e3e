/*
 * Exercises a badge counter that can hang below other badges: which operations raise it, how a
 * change climbs to its ancestors, and how links are added, removed and refused. Badges are mostly
 * built in memory, given listeners that write into a list, then changed, and the list is compared
 * with the expected raises in order. Listeners go on after the setup changes, so only the steps
 * under test are recorded. The cycle test in content takes the longer way, through JSON files, the
 * content validator and a real load by the game fixture.
 */
using Kestrune.Common.Events;
using Kestrune.Framework.Tests.Events;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Badges;

public sealed class BadgeEventTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// The returned list is live: it keeps filling as the badge is raised later. Passing one list
    /// for several badges puts their raises into a single sequence, which is how the order between
    /// badges is checked.
    /// </summary>
    List<string> Record(BadgeEvent badge, List<string>? into = null)
    {
        var heard = into ?? [];
        badge.RegisterListener(active => heard.Add($"{badge.name} {active}"));
        return heard;
    }

    /// <summary>
    /// Splits text such as "Decrement(3)" at the first parenthesis into the verb "Decrement" and
    /// the argument "3", with ^1 dropping the closing parenthesis. "Clear()" gives an empty
    /// argument, which its case never parses.
    /// </summary>
    static void Apply(BadgeEvent badge, string operation)
    {
        var (verb, argument) = (operation[..operation.IndexOf('(')], operation[(operation.IndexOf('(') + 1)..^1]);
        switch (verb)
        {
            // The guarded case has to come first: "true" parses as a flag and picks the bool
            // overload, while "5" fails the guard and falls to the int case below.
            case "Set" when bool.TryParse(argument, out var flag): badge.Set(flag); break;
            case "Set": badge.Set(int.Parse(argument)); break;
            case "Add": badge.Add(int.Parse(argument)); break;
            case "Decrement": badge.Decrement(int.Parse(argument)); break;
            case "Clear": badge.Clear(); break;
            default: throw new ArgumentException(operation);
        }
    }

    [Theory]
    [InlineData(5, "Set(5)", "", 5)]
    [InlineData(5, "Set(6)", "True", 6)]
    [InlineData(5, "Set(0)", "False", 0)]
    [InlineData(0, "Set(-1)", "True", -1)]
    [InlineData(4, "Set(true)", "True", 1)]
    [InlineData(1, "Set(true)", "", 1)]
    [InlineData(1, "Set(false)", "False", 0)]
    [InlineData(0, "Add(0)", "False", 0)]
    [InlineData(3, "Add(-3)", "False", 0)]
    [InlineData(2, "Decrement(3)", "", 2)]
    [InlineData(2, "Decrement(2)", "False", 0)]
    [InlineData(3, "Decrement(1)", "True", 2)]
    [InlineData(0, "Clear()", "", 0)]
    [InlineData(3, "Clear()", "False", 0)]
    public void AnOperationRaisesTheBadgeOnlyWhenItCounts(int start, string operation, string raised, int counter)
    {
        var badge = Build.Asset<BadgeEvent>("Quests");
        // Set before the listener is registered, so reaching the start value leaves no entry in
        // the list.
        badge.Set(start);
        var heard = new List<string>();
        badge.RegisterListener(active => heard.Add(active.ToString()));

        Apply(badge, operation);

        // An empty string stands for no raise. A raise doesn't need a changed number: Add(0) on 0
        // is heard as False, while Decrement(3) on 2 is dropped and leaves the counter at 2.
        Assert.Equal(raised, string.Join(",", heard));
        Assert.Equal((counter, counter != 0), (badge.counter, badge.isActive));
    }

    [Fact]
    public void AParentCountsItsChildrenAndIsRaisedWhenTheyChange()
    {
        var child = Build.Asset<BadgeEvent>("Upgrade");
        var parent = Build.Asset<BadgeEvent>("Menu", ("_children", new List<BadgeEvent> { child }));
        var heard = Record(parent);

        child.Set(2);
        // The parent's own counter stays 0; its value adds the child's 2, and that alone makes it
        // active.
        Assert.Equal((0, 2, true), (parent.counter, parent.value, parent.isActive));

        child.Clear();
        Assert.Equal(["Menu True", "Menu False"], heard);
    }

    [Fact]
    public void AChangeClimbsTheTreeLeafFirstThenEachAncestor()
    {
        var leaf = Build.Asset<BadgeEvent>("Leaf");
        var middle = Build.Asset<BadgeEvent>("Middle");
        var root = Build.Asset<BadgeEvent>("Root");
        middle.AddChild(leaf);
        root.AddChild(middle);
        var heard = new List<string>();
        // Registered in an order that is neither leaf first nor root first, so the expected
        // sequence can only come from the climb through the tree.
        foreach (var badge in new[] { root, leaf, middle }) Record(badge, heard);
        middle.Set(1);

        // Middle's own 1 and the leaf's -1 add up to 0. The leaf is therefore raised as True,
        // since any nonzero value is active, while both ancestors go to False.
        leaf.Set(-1);

        Assert.Equal(["Middle True", "Root True", "Leaf True", "Middle False", "Root False"], heard);
        Assert.Equal((0, 0), (middle.value, root.value));
    }

    [Fact]
    public void RemovingAChildStopsFollowingItWithoutARaise()
    {
        var child = Build.Asset<BadgeEvent>("Child");
        var parent = Build.Asset<BadgeEvent>("Parent");
        parent.AddChild(child);
        parent.AddChild(child);
        child.Set(1);
        var heard = Record(parent);

        // The child was added twice, so this takes away one of two entries and Set(2) still
        // reaches the parent. The second removal ends the link, so Set(3) is not heard, and
        // neither removal raises the parent.
        parent.RemoveChild(child);
        child.Set(2);
        parent.RemoveChild(child);
        child.Set(3);

        // Listed twice, removed once: still followed (once) and counted once.
        Assert.Equal(["Parent True"], heard);
        Assert.Equal(0, parent.value);
    }

    [Theory]
    [InlineData("itself", "Badge \"A\" can't be its own child.")]
    [InlineData("a badge above it", "Badge \"B\" can't take \"A\" as a child: \"B\" is already below \"A\", so the link would close a cycle.")]
    public void ALinkThatWouldCloseACycleIsRefusedAndLogged(string link, string error)
    {
        var a = Build.Asset<BadgeEvent>("A");
        var b = Build.Asset<BadgeEvent>("B");
        a.AddChild(b);

        if (link == "itself") a.AddChild(a);
        else b.AddChild(a);
        // Shows that the refused link left the tree working: b holds 1 and a gets the same 1
        // through its only child.
        b.Set(1);

        Assert.Equal((1, 1), (a.value, b.value));
        Assert.Equal(error, Assert.Single(_game.Logged(LogLevel.Error)).message);
        Assert.Equal([b], a.children);
        Assert.Empty(b.children);
    }

    [Fact]
    public void ACycleInContentIsReportedByTheValidatorAndRefusedWhenLoaded()
    {
        // A lists B, and B lists C and A, so the cycle runs through /_children/0 of A and
        // /_children/1 of B. The link to C is sound and must not be reported.
        _game.WriteContent("assets/badges/A.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "A", "_children": [ { "$asset": "B" } ] }""");
        _game.WriteContent("assets/badges/B.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "B", "_children": [ { "$asset": "C" }, { "$asset": "A" } ] }""");
        _game.WriteContent("assets/badges/C.json", """{ "$type": "Kestrune.Common.Events.BadgeEvent", "$name": "C" }""");

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(BadgeEvent).Assembly]);

        // Errors without a JSON path are left out, so this compares just those that point at a
        // particular link.
        var found = errors.errors.Where(e => e.jsonPath.Length > 0).Select(e => (e.file, e.jsonPath)).ToList();
        Assert.Equal([("assets/badges/A.json", "/_children/0"), ("assets/badges/B.json", "/_children/1")], found);
        Assert.Contains(errors.errors, e => e.message == "badge \"A\" lists \"B\" as a child, but \"A\" is below \"B\" already: the badges form a cycle");

        // Loaded anyway, the game refuses the link enabled first (A's) and keeps running.
        _game.LoadContent();
        var assets = _game.loop.assets;
        assets.Get<BadgeEvent>("C").Set(2);
        // C's 2 reaches B over the sound link, but A stays at 0 because its link to B is the one
        // refused.
        Assert.Equal((0, 2), (assets.Get<BadgeEvent>("A").value, assets.Get<BadgeEvent>("B").value));
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message.Contains("would close a cycle"));
    }

    [Fact]
    public void EnablingZeroesTheCounterWithoutARaise()
    {
        // Created with new and not yet registered, so it can be given a counter of 3 before it is
        // enabled; registering it below is what zeroes that counter.
        var badge = new BadgeEvent { name = "Fresh" };
        badge.Set(3);
        var heard = Record(badge);

        _game.loop.assets.Register(badge);

        Assert.Equal((0, false), (badge.counter, badge.isActive));
        Assert.Empty(heard);
    }
}
