/*
 * Checks what RewardedAdButton shows and raises as the advert manager changes state. Drive brings
 * the manager into a named state, LoadButton then loads a scene with the button and its three
 * labels, and Shown sums up what a player would see. Drive comes first, so that the button is
 * enabled in a state that already holds. Events raised by the button are gathered as words in a
 * shared list.
 */
using Kestrune.Ads;
using Platform.Scenes;
using Platform.UI;

namespace Kestrune.Services.Tests.Ads;

/// <summary>The rewarded advert button over the manager and a network that answers when told.</summary>
public sealed class RewardedAdButtonTests : IDisposable
{
    /// <summary>
    /// Its seven letters set the range of the fill-in test, which expects 0 to 7 visible characters
    /// before starting over.
    /// </summary>
    const string Loading = "Loading";

    readonly AdvertFixture _game = new(AdvertFixture.FakeAdapter);
    readonly List<string> _heard = [];

    public void Dispose() => _game.Dispose();

    FakeAdNetwork network => _game.Adapter<FakeAdNetwork>();

    /// <summary>
    /// The object's name is what the scene's references, such as "AdButton/Loading", and the result
    /// of Shown go by.
    /// </summary>
    static string Label(string name) => $$"""{ "name": "{{name}}", "components": [ { "$type": "Platform.UI.TextLabel", "text": "{{(name == "Loading" ? Loading : name)}}" } ] }""";

    RewardedAdButton LoadButton()
    {
        _game.LoadScene("AdButton", $$"""
            { "objects": [ { "name": "AdButton", "components": [
                { "$type": "Platform.UI.Image" },
                { "$type": "Platform.UI.Button" },
                { "$type": "Kestrune.Ads.RewardedAdButton", "_adManager": { "$asset": "AdManager" },
                  "_button": { "$ref": "AdButton", "$component": "Platform.UI.Button" },
                  "_label": { "$ref": "AdButton/Ready", "$component": "Platform.UI.TextLabel" },
                  "_unavailableLabel": { "$ref": "AdButton/Unavailable", "$component": "Platform.UI.TextLabel" },
                  "_loadingLabel": { "$ref": "AdButton/Loading", "$component": "Platform.UI.TextLabel" } } ],
              "children": [ {{Label("Ready")}}, {{Label("Unavailable")}}, {{Label("Loading")}} ] } ] }
            """);
        var button = SceneManager.FindObjectOfType<RewardedAdButton>()!;
        // Attached once the scene is loaded, so whatever the button raises while it is being
        // enabled is not in the list.
        button.onAdAvailable.AddListener(available => _heard.Add(available ? "available" : "unavailable"));
        button.onAdRewardEarned.AddListener(seconds => _heard.Add($"reward {seconds}"));
        return button;
    }

    /// <summary>
    /// Names the labels whose component is enabled and adds "interactable" when an advert is
    /// available, so two labels shown at once would also fail the comparison.
    /// </summary>
    static string Shown(RewardedAdButton button)
    {
        var labels = button.sceneObject.GetComponentsInChildren<TextLabel>().Where(l => l.enabled).Select(l => l.sceneObject.name);
        return string.Join(' ', labels) + (button.isAdAvailable ? " interactable" : "");
    }

    /// <summary>
    /// "none" stops before initializing. "loading" initializes but leaves the load unanswered,
    /// which is why it has no line of its own.
    /// </summary>
    void Drive(string state)
    {
        if (state == "none") return;
        _game.manager.Initialize();
        network.AnswerInitialize();
        if (state == "loaded") network.AnswerLoad(true);
        if (state == "failed") network.AnswerLoad(false);
    }

    [Theory]
    [InlineData("none", "Unavailable")]
    [InlineData("loading", "Loading")]
    [InlineData("loaded", "Ready interactable")]
    [InlineData("failed", "Unavailable")]
    public void AButtonEnabledInEachStateShowsItsLabelAndIsInteractableOnlyWithAnAdvertReady(string state, string shown)
    {
        Drive(state);

        var button = LoadButton();

        Assert.Equal(shown, Shown(button));
    }

    [Fact]
    public void WhileLoadingTheLoadingTextFillsInACharacterEveryStepAndStartsAgainEmpty()
    {
        Drive("loading");
        var loading = LoadButton().sceneObject.Find("Loading")!.GetComponent<TextLabel>()!;

        // Each value and how many 0.1 s frames it stayed.
        var runs = new List<(int shown, int frames)>();
        // Twelve values of at most four frames each need 48 frames, so 60 are enough to see the
        // text start over.
        for (int frame = 0; frame < 60; frame++)
        {
            int shown = loading.maxVisibleCharacters;
            // Lengthens the current run while the value stays the same and opens a new one when it
            // changes.
            if (runs.Count > 0 && runs[^1].shown == shown) runs[^1] = (shown, runs[^1].frames + 1);
            else runs.Add((shown, 1));
            _game.RunFrame();
        }

        // The length check that follows leaves out the first and last runs, since watching may
        // begin or end in the middle of a step.
        Assert.Equal([0, 1, 2, 3, 4, 5, 6, 7, 0, 1, 2, 3], runs.Select(r => r.shown).Take(12));
        // A step of 0.3 s of game time is over at the first frame check at or past it.
        Assert.All(runs.Skip(1).SkipLast(1), r => Assert.InRange(r.frames, 3, 4));
    }

    [Fact]
    public void TheButtonFollowsTheManagerAndAPressShowsTheAdvertOnlyWhenOneIsReady()
    {
        Drive("loading");
        var button = LoadButton();
        // Pressed while the advert is still loading, this must not reach the network.
        button.OnClick();
        Assert.Null(network.showListener);

        network.AnswerLoad(true);
        Assert.Equal("Ready interactable", Shown(button));
        button.OnClick();
        Assert.Same(_game.manager, network.showListener);
        // Showing alone pays nothing; the 30 is the shorten amount in the fixture's manager asset
        // and is heard only after the network calls the reward.
        Assert.DoesNotContain("reward 30", _heard);

        network.reward!();
        Assert.Equal(["available", "reward 30"], _heard);
    }

    [Fact]
    public void ADisabledButtonNoLongerHearsTheManager()
    {
        Drive("loading");
        var button = LoadButton();
        button.sceneObject.SetActive(false);

        // The manager still receives its advert here; only the inactive button must stay silent.
        network.AnswerLoad(true);

        Assert.Empty(_heard);
    }
}
