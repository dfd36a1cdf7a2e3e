using Kestrune.UI;
using Platform.Serialization;

namespace Kestrune.Framework.Tests.Text;

/// <summary>A text-style asset in content next to a style sheet holding every default role name; roles a case leaves out keep their defaults.</summary>
public sealed class TextStyleContentRuleTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    // Every default role name, so only the fields a case sets can be at fault.
    static string Sheet() => $$"""
        { "$type": "Platform.Rendering.StyleSheet", "$name": "Sheet", "styles": [ {{string.Join(", ",
            new TextStyle().roleStyles.Select(role => role.style).Select(name => $$"""{ "name": "{{name}}" }"""))}} ] }
        """;

    [Theory]
    [InlineData("", "")]
    [InlineData("""{ "_critical": "critical", "_h1": "h1" }""", "")]
    [InlineData("""{ "_critical": "Danger" }""", "/_critical: text style: no style sheet has a style \"Danger\"")]
    [InlineData("""{ "_rare": "", "_link": "Links" }""", "/_link: text style: no style sheet has a style \"Links\" | /_rare: text style: the role names no style")]
    public void EveryRoleMustNameAStyleOfASheetIgnoringCase(string roles, string expected)
    {
        var fields = roles.Length == 0 ? "" : ", " + roles.Trim()[1..^1];
        _game.WriteContent("assets/Sheet.json", Sheet());
        _game.WriteContent("assets/Roles.json", $$"""{ "$type": "Kestrune.UI.TextStyle", "$name": "Roles"{{fields}} }""");

        var errors = ContentValidator.Validate(_game.contentDirectory, [typeof(TextStyle).Assembly]).errors;

        Assert.Equal(expected, string.Join(" | ", errors.Select(e => $"{e.jsonPath}: {e.message}").Order(StringComparer.Ordinal)));
        Assert.All(errors, e => Assert.Equal("assets/Roles.json", e.file));
    }
}
