/*
 * Checks how GameSettings reads, stores and announces its values. Every test works on a fresh
 * fixture and settings asset, and the listeners added in the constructor write each event into
 * _raised as text, so both the order and the number of events can be compared. OnDisk opens a new
 * store on the preferences file, which shows whether a setter flushed its value and did not just
 * change memory.
 */
using Kestrune.Common;
using Kestrune.Framework.Tests.Events;
using Platform.Core;

namespace Kestrune.Framework.Tests.Settings;

public sealed class GameSettingsTests : IDisposable
{
    /// <summary>
    /// Field initializers run before the constructor body, so the fixture is up before the settings
    /// asset is built.
    /// </summary>
    readonly GameFixture _game = new();
    readonly GameSettings _settings;
    readonly List<string> _raised = [];

    public GameSettingsTests()
    {
        _settings = Build.Asset<GameSettings>("GameSettings");
        _settings.onPersonalizedAdsEnabled += v => _raised.Add($"personalizedAds {v}");
        _settings.onAnalyticsEnabled += v => _raised.Add($"analytics {v}");
        _settings.onNotificationsEnabled += v => _raised.Add($"notifications {v}");
        _settings.onMusicEnabled += v => _raised.Add($"music {v}");
        _settings.onSoundsEnabled += v => _raised.Add($"sounds {v}");
        _settings.onQualityChanged += q => _raised.Add($"quality {q}");
    }

    public void Dispose() => _game.Dispose();

    // What is on disk, not what the store holds in memory: every change must be flushed at once.
    static int OnDisk(string key) => new PreferenceStore(DataFolders.preferencesPath).GetInt(key, -1);

    [Fact]
    public void AFreshInstallReadsTheDefaultsAndWritesNothing()
    {
        Assert.Equal(
            (false, false, false, false, true, true, true, PerformanceOptimizer.Quality.Auto),
            (_settings.legalAgreement, _settings.personalizedAds, _settings.analytics, _settings.notifications,
             _settings.music, _settings.sounds, _settings.gameServices, _settings.quality));
        // Reading a default must not store it, or a later change of defaults would not reach
        // existing players.
        Assert.False(File.Exists(DataFolders.preferencesPath));
        Assert.Empty(_raised);
    }

    /// <summary>
    /// Pairs each property name with its storage key. Three of the keys differ from the property,
    /// and changing a key would orphan the values players have already stored.
    /// </summary>
    public static TheoryData<string, string> evented => new()
    {
        { "personalizedAds", "personalizedAds" },
        { "analytics", "analytics" },
        { "notifications", "notificationsSettings" },
        { "music", "musicSettings" },
        { "sounds", "soundSettings" },
    };

    [Theory]
    [MemberData(nameof(evented))]
    public void AFlagIsWrittenAndAnnouncedOnlyWhenItChanges(string setting, string key)
    {
        // The property is found by name, so renaming one in GameSettings also means editing the
        // rows.
        var property = typeof(GameSettings).GetProperty(setting)!;
        bool fallback = (bool)property.GetValue(_settings)!;

        // The first write counts even when it equals the default.
        property.SetValue(_settings, fallback);
        Assert.Equal([$"{setting} {fallback}"], _raised);
        // OnDisk gives -1 for a missing key, so a stored false (0) cannot be mistaken for nothing
        // written.
        Assert.Equal(fallback ? 1 : 0, OnDisk(key));

        property.SetValue(_settings, fallback);
        Assert.Single(_raised);

        property.SetValue(_settings, !fallback);
        // For analytics the list reads False, True: the repeated write in between added nothing.
        Assert.Equal([$"{setting} {fallback}", $"{setting} {!fallback}"], _raised);
        Assert.Equal(fallback ? 0 : 1, OnDisk(key));
        Assert.Equal(!fallback, (bool)property.GetValue(_settings)!);
    }

    [Fact]
    public void QualityIsStoredAsItsIntegerAndAnnouncedOnChange()
    {
        _settings.quality = PerformanceOptimizer.Quality.High;
        _settings.quality = PerformanceOptimizer.Quality.High;
        // A number outside the enum is neither refused nor clamped. It prints as its digits, hence
        // "quality 7" below, and it is left to the reader of the setting to deal with it.
        _settings.quality = (PerformanceOptimizer.Quality)7;

        Assert.Equal(["quality High", "quality 7"], _raised);
        Assert.Equal(7, OnDisk(GameSettings.QUALITY_KEY));
        Assert.Equal((PerformanceOptimizer.Quality)7, _settings.quality);
    }

    [Theory]
    [InlineData("legalAgreement", "legalAgreement", true)]
    [InlineData("gameServices", "gameServices", false)]
    public void LegalAgreementAndGameServicesAreFlushedWithoutAnEvent(string setting, string key, bool value)
    {
        typeof(GameSettings).GetProperty(setting)!.SetValue(_settings, value);

        Assert.Equal(value ? 1 : 0, OnDisk(key));
        Assert.Equal(value, (bool)typeof(GameSettings).GetProperty(setting)!.GetValue(_settings)!);
        // These two setters write like the others but raise none of the events recorded here.
        Assert.Empty(_raised);
    }

    [Fact]
    public void SaveIntReportsWhetherItWrote()
    {
        // Tuple items are evaluated left to right. The first 0 is written because the key is
        // missing, the second is skipped as equal, and -1 is written as a change.
        Assert.Equal((true, false, true), (GameSettings.SaveInt("k", 0), GameSettings.SaveInt("k", 0), GameSettings.SaveInt("k", -1)));
        Assert.Equal(-1, GameSettings.GetInt("k", 5));
    }

    [Fact]
    public void TheStoreIsReadOnEveryAccessAndADirectChangeRaisesNothing()
    {
        // Bypasses the property: the next read sees the 0, but no event is raised, so _raised
        // later holds only the sounds entry.
        PlayerPrefs.SetInt(GameSettings.MUSIC_KEY, 0);
        Assert.False(_settings.music);

        // Another kind under the key reads as the default, and writing the default replaces it.
        PlayerPrefs.SetString(GameSettings.SOUND_KEY, "on");
        Assert.True(_settings.sounds);
        // The property already reads true, yet this counts as a change because no integer is
        // stored under the key.
        _settings.sounds = true;
        Assert.Equal(1, OnDisk(GameSettings.SOUND_KEY));
        Assert.Equal(["sounds True"], _raised);
    }

    [Fact]
    public void AFailingListenerIsLoggedAndTheOthersStillHearTheChange()
    {
        // Sits between the constructor's listener and the late one, so the late entry proves that
        // the throw did not end the round of calls.
        _settings.onMusicEnabled += _ => throw new InvalidOperationException("listener failed");
        _settings.onMusicEnabled += v => _raised.Add($"late {v}");

        _settings.music = false;

        Assert.Equal(["music False", "late False"], _raised);
        Assert.Contains(_game.Logged(LogLevel.Exception), e => e.exception?.Message == "listener failed");
        // The value reaches the disk even though a listener failed.
        Assert.Equal(0, OnDisk(GameSettings.MUSIC_KEY));
    }
}
