/*
 * Checks when listener components are registered on their channel and what they do with a raise.
 * By default a listener's window runs from enabling to disabling; with _registerOnCreate set it
 * runs from creation to destruction. The tests build a listener with its fields already set, move
 * it through a lifecycle step, raise the channel, and compare the responses with the channel's own
 * listener count.
 */
using Kestrune.Common.Events;
using Platform.Core;

namespace Kestrune.Framework.Tests.Events;

public sealed class ListenerComponentTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    static int Triggered(RecordingIntListener listener) => listener.heard.Count(h => h.StartsWith("OnEventTriggered"));

    /// <summary>
    /// Expects a listener that is already awake, so "enabled" changes nothing. An unknown step
    /// throws, so that a misspelt case cannot pass as a step without effect.
    /// </summary>
    void Apply(Platform.Scenes.Component listener, string step)
    {
        switch (step)
        {
            case "enabled": break;
            case "disabled": listener.enabled = false; break;
            case "re-enabled": listener.enabled = false; listener.enabled = true; break;
            case "deactivated": listener.sceneObject.SetActive(false); break;
            // A frame is run after Destroy so that the destruction is carried through before the
            // channel is raised.
            case "destroyed": PlatformObject.Destroy(listener); _game.RunFrame(); break;
            default: throw new ArgumentException(step);
        }
    }

    /// <summary>
    /// Disabling or deactivating silences a listener only when _registerOnCreate is false;
    /// destruction silences both kinds. The "re-enabled" rows expect 1, so coming back must not
    /// leave a second registration behind.
    /// </summary>
    [Theory]
    [InlineData(false, "enabled", 1)]
    [InlineData(false, "disabled", 0)]
    [InlineData(false, "deactivated", 0)]
    [InlineData(false, "re-enabled", 1)]
    [InlineData(false, "destroyed", 0)]
    [InlineData(true, "enabled", 1)]
    [InlineData(true, "disabled", 1)]
    [InlineData(true, "deactivated", 1)]
    [InlineData(true, "re-enabled", 1)]
    [InlineData(true, "destroyed", 0)]
    public void AListenerHearsItsChannelOnlyInsideItsWindowAndOncePerRaise(bool registerOnCreate, string step, int heard)
    {
        var channel = Build.Asset<IntEvent>("Score");
        var listener = Build.Component<RecordingIntListener>(("_event", channel), ("_registerOnCreate", registerOnCreate));
        int responses = 0;
        listener.response.AddListener(_ => responses++);

        Apply(listener, step);
        channel.Invoke(5);

        // The response event and the overridden hook are counted separately, so neither may be
        // skipped or called twice.
        Assert.Equal((heard, heard), (responses, Triggered(listener)));
        Assert.Equal(heard, channel.listenerCount);
        // OnListening brackets the window: every start is matched by one stop.
        int starts = listener.heard.Count(h => h == "OnListening(True)"), stops = listener.heard.Count(h => h == "OnListening(False)");
        // The difference is 1 while the window is open and 0 once it has closed. Re-enabling a
        // default listener gives two starts and one stop, which still makes 1.
        Assert.Equal(heard, starts - stops);
    }

    [Fact]
    public void CreationComesFirstAndListeningBracketsTheRaisesHeard()
    {
        var channel = Build.Asset<IntEvent>("Score");
        var listener = Build.Component<RecordingIntListener>(("_event", channel));

        channel.Invoke(3);
        listener.enabled = false;

        Assert.Equal(["OnCreate", "OnListening(True)", "OnEventTriggered(3)", "OnListening(False)"], listener.heard);
    }

    /// <summary>
    /// With no channel there is no window, so OnListening is not called by any of these steps, and
    /// a missing channel is not worth a warning.
    /// </summary>
    [Fact]
    public void AListenerWithoutAChannelDoesNothing()
    {
        var listener = Build.Component<RecordingIntListener>();
        listener.enabled = false;
        listener.enabled = true;
        PlatformObject.Destroy(listener);
        _game.RunFrame();

        Assert.Equal(["OnCreate"], listener.heard);
        Assert.DoesNotContain(_game.log, e => e.level >= LogLevel.Warning);
    }

    /// <summary>
    /// The listener must still unregister from a channel that was destroyed first, so its stop hook
    /// runs and the channel's count drops to 0.
    /// </summary>
    [Fact]
    public void AListenerStopsCleanlyOnAChannelDestroyedWhileItListened()
    {
        var channel = Build.Asset<IntEvent>("Score");
        var listener = Build.Component<RecordingIntListener>(("_event", channel));

        PlatformObject.Destroy(channel);
        listener.enabled = false;

        Assert.Equal(["OnCreate", "OnListening(True)", "OnListening(False)"], listener.heard);
        Assert.Equal(0, channel.listenerCount);
    }

    /// <summary>
    /// The response gets the raised flag unchanged, or its opposite when _negateResponse is set:
    /// negate with a raised false answers true.
    /// </summary>
    [Theory]
    [InlineData(false, true, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(true, false, true)]
    public void AFlagListenerNegatesItsResponseWhenAskedTo(bool negate, bool raised, bool answered)
    {
        var channel = Build.Asset<BoolEvent>("Open");
        var listener = Build.Component<BoolEventListener>(("_event", channel), ("_negateResponse", negate));
        var heard = new List<bool>();
        listener.response.AddListener(heard.Add);

        channel.Invoke(raised);

        Assert.Equal([answered], heard);
    }

    /// <summary>
    /// The same window rules hold for a listener that takes any channel, but it registers in the
    /// generic list, so genericListenerCount is the one to check. Its response receives the channel
    /// and not the raised 1.
    /// </summary>
    [Theory]
    [InlineData(false, "enabled", 1)]
    [InlineData(false, "re-enabled", 1)]
    [InlineData(false, "disabled", 0)]
    [InlineData(true, "disabled", 1)]
    [InlineData(true, "destroyed", 0)]
    public void AGenericListenerIsCalledOncePerRaiseInsideItsWindow(bool registerOnCreate, string step, int heard)
    {
        var channel = Build.Asset<FloatEvent>("Speed");
        var listener = Build.Component<GenericEventListener>(("_event", channel), ("_registerOnCreate", registerOnCreate));
        var fired = new List<string>();
        listener.response.AddListener(c => fired.Add(c.name));

        Apply(listener, step);
        channel.Invoke(1f);

        Assert.Equal(Enumerable.Repeat("Speed", heard), fired);
        Assert.Equal(heard, channel.genericListenerCount);
    }
}
