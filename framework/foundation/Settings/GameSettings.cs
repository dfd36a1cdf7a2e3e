using System.Collections;
using System.Text.Json;
using Platform.Assets;
using Platform.Core;

namespace Kestrune.Common;

/// <summary>
/// The player's settings. Nothing is kept here: each setting lives in the preference store under its key, is read
/// from there on every access and written (and flushed) only when it changes; most changes raise an event.
/// Also opens the policy pages and the contact mail, and can look up whether the EEA's data rules apply.
/// </summary>
public partial class GameSettings : DataAsset
{
    public const string LEGAL_KEY = "legalAgreement";
    public const string PERSONALIZED_ADS_KEY = "personalizedAds";
    public const string ANALYTICS_KEY = "analytics";
    public const string NOTIFICATIONS_KEY = "notificationsSettings";
    public const string MUSIC_KEY = "musicSettings";
    public const string SOUND_KEY = "soundSettings";
    public const string GAME_SERVICES_KEY = "gameServices";
    public const string QUALITY_KEY = "quality";

    /// <summary>Appended to <see cref="regionLookupAddress"/> to reach the vendor's lookup.</summary>
    public const string REGION_LOOKUP_PATH = "/getconfig/pubvendors";

    const string MetadataSeparator = "\n\n\n\n\n\n\n\n\n\n\n\n=== [Please do not edit anything below] ===\nDevice: ";

    // The EU's members, Iceland, Liechtenstein, Norway and Switzerland; matched exactly, upper case.
    static readonly string[] _gdprCountries =
    [
        "BE", "BG", "CZ", "DK", "EE", "FI", "FR", "HR", "IE", "IS", "IT", "CY", "LI", "LT", "LV", "LU",
        "HU", "MT", "DE", "NL", "NO", "PL", "PT", "AT", "RO", "GR", "SK", "SI", "ES", "SE", "CH",
    ];

    /// <summary>True exactly while music is off; optional.</summary>
    public BoolProperty? MuteMusic;
    /// <summary>True exactly while sound effects are off; optional.</summary>
    public BoolProperty? MuteSounds;
    public string TermsOfServiceURL = "";
    public string PrivacyPolicyURL = "";
    public ContactForm Contact = new();
    /// <summary>Base https address of the vendor's region lookup; empty means the lookup fails and the device region decides.</summary>
    public string regionLookupAddress = "";

    bool _gdprApplicable;

    public event Action<bool>? onPersonalizedAdsEnabled;
    public event Action<bool>? onAnalyticsEnabled;
    public event Action<bool>? onNotificationsEnabled;
    public event Action<bool>? onMusicEnabled;
    public event Action<bool>? onSoundsEnabled;
    public event Action<PerformanceOptimizer.Quality>? onQualityChanged;

    /// <summary>Where <see cref="FetchData"/> asks; null means the HTTPS lookup at <see cref="regionLookupAddress"/>.</summary>
    public IRegionLookup? regionLookup { get; set; }

    public bool legalAgreement
    {
        get => GetBool(LEGAL_KEY, false);
        set => SaveBool(LEGAL_KEY, value);
    }

    public bool personalizedAds
    {
        get => GetBool(PERSONALIZED_ADS_KEY, false);
        set { if (SaveBool(PERSONALIZED_ADS_KEY, value)) Raise(onPersonalizedAdsEnabled, value); }
    }

    public bool analytics
    {
        get => GetBool(ANALYTICS_KEY, false);
        set { if (SaveBool(ANALYTICS_KEY, value)) Raise(onAnalyticsEnabled, value); }
    }

    /// <summary>On by default only where the game runs on a phone.</summary>
    public bool notifications
    {
        get => GetBool(NOTIFICATIONS_KEY, OperatingSystem.IsAndroid());
        set { if (SaveBool(NOTIFICATIONS_KEY, value)) Raise(onNotificationsEnabled, value); }
    }

    public bool music
    {
        get => GetBool(MUSIC_KEY, true);
        set { if (SaveBool(MUSIC_KEY, value)) Raise(onMusicEnabled, value); }
    }

    public bool sounds
    {
        get => GetBool(SOUND_KEY, true);
        set { if (SaveBool(SOUND_KEY, value)) Raise(onSoundsEnabled, value); }
    }

    public bool gameServices
    {
        get => GetBool(GAME_SERVICES_KEY, true);
        set => SaveBool(GAME_SERVICES_KEY, value);
    }

    /// <summary>Any integer is kept as it is; the optimizer decides what an unknown level means.</summary>
    public PerformanceOptimizer.Quality quality
    {
        get => (PerformanceOptimizer.Quality)GetInt(QUALITY_KEY, 0);
        set { if (SaveInt(QUALITY_KEY, (int)value)) Raise(onQualityChanged, value); }
    }

    /// <summary>The answer of the last completed <see cref="FetchData"/>; false until one completes.</summary>
    public bool isGDPRApplicable => _gdprApplicable;

    /// <summary>
    /// Writes the integer unless the store already holds exactly it, then flushes at once. A first write counts as
    /// a change even when it equals the default. Returns whether it wrote.
    /// </summary>
    public static bool SaveInt(string key, int value)
    {
        // The fallback differs from the value, so an absent key or one holding another kind counts as a change.
        if (PlayerPrefs.GetInt(key, ~value) == value) return false;
        PlayerPrefs.SetInt(key, value);
        PlayerPrefs.Save();
        return true;
    }

    public static int GetInt(string key, int defaultValue) => PlayerPrefs.GetInt(key, defaultValue);

    /// <summary>Whether the two-letter region code is one where the EEA's data rules apply; case-sensitive.</summary>
    public static bool IsGDPRCountry(string regionCode) => Array.IndexOf(_gdprCountries, regionCode) >= 0;

    public void OpenPrivacyPolicy() => Application.OpenURL(PrivacyPolicyURL);

    public void OpenTermsOfService() => Application.OpenURL(TermsOfServiceURL);

    public void OpenContactForm() => OpenContactForm(Contact.content);

    public void OpenContactForm(string body) => Application.OpenURL(ContactMailLink(body));

    /// <summary>The mailto link of the contact mail with this body, escaped so blanks come out as "%20".</summary>
    public string ContactMailLink(string body)
    {
        if (Contact.includeMetadata)
            body = body + MetadataSeparator + Application.deviceModel + "\nVersion: " + Application.version;
        return "mailto:" + Contact.email + "?subject=" + Escape(Contact.subject) + "&body=" + Escape(body);
    }

    /// <summary>Nothing to ask for on this platform.</summary>
    public void RequestAppTrackingTransparency() { }

    /// <summary>
    /// A routine: asks the vendor whether the EEA's rules apply, falling back to the device region when the request
    /// fails; an answer that is not the expected JSON is logged and leaves the previous result. Nothing starts it.
    /// </summary>
    public IEnumerator FetchData()
    {
        var lookup = regionLookup ?? new HttpRegionLookup(RegionLookupUrl());
        Task<string?> request;
        try
        {
            request = lookup.RequestAsync(CancellationToken.None);
        }
        catch (Exception e)
        {
            request = Task.FromException<string?>(e);
        }
        while (!request.IsCompleted) yield return null;

        string? answer = null;
        if (request.IsFaulted) Log.Exception(request.Exception!.InnerException ?? request.Exception, this);
#pragma warning disable RS0030 // The request has completed: its result is read, never waited for.
        else if (request.IsCompletedSuccessfully) answer = request.Result;
#pragma warning restore RS0030

        if (answer is null)
            _gdprApplicable = IsGDPRCountry(lookup.deviceRegion);
        else if (TryReadStatus(answer, out var applicable))
            _gdprApplicable = applicable;
        else
            yield break;
        yield return null;
    }

    protected override void OnEnable()
    {
        SyncMutes();
        onMusicEnabled += FollowMusic;
        onSoundsEnabled += FollowSounds;
        // A mute property enabled after this asset resets its value in its own enable; set it again once
        // every asset of the load is enabled.
        GameLoop.current?.mainThread.Post(static state => ((GameSettings)state!).SyncMutes(), this);
    }

    protected override void OnDisable()
    {
        onMusicEnabled -= FollowMusic;
        onSoundsEnabled -= FollowSounds;
    }

    void SyncMutes()
    {
        if (isDestroyed) return;
        if (MuteMusic is not null) MuteMusic.value = !music;
        if (MuteSounds is not null) MuteSounds.value = !sounds;
    }

    void FollowMusic(bool enabled)
    {
        if (MuteMusic is not null) MuteMusic.value = !enabled;
    }

    void FollowSounds(bool enabled)
    {
        if (MuteSounds is not null) MuteSounds.value = !enabled;
    }

    string RegionLookupUrl() =>
        string.IsNullOrWhiteSpace(regionLookupAddress) ? "" : regionLookupAddress.TrimEnd('/') + REGION_LOOKUP_PATH;

    bool TryReadStatus(string answer, out bool applicable)
    {
        try
        {
            applicable = JsonSerializer.Deserialize<GDPRStatus>(answer)?.is_request_in_eea_or_unknown ?? false;
            return true;
        }
        catch (JsonException e)
        {
            Log.Error($"Region lookup: the answer is not the expected JSON ({e.Message}); keeping the previous result.", this);
            applicable = false;
            return false;
        }
    }

    // Mail clients read "+" literally, so blanks must come out as "%20" whatever the escaping does with them.
    static string Escape(string text) => FormatUtils.EscapeURL(text).Replace("+", "%20");

    static bool GetBool(string key, bool defaultValue) => PlayerPrefs.GetInt(key, defaultValue ? 1 : 0) != 0;

    static bool SaveBool(string key, bool value) => SaveInt(key, value ? 1 : 0);

    // Each listener on its own, so one failing listener neither stops the others nor undoes the saved change.
    void Raise<T>(Action<T>? handlers, T value)
    {
        foreach (var handler in Delegate.EnumerateInvocationList(handlers))
        {
            try { handler(value); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
