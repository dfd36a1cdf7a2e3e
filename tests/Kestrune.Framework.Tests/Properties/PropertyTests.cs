/*
 * Checks how value properties notify on a write, what happens when an observer throws or the
 * observers change during the walk, how enabling resets a value, and how a component property
 * looks up neighbouring components. Each test gets its own GameFixture, disposed afterwards, and
 * most build their properties directly without loading content.
 */
using Kestrune.Common;
using Kestrune.Common.Events;
using Kestrune.Framework.Tests.Events;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Properties;

public sealed class PropertyTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    [Fact]
    public void EveryWriteNotifiesObserversLastToFirstThenItsOwnHandlersThenGenericListeners()
    {
        var muted = Build.Asset<BoolProperty>("MusicMuted");
        var heard = new List<string>();
        muted.RegisterListener(v => heard.Add($"first {v}"));
        muted.RegisterListener(v => heard.Add($"second {v}"));
        muted.onValueSet.AddListener(v => heard.Add($"own {v}"));
        muted.RegisterGenericListener(p => heard.Add($"generic {((BoolProperty)p).value}"));

        muted.value = true;
        // Writes the value already held: the notification must run again, which is why two generic
        // entries are expected.
        muted.value = true;

        Assert.Equal(2, heard.Count(h => h == "generic True"));
        // Two writes leave eight entries, and the first four belong to the first write. The
        // observer registered last comes first.
        Assert.Equal(["second True", "first True", "own True", "generic True"], heard.Take(4));
        // Passes the property itself, so its conversion to bool is checked too.
        Assert.True(muted);
    }

    [Fact]
    public void AFailingObserverStopsTheNotificationAndReachesTheWriter()
    {
        var ethnicity = Build.Asset<IntegerProperty>("Ethnicity");
        var heard = new List<int>();
        // Kept in a variable so the same delegate can be unregistered later.
        Callback<int> failing = _ => throw new InvalidOperationException("observer failed");
        ethnicity.RegisterListener(heard.Add);
        // Registered last, so it runs first and its exception stops the walk before either
        // heard.Add is reached.
        ethnicity.RegisterListener(failing);
        ethnicity.onValueSet.AddListener(heard.Add);

        Assert.Equal("observer failed", Assert.Throws<InvalidOperationException>(() => ethnicity.value = 2).Message);
        // The value is assigned before observers are called, so the write holds at 2 though nobody
        // heard it.
        Assert.Equal((2, 0), (ethnicity.value, heard.Count));

        // The failed walk was closed: the removal takes effect at once and the next write reaches the rest.
        ethnicity.UnregisterListener(failing);
        ethnicity.value = 3;
        Assert.Equal(1, ethnicity.listenerCount);
        // One 3 comes from the remaining observer and the other from onValueSet; the failed 2 is
        // not delivered late.
        Assert.Equal([3, 3], heard);
    }

    [Theory]
    [MemberData(nameof(RaiseScript.cases), MemberType = typeof(RaiseScript))]
    public void ChangesDuringANotificationCallEachEarlierObserverAtMostOnce(string who, string what, string whom, string first, string second)
    {
        var property = Build.Asset<IntegerProperty>("Level");
        int writes = 0;

        // The script gets registering, removing and raising as delegates. Each e.Take makes a new
        // delegate, but delegates with the same method and target are equal, so a removal matches
        // the earlier registration. The counter gives each raise a new value, starting at 1.
        var calls = RaiseScript.Play(who, what, whom,
            e => property.RegisterListener(e.Take), e => property.UnregisterListener(e.Take), () => property.value = ++writes);

        Assert.Equal((first, second), calls);
    }

    [Fact]
    public void EnablingSetsTheDefaultWithoutNotifyingWhateverTheContentHolds()
    {
        _game.WriteContent("assets/Muted.json", """{ "$type": "Kestrune.Common.BoolProperty", "$name": "Muted", "_value": true }""");
        _game.WriteContent("assets/Ethnicity.json", """{ "$type": "Kestrune.Common.IntegerProperty", "$name": "Ethnicity", "_value": 7 }""");
        var made = new IntegerProperty { name = "Made" };
        // Written before the listener is registered, because any notification after that fails the
        // test.
        made.value = 4;
        made.RegisterListener(_ => Assert.Fail("enabling must not notify"));

        _game.LoadContent();
        // Registering enables the asset made in code, which resets its 4 to the default 0, just as
        // loading resets the true and the 7 from content.
        _game.loop.assets.Register(made);

        var assets = _game.loop.assets;
        Assert.Equal((false, 0, 0), (assets.Get<BoolProperty>("Muted").value, assets.Get<IntegerProperty>("Ethnicity").value, made.value));
    }

    [Fact]
    public void AComponentPropertyFindsComponentsBesideTheOneItHolds()
    {
        var region = Build.Asset<ComponentProperty>("LastRegion");
        // With no component held there is nothing to search from, so As throws; once one is held,
        // a type that isn't beside it gives null.
        Assert.Throws<InvalidOperationException>(() => region.As<Sink>());

        var sink = Build.Component<Sink>();
        sink.sceneObject.AddComponent<BoolTriggerInverter>();
        region.value = sink;

        Assert.Same(sink.GetComponent<BoolTriggerInverter>(), region.As<BoolTriggerInverter>());
        Assert.Null(region.As<ConditionalBranch>());
    }
}
