/*
 * Checks how GameSettings.FetchData sets isGDPRApplicable, either from the JSON a region lookup
 * returns or, when the request fails, from the device region. Fetch installs a lookup, runs the
 * routine to its end on the runner component and returns the flag. FakeLookup hands out a task
 * that the test completes itself, before or during the run. The settings asset keeps its flag
 * between two fetches in one test, which the bad-answer case relies on.
 */
using System.Globalization;
using Kestrune.Common;
using Kestrune.Framework.Tests.Events;
using Platform.Core;
using Platform.Scenes;

namespace Kestrune.Framework.Tests.Settings;

public sealed class RegionLookupTests : IDisposable
{
    public sealed class RoutineRunner : Component
    {
    }

    sealed class FakeLookup(string region) : IRegionLookup
    {
        /// <summary>
        /// Completed by the test, so a request can be left pending, answered, answered with null or
        /// faulted.
        /// </summary>
        public readonly TaskCompletionSource<string?> answer = new();
        public string deviceRegion => region;
        public Task<string?> RequestAsync(CancellationToken cancellationToken) => answer.Task;
    }

    readonly GameFixture _game = new();
    readonly GameSettings _settings = Build.Asset<GameSettings>("GameSettings");
    readonly RoutineRunner _runner = Build.Component<RoutineRunner>();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Passing null leaves no lookup installed, so regionLookupAddress comes into play.
    /// </summary>
    bool Fetch(IRegionLookup? lookup)
    {
        _settings.regionLookup = lookup;
        var routine = _runner.StartRoutine(_settings.FetchData());
        Assert.True(_game.RunUntil(() => !routine.isRunning, 20));
        return _settings.isGDPRApplicable;
    }

    /// <summary>
    /// A null answer stands for a failed request, and then the region decides: CH gives true but ch
    /// gives false, so the comparison is case-sensitive. An answer that parses wins over the
    /// region, and one without the field counts as false.
    /// </summary>
    [Theory]
    [InlineData(null, "CH", true)]
    [InlineData(null, "ch", false)]
    [InlineData(null, "US", false)]
    [InlineData(null, "", false)]
    [InlineData("""{"is_request_in_eea_or_unknown":true}""", "US", true)]
    [InlineData("""{"is_request_in_eea_or_unknown":false,"other":[1]}""", "DE", false)]
    [InlineData("{}", "DE", false)]
    public void TheVendorsAnswerDecidesAndAFailedRequestFallsBackToTheRegion(string? answer, string region, bool applicable)
    {
        var lookup = new FakeLookup(region);
        lookup.answer.SetResult(answer);

        Assert.Equal(applicable, Fetch(lookup));
    }

    [Fact]
    public void TheResultWaitsForTheRequestAcrossFrames()
    {
        var lookup = new FakeLookup("US");
        _settings.regionLookup = lookup;
        var routine = _runner.StartRoutine(_settings.FetchData());

        _game.RunFrames(5);
        Assert.True(routine.isRunning);
        Assert.False(_settings.isGDPRApplicable);

        lookup.answer.SetResult("""{"is_request_in_eea_or_unknown":true}""");
        Assert.True(_game.RunUntil(() => !routine.isRunning, 5));
        Assert.True(_settings.isGDPRApplicable);
    }

    [Theory]
    [InlineData("not json")]
    [InlineData("""{"is_request_in_eea_or_unknown":"yes"}""")]
    public void ABadAnswerIsLoggedAndKeepsThePreviousResult(string answer)
    {
        // The first fetch sets the flag through region CH. The second uses US, which would give
        // false by region, so a flag that is still true shows that the old result was kept.
        var failed = new FakeLookup("CH");
        failed.answer.SetResult(null);
        Assert.True(Fetch(failed));

        var bad = new FakeLookup("US");
        bad.answer.SetResult(answer);
        Assert.True(Fetch(bad));
        Assert.Contains(_game.Logged(LogLevel.Error), e => e.message.StartsWith("Region lookup: the answer is not the expected JSON"));
    }

    [Fact]
    public void AFaultedRequestIsLoggedAndTheRegionDecides()
    {
        var lookup = new FakeLookup("FR");
        lookup.answer.SetException(new IOException("socket closed"));

        Assert.True(Fetch(lookup));
        Assert.Contains(_game.Logged(LogLevel.Exception), e => e.exception?.Message == "socket closed");
    }

    [Theory]
    [InlineData("", "no address is set")]
    [InlineData("http://vendor.example", "is not an absolute https address")]
    public void WithoutAnHttpsAddressTheLookupFailsAndTheDeviceRegionDecides(string address, string logged)
    {
        var culture = CultureInfo.CurrentCulture;
        try
        {
            // With no lookup installed, the region has to come from the current culture, and de-CH
            // supplies CH. The finally block restores the culture, which other code on this thread
            // also reads.
            CultureInfo.CurrentCulture = new CultureInfo("de-CH");
            _settings.regionLookupAddress = address;

            Assert.True(Fetch(null));
            Assert.Contains(_game.log, e => e.message.Contains(logged));
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }
}
