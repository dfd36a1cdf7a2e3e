/*
 * Pins down how an event channel raises: callbacks run from last to first, then the handlers of
 * onInvoked, then the generic listeners in registration order. The tests register methods of small
 * recording objects that write into one shared list, raise the channel and compare the whole
 * sequence. They also cover duplicates, failures, changes made during a raise, and allocation. The
 * game fixture has to exist first, because Build.Asset registers the channel with the current game
 * loop.
 */
using Kestrune.Common.Events;
using Platform.Core;

namespace Kestrune.Framework.Tests.Events;

public sealed class ChannelTests : IDisposable
{
    readonly GameFixture _game = new();
    readonly List<string> _calls = [];

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Each instance is a separate delegate target, which matters for removal: two objects with the
    /// same name still give unequal delegates.
    /// </summary>
    sealed class Named(string name, List<string> calls)
    {
        public void Call() => calls.Add(name);
        public void Take(int value) => calls.Add($"{name}({value})");
        public void Heard(GenericEvent channel) => calls.Add($"{name}<{channel.name}>");
        public void Fail() => throw new InvalidOperationException($"{name} failed");
        public void Fail(GenericEvent channel) => Fail();
    }

    Named N(string name) => new(name, _calls);

    [Fact]
    public void ARaiseCallsTheCallbacksLastToFirstThenItsOwnHandlersThenTheGenericListeners()
    {
        var channel = Build.Asset<Event>("Tick");
        Named a = N("A"), b = N("B"), c = N("C"), g1 = N("G1"), g2 = N("G2");
        channel.RegisterGenericListener(g1.Heard);
        channel.RegisterListener(a.Call);
        channel.RegisterListener(b.Call);
        channel.onInvoked.AddListener(N("own").Call);
        channel.RegisterListener(c.Call);
        channel.RegisterGenericListener(g2.Heard);

        channel.Invoke();

        Assert.Equal(["C", "B", "A", "own", "G1<Tick>", "G2<Tick>"], _calls);
    }

    /// <summary>
    /// The callbacks [a, b, a] lose their first a and become [b, a], so the second raise gives A,
    /// B; losing the last one would give B, A. The generic list [g, h, g] loses its last g and
    /// becomes [g, h], which gives G, H.
    /// </summary>
    [Fact]
    public void DuplicatesAreCalledEachTimeAndRemovalTakesTheEarliestCallbackButTheLatestGenericHandler()
    {
        var channel = Build.Asset<IntEvent>("Score");
        Named a = N("A"), b = N("B"), g = N("G"), h = N("H");
        channel.RegisterListener(a.Take);
        channel.RegisterListener(b.Take);
        channel.RegisterListener(a.Take);
        channel.RegisterGenericListener(g.Heard);
        channel.RegisterGenericListener(h.Heard);
        channel.RegisterGenericListener(g.Heard);

        channel.Invoke(1);
        // Fresh delegates over the same target and method find the registered ones.
        channel.UnregisterListener(new Callback<int>(a.Take));
        channel.UnregisterGenericListener(new Callback<GenericEvent>(g.Heard));
        channel.Invoke(2);

        Assert.Equal(["A(1)", "B(1)", "A(1)", "G<Score>", "H<Score>", "G<Score>", "A(2)", "B(2)", "G<Score>", "H<Score>"], _calls);
        Assert.Equal((2, 2), (channel.listenerCount, channel.genericListenerCount));
    }

    /// <summary>
    /// Delegates match by target object and method, so the same method on a new object named A
    /// finds nothing. The generic removal looks for a handler that was never added. Neither call
    /// may throw or disturb the registered callback.
    /// </summary>
    [Fact]
    public void RemovingWhatIsNotRegisteredIsIgnored()
    {
        var channel = Build.Asset<IntEvent>("Score");
        var a = N("A");
        channel.RegisterListener(a.Take);

        channel.UnregisterListener(N("A").Take);
        channel.UnregisterGenericListener(a.Heard);
        channel.Invoke(1);

        Assert.Equal(["A(1)"], _calls);
    }

    /// <summary>
    /// C runs first, B throws, and A must still run, so each callback's failure is contained on its
    /// own. The log entry carries the channel's name as its context, which tells a maintainer which
    /// channel was being raised.
    /// </summary>
    [Fact]
    public void AFailingCallbackIsLoggedAndEverythingElseStillRuns()
    {
        var channel = Build.Asset<Event>("Tick");
        channel.RegisterListener(N("A").Call);
        channel.RegisterListener(N("B").Fail);
        channel.RegisterListener(N("C").Call);
        channel.onInvoked.AddListener(N("own").Call);
        channel.RegisterGenericListener(N("G").Heard);

        channel.Invoke();

        Assert.Equal(["C", "A", "own", "G<Tick>"], _calls);
        var failure = Assert.Single(_game.Logged(LogLevel.Exception));
        Assert.Equal(("B failed", "Tick"), (failure.message, failure.contextName));
    }

    /// <summary>
    /// Only callbacks are shielded. An exception from onInvoked leaves Invoke at once, so the
    /// generic listeners are skipped, and one from a generic listener skips those registered after
    /// it.
    /// </summary>
    [Fact]
    public void FailuresOfTheChannelsOwnHandlersAndGenericListenersReachTheRaiser()
    {
        var channel = Build.Asset<Event>("Tick");
        channel.onInvoked.AddListener(N("own").Fail);
        channel.RegisterGenericListener(N("G").Heard);

        Assert.Equal("own failed", Assert.Throws<InvalidOperationException>(channel.Invoke).Message);
        Assert.Empty(_calls);

        // Without this the failing handler would throw again and the raise would never reach the
        // generic step.
        channel.onInvoked.RemoveAllListeners();
        channel.RegisterGenericListener(N("H").Fail);
        channel.RegisterGenericListener(N("after").Heard);
        Assert.Equal("H failed", Assert.Throws<InvalidOperationException>(channel.Invoke).Message);
        Assert.Equal(["G<Tick>"], _calls);
    }

    /// <summary>
    /// Guards against leaving the raise early when the callback list is empty, which would silence
    /// the two later steps.
    /// </summary>
    [Fact]
    public void AChannelWithoutCallbacksStillRunsItsOwnHandlersAndGenericListeners()
    {
        var channel = Build.Asset<BoolEvent>("Open");
        channel.onInvoked.AddListener(v => _calls.Add($"own({v})"));
        channel.RegisterGenericListener(N("G").Heard);

        channel.Invoke(true);

        Assert.Equal(["own(True)", "G<Open>"], _calls);
    }

    /// <summary>
    /// When C removes both A and B during its own call, the raise must end after C although two
    /// more were due, and the next raise calls C alone. A callback added during a raise is first
    /// heard in the next one.
    /// </summary>
    [Theory]
    [MemberData(nameof(RaiseScript.cases), MemberType = typeof(RaiseScript))]
    public void ChangesDuringARaiseCallEachEarlierCallbackAtMostOnce(string who, string what, string whom, string first, string second)
    {
        var channel = Build.Asset<Event>("Tick");

        // Each operation makes a fresh delegate from the entry, so removal here relies on delegate
        // equality, not on a kept reference.
        var calls = RaiseScript.Play(who, what, whom,
            e => channel.RegisterListener(e.Call), e => channel.UnregisterListener(e.Call), channel.Invoke);

        Assert.Equal((first, second), calls);
        // Exceptions in callbacks are logged instead of thrown, so a failure during the changes
        // could pass unseen without this check.
        Assert.Empty(_game.Logged(LogLevel.Exception));
    }

    /// <summary>
    /// Unlike a removed callback, a removed generic handler still gets the raise in progress: the
    /// first raise calls first and second, the next one first and late.
    /// </summary>
    [Fact]
    public void GenericHandlersChangedDuringTheirStepTakeEffectFromTheNextRaise()
    {
        var channel = Build.Asset<Event>("Tick");
        var late = N("late");
        var second = N("second");
        bool changed = false;
        channel.RegisterGenericListener(_ =>
        {
            _calls.Add("first");
            // Limits the change to the first raise; otherwise the second raise would register late
            // once more.
            if (changed) return;
            changed = true;
            channel.UnregisterGenericListener(second.Heard);
            channel.RegisterGenericListener(late.Heard);
        });
        channel.RegisterGenericListener(second.Heard);

        channel.Invoke();
        channel.Invoke();

        Assert.Equal(["first", "second<Tick>", "first", "late<Tick>"], _calls);
    }

    [Fact]
    public void EveryFormPassesItsArgumentsToCallbacksAndItsOwnHandlers()
    {
        var pair = Build.Asset<Event<string, int>>("Pair");
        var triple = Build.Asset<Event<string, int, bool>>("Triple");
        pair.RegisterListener((s, i) => _calls.Add($"pair {s} {i}"));
        pair.onInvoked.AddListener((s, i) => _calls.Add($"own pair {s} {i}"));
        triple.RegisterListener((s, i, b) => _calls.Add($"triple {s} {i} {b}"));
        triple.onInvoked.AddListener((s, i, b) => _calls.Add($"own triple {s} {i} {b}"));

        pair.Invoke("x", 1);
        triple.Invoke("y", 2, true);

        Assert.Equal(["pair x 1", "own pair x 1", "triple y 2 True", "own triple y 2 True"], _calls);
    }

    [Fact]
    public void RaisingAllocatesNothingEvenWhenACallbackRemovesAnother()
    {
        // Delegates used inside the loop are created here, since making one per pass would itself
        // allocate and spoil the measurement.
        var channel = Build.Asset<IntEvent>("Score");
        var counter = new Counter();
        Callback<int> removed = counter.Add;
        Callback<int> remover = _ => channel.UnregisterListener(removed);
        Callback<GenericEvent> generic = counter.Heard;
        channel.onInvoked.AddListener(counter.Own);
        channel.RegisterGenericListener(generic);
        // This delegate equals the one in removed, so removing takes whichever of the two was
        // registered earlier. One of them stays after every pass.
        channel.RegisterListener(counter.Add);
        // A raise before measuring keeps first-use allocations out of the count. Its argument of 0
        // adds nothing to the total, but it does count once for own and generic.
        channel.Invoke(0);

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 1000; i++)
        {
            channel.RegisterListener(removed);
            channel.RegisterListener(remover);
            channel.Invoke(1);
            channel.UnregisterListener(remover);
        }
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Equal(0, allocated);
        // In each pass the remover runs first and takes away one of the two adders, so the total
        // grows by 1 and not 2, giving 1000. The other two counts include the warm-up raise, hence
        // 1001.
        Assert.Equal((1000, 1001, 1001), (counter.total, counter.own, counter.generic));
    }

    /// <summary>
    /// Counts in plain integers because recording strings, as the other tests do, would allocate
    /// during the measured raises.
    /// </summary>
    sealed class Counter
    {
        public int total, own, generic;
        public void Add(int value) => total += value;
        public void Own(int value) => own++;
        public void Heard(GenericEvent channel) => generic++;
    }
}
