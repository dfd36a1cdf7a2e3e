/*
 * Runs the content validator over the content folder beside the test binaries, with a headless
 * host on a temporary data folder alive meanwhile, and expects an empty error list.
 */
using Platform.Core;
using Platform.Hosting;
using Platform.Serialization;

namespace Velmora.App.Tests;

/// <summary>Everything under content/ loads: JSON, types, references, unique names, scenes, templates, content rules.</summary>
public sealed class ContentValidationTests
{
    [Fact]
    public void TheShippedContentHasNoErrors()
    {
        using var folder = new TempFolder();
        using var host = new HeadlessHost(new PlatformOptions { dataDirectory = folder.path, logToConsole = false });

        var errors = ContentValidator.Validate(Path.Combine(AppContext.BaseDirectory, "content"), ContentAssemblies.all);

        // The message carries the whole list, so one failed run shows all reported errors.
        Assert.True(errors.count == 0, "content errors:" + Environment.NewLine + errors);
    }
}
