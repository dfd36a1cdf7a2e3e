using Kestrune.Common;
using Platform.Core;
using Platform.Hosting;

namespace Kestrune.Framework.Tests.Settings;

/// <summary>Links go out through the platform's URL opener, so these run in a host that records what it opens.</summary>
public sealed class ContactFormTests : IDisposable
{
    sealed class RecordingLauncher : IUrlLauncher
    {
        public readonly List<string> opened = [];
        public void Launch(Uri uri) => opened.Add(uri.OriginalString);
    }

    readonly string _folder = Path.Combine(Path.GetTempPath(), "kestrune-tests-" + Guid.NewGuid().ToString("N"));
    readonly RecordingLauncher _launcher = new();
    readonly HeadlessHost _host;
    readonly GameSettings _settings = new()
    {
        name = "GameSettings",
        PrivacyPolicyURL = "https://velmora.example/privacy",
        TermsOfServiceURL = "https://velmora.example/terms",
        Contact = new GameSettings.ContactForm { email = "support@velmora.example", subject = "Help me", content = "Hi there" },
    };

    public ContactFormTests()
    {
        _host = new HeadlessHost(new PlatformOptions
        {
            dataDirectory = Path.Combine(_folder, "data"),
            contentDirectory = Path.Combine(_folder, "content"),
            urlLauncher = _launcher,
            logToConsole = false,
        });
        _host.loop.assets.Register(_settings);
    }

    public void Dispose()
    {
        _host.Dispose();
        if (Directory.Exists(_folder)) Directory.Delete(_folder, recursive: true);
    }

    [Fact]
    public void WithoutMetadataTheMailLinkIsAddressSubjectAndBody()
    {
        _settings.OpenContactForm();
        _settings.OpenContactForm("Refund, please: 2+2 & more?");

        Assert.Equal(
        [
            "mailto:support@velmora.example?subject=Help%20me&body=Hi%20there",
            "mailto:support@velmora.example?subject=Help%20me&body=Refund%2C%20please%3A%202%2B2%20%26%20more%3F",
        ], _launcher.opened);
    }

    [Fact]
    public void WithMetadataTheBodyEndsWithTheDeviceAndVersionBelowTwelveLineBreaks()
    {
        _settings.Contact.includeMetadata = true;

        _settings.OpenContactForm("Hi there");

        var body = "Hi there\n\n\n\n\n\n\n\n\n\n\n\n=== [Please do not edit anything below] ===\nDevice: "
            + Application.deviceModel + "\nVersion: " + Application.version;
        var link = Assert.Single(_launcher.opened);
        Assert.Equal("mailto:support@velmora.example?subject=Help%20me&body=" + Uri.EscapeDataString(body), link);
        Assert.DoesNotContain("+", link);
        Assert.Contains("Version%3A%20" + Uri.EscapeDataString(Application.version), link);
    }

    [Fact]
    public void PolicyPagesOpenTheirAddresses()
    {
        _settings.OpenPrivacyPolicy();
        _settings.OpenTermsOfService();

        Assert.Equal(["https://velmora.example/privacy", "https://velmora.example/terms"], _launcher.opened);
    }
}
