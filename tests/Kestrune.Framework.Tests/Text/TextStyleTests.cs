/*
 * Checks how text is wrapped in style tags and where the role names come from. The static role
 * getters read from the loaded TextStyle instance, so they give null until an asset loads and
 * again once that instance is destroyed. Roles lists those getters by reflection so that tests can
 * compare all of them at once.
 */
using Kestrune.Framework.Tests.Events;
using Kestrune.UI;
using Platform.Core;

namespace Kestrune.Framework.Tests.Text;

public sealed class TextStyleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// A null or empty style returns the text untouched, while an empty text with a style still
    /// gets its tags.
    /// </summary>
    [Theory]
    [InlineData("12", "Critical", "<style=Critical>12</style>")]
    [InlineData("12", null, "12")]
    [InlineData("abc", "", "abc")]
    [InlineData("", "H1", "<style=H1></style>")]
    public void StyleWrapsTheTextOnlyWhenThereIsAStyle(string text, string? style, string expected)
    {
        Assert.Equal(expected, TextStyle.Style(text, style));
        Assert.Equal(expected, text.Style(style));
    }

    [Fact]
    public void StyleWritesANumberAsItsText() => Assert.Equal("<style=Critical>12</style>", TextStyle.Style(12, "Critical"));

    [Fact]
    public void BeforeAnAssetLoadsEveryRoleIsNoneAndStyledTextStaysPlain()
    {
        Assert.Null(TextStyle.instance);
        Assert.All(Roles(), role => Assert.Null(role.name));
        Assert.Equal("12", "12".Style(TextStyle.Critical));
    }

    [Fact]
    public void ALoadedAssetNamesEachRoleAfterItselfUnlessTheDesignerRenamedIt()
    {
        // Only the critical role is renamed; the others keep defaults equal to their property
        // names.
        Build.Asset<TextStyle>("Styles", ("_critical", "Alarm"));

        // Guards the loop below, which would pass without checking anything if reflection found no
        // getters.
        Assert.Equal(21, Roles().Count());

        foreach (var (property, name) in Roles())
            Assert.Equal(property == "Critical" ? "Alarm" : property, name);
        Assert.Equal("<style=Alarm>12</style>", "12".Style(TextStyle.Critical));
    }

    [Fact]
    public void DestroyingAnAssetThatIsNotTheInstanceKeepsTheInstance()
    {
        var first = Build.Asset<TextStyle>("First");
        // The later asset takes over as the instance, so destroying the first one must not clear
        // it.
        var second = Build.Asset<TextStyle>("Second", ("_h1", "Title"));

        PlatformObject.Destroy(first);
        Assert.Same(second, TextStyle.instance);
        PlatformObject.Destroy(second);

        // The instance is cleared rather than handed back to an earlier asset, and the roles go
        // back to null with it.
        Assert.Null(TextStyle.instance);
        Assert.Null(TextStyle.H1);
    }

    // Every static role getter with the name it gives now.
    static IEnumerable<(string property, string? name)> Roles() =>
        typeof(TextStyle).GetProperties(System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.Static)
            .Where(p => p.PropertyType == typeof(string))
            .Select(p => (p.Name, (string?)p.GetValue(null)));
}
