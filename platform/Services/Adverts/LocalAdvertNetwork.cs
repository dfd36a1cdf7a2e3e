using Platform.Core;
using Platform.Scenes;

namespace Platform.Services;

/// <summary>
/// The local stand-in for an advertising network: no network and no money. It keeps the consent answer under its
/// own preference, so the question is asked once per device; a load answers after <see cref="LocalAdvertOptions.loadDelaySeconds"/>
/// of real time, or fails as <see cref="LocalAdvertOptions.failEvery"/> says; a shown advert is a full-window
/// simulated countdown (<see cref="IAdvertScreen"/>) that pays only at its end. One per game loop, kept across scene
/// loads; it answers from its own update, one frame or more after it was asked, as a network would.
/// </summary>
public sealed class LocalAdvertNetwork : Component
{
    /// <summary>The preference holding the consent answer: 1 personalised adverts allowed, 0 not; absent, never asked.</summary>
    public const string ConsentKey = "localAdvertConsent";

    static readonly PerLoop<LocalAdvertNetwork?> s_instance = new(static () => null);
    static readonly PerLoop<LocalAdvertOptions> s_options = new(static () => new());

    readonly List<(double due, Action answer)> _pending = [];
    readonly List<AdvertRequest> _requests = [];
    int _loads;

    /// <summary>This loop's network, made on first use.</summary>
    public static LocalAdvertNetwork instance
    {
        get
        {
            if (s_instance.value.IsAlive()) return s_instance.value!;
            var holder = new SceneObject(nameof(LocalAdvertNetwork));
            SceneManager.DontDestroyOnLoad(holder);
            return s_instance.value = holder.AddComponent<LocalAdvertNetwork>();
        }
    }

    /// <summary>This loop's behaviour; the host says whether it answers by itself, the adapter sets the rest.</summary>
    public static LocalAdvertOptions options => s_options.value;

    /// <summary>Where the consent question and the adverts are drawn; none means adverts fail to show.</summary>
    public IAdvertScreen? screen { get; set; }

    /// <summary>Every load asked so far, in order.</summary>
    public IReadOnlyList<AdvertRequest> requests => _requests;

    /// <summary>How often the consent question was put to the player (or answered by itself) in this run.</summary>
    public int consentQuestions { get; private set; }

    public LocalConsentStatus consentStatus => KeptConsent() is null ? LocalConsentStatus.Required : LocalConsentStatus.Obtained;

    /// <summary>The kept answer: whether personalised adverts were allowed; false when never asked.</summary>
    public bool personalisedConsent => KeptConsent() == 1;

    bool _warnedBadConsent;

    // The kept answer, 0 or 1; none when never asked or when the file holds something else, which is asked again.
    int? KeptConsent()
    {
        if (!PlayerPrefs.HasKey(ConsentKey)) return null;
        int answer = PlayerPrefs.GetInt(ConsentKey, -1);
        if (answer is 0 or 1) return answer;
        if (!_warnedBadConsent)
            Log.Warning($"{PlayerPrefs.path}: {ConsentKey} is not 0 or 1 (read as {answer}); the advert consent is asked again");
        _warnedBadConsent = true;
        return null;
    }

    /// <summary>Reads the consent status on a later frame; the local network has no errors to report.</summary>
    public void RequestConsentInfoUpdate(Action<LocalConsentStatus, string?> onUpdated)
    {
        ArgumentNullException.ThrowIfNull(onUpdated);
        Later(0d, () => onUpdated(consentStatus, null));
    }

    /// <summary>Puts the consent question, keeps the answer, then calls <paramref name="onDismissed"/> (no error).</summary>
    public void ShowConsentForm(Action<string?> onDismissed)
    {
        ArgumentNullException.ThrowIfNull(onDismissed);
        consentQuestions++;
        if (options.answersByItself || screen is null)
        {
            Later(0d, () => Answer(options.consentAnswer, onDismissed));
            return;
        }
        screen.AskConsent(allowed => Answer(allowed, onDismissed));
    }

    /// <summary>Initializes on a later frame; always succeeds.</summary>
    public void Initialize(Action onComplete)
    {
        ArgumentNullException.ThrowIfNull(onComplete);
        if (options.Problem() is { } problem) Log.Error("Local adverts: " + problem + "; adverts will fail to load", this);
        Later(0d, onComplete);
    }

    /// <summary>Answers with an advert after the load delay, or with an error when this load is one that fails.</summary>
    public void LoadRewardedAd(AdvertRequest request, Action<LocalRewardedAd?, string?> onAnswer)
    {
        ArgumentNullException.ThrowIfNull(request);
        ArgumentNullException.ThrowIfNull(onAnswer);
        _requests.Add(request);
        int load = ++_loads;
        var settings = options;
        if (settings.Problem() is { } problem)
        {
            Later(0d, () => onAnswer(null, problem));
            return;
        }
        bool fails = settings.failEvery > 0 && load % settings.failEvery == 0;
        Later(settings.loadDelaySeconds, () =>
        {
            if (fails) onAnswer(null, settings.failEvery == 1 ? "no advert (every load fails)" : $"no advert (every load number {settings.failEvery} fails)");
            else onAnswer(new LocalRewardedAd(this, request), null);
        });
    }

    void Answer(bool allowed, Action<string?> onDismissed)
    {
        PlayerPrefs.SetInt(ConsentKey, allowed ? 1 : 0);
        PlayerPrefs.Save();
        Log.Info(allowed ? "Local adverts: consent given for personalised adverts" : "Local adverts: consent refused for personalised adverts");
        onDismissed(null);
    }

    void Later(double seconds, Action answer) => _pending.Add((Time.realtimeSinceStartupAsDouble + seconds, answer));

    protected override void Update()
    {
        var now = Time.realtimeSinceStartupAsDouble;
        // Answers added while answering wait for the next frame.
        for (int i = 0, count = _pending.Count; i < count && i < _pending.Count; i++)
        {
            if (_pending[i].due > now) continue;
            var answer = _pending[i].answer;
            _pending.RemoveAt(i);
            i--;
            count--;
            try { answer(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
