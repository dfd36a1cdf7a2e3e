/*
 * Checks how names in rich text resolve to fonts, sprites and other assets through the registry
 * that RichTextInitializer installs. The constructor puts four assets in a scene's world and one
 * file outside its assets folder, then runs the initializer and keeps the resulting api. Assets
 * have to be loaded before InitializeRuntime for the registry to hold them. The tests then query
 * the api directly with Load, or indirectly by parsing sprite tags. xUnit builds an instance per
 * test, so each one starts from its own scene and a registry initialized again.
 */
using Platform.Core;
using Platform.Rendering;
using Platform.UI;
using Velmora.UI;

namespace Velmora.Game.Tests.Presentation;

/// <summary>The start-up registry rich text finds its fonts, sprites, styles and materials in.</summary>
public sealed class RichTextResourcesTests : IDisposable
{
    readonly PresentationScene _scene = new();
    readonly RichTextResourcesAPI _api;

    public RichTextResourcesTests()
    {
        var assets = Path.Combine(_scene.world.contentDirectory, "assets");
        foreach (var folder in new[] { "fonts", "more", "sprites", "models" }) Directory.CreateDirectory(Path.Combine(assets, folder));
        // Two fonts in files named Main: the first by path wins.
        _scene.world.LoadAssets(
            ("fonts/Main.json", """{ "$type": "Platform.Rendering.Font", "$name": "Main", "family": "Serif" }"""),
            ("more/Main.json", """{ "$type": "Platform.Rendering.Font", "$name": "MainCopy", "family": "Sans" }"""),
            ("sprites/Coin.json", """{ "$type": "Platform.Rendering.Sprite", "$name": "Coin" }"""),
            ("models/Hut.json", """{ "$type": "Platform.Rendering.Model", "$name": "Hut" }"""));
        // A file no name may ever reach.
        File.WriteAllText(Path.Combine(_scene.world.contentDirectory, "Secret.json"), """{ "$type": "Platform.Rendering.Sprite", "$name": "Secret" }""");
        RichTextInitializer.InitializeRuntime();
        // The api is a static set by InitializeRuntime, so it is read only after that call.
        _api = RichTextInitializer.api!;
    }

    public void Dispose() => _scene.Dispose();

    [Fact]
    public void AtStartEveryTextResourceIsRegisteredAndADuplicateNameAndTypeIsWarnedAboutWithTheFirstKept()
    {
        // Four assets give two entries: the Hut model is not a text resource, and the second Main
        // collides with the first on file name and type, leaving one font and one sprite.
        Assert.Equal(2, _api.count);
        Assert.Contains("Trying to register multiple font assets: assets/more/Main.json - Platform.Rendering.Font.", _scene.Logged(LogLevel.Warning));
        Assert.Equal("Serif", _api.Load<Font>("Main")!.family);
    }

    /// <summary>
    /// Expected holds the asset's $name, not its file name, and null means nothing was found, since
    /// ?.name passes a null result through.
    /// </summary>
    [Theory]
    [InlineData("Main", typeof(Font), "Main")]
    [InlineData("Fonts/Main.asset", typeof(Font), "Main")]   // folder and extension dropped
    [InlineData("Coin", typeof(Sprite), "Coin")]
    [InlineData("Coin", typeof(Font), null)]                  // the name with another type
    [InlineData("Hut", typeof(Model), "Hut")]                 // not a text resource: the registry by bare name
    [InlineData("MainCopy", typeof(Font), "MainCopy")]        // registered under its file name, still found by its own
    public void ANameIsFoundByItsBareFileNameAndType(string path, Type type, string? expected) =>
        Assert.Equal(expected, _api.Load(path, type)?.name);

    /// <summary>
    /// A folder alone does not refuse a name: "Fonts/Main.asset" loads because its bare name is a
    /// registered font. Hut is not registered, so the same form is refused here.
    /// </summary>
    [Theory]
    [InlineData("../Secret", typeof(Sprite))]
    [InlineData("..\\Secret.json", typeof(Sprite))]
    [InlineData("sprites/../../Secret", typeof(Sprite))]
    [InlineData("models/Hut", typeof(Model))]                 // a fall-through name with a folder
    [InlineData("/etc/Hut", typeof(Model))]
    public void NamesWithAFolderOrParentStepAreRefusedAndLogged(string path, Type type)
    {
        Assert.Null(_api.Load(path, type));
        // The warning has to repeat the path exactly as it was passed, backslashes included.
        Assert.Contains(_scene.Logged(LogLevel.Warning), m => m.Contains(path, StringComparison.Ordinal) && m.Contains("refused", StringComparison.Ordinal));
    }

    [Fact]
    public void AnUnknownNameIsWarnedAboutAndANonAssetTypeIsMisuse()
    {
        Assert.Null(_api.Load<Sprite>("Ruby"));
        Assert.Contains(_scene.Logged(LogLevel.Warning), m => m.Contains("\"Ruby\"", StringComparison.Ordinal));
        // Hut exists, so the exception comes from the requested type and not from a failed lookup.
        Assert.Throws<ArgumentException>(() => _api.Load("Hut", typeof(string)));
    }

    [Fact]
    public void RichTextFindsItsSpritesOnlyThroughTheInstalledRegistry()
    {
        // One tag is registered, one has a parent step, and one is a bare name whose file lies
        // outside the assets folder. A sprite that cannot be found keeps its place in the list as
        // a placeholder.
        var parsed = RichTextParser.Parse("<sprite name=Coin><sprite name=\"../Secret\"><sprite name=Secret>");

        Assert.Same(_api.Load<Sprite>("Coin"), parsed.sprites[0].sprite);
        Assert.All(parsed.sprites.Skip(1), s => Assert.True(s.isPlaceholder));
        Assert.Contains(_scene.Logged(LogLevel.Warning), m => m.Contains("\"../Secret\" is refused", StringComparison.Ordinal));
    }
}
