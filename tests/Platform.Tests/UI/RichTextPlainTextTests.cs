/*
 * Checks RichTextPlainText.Strip, which turns rich text into plain text by putting a sprite's name
 * in place of its tag, a newline in place of br, and nothing in place of styling tags.
 */
using Platform.UI;

namespace Platform.Tests.UI;

public sealed class RichTextPlainTextTests
{
    /// <summary>
    /// Null gives an empty string, a sprite with only an index leaves nothing, and a "&lt;" that
    /// starts no tag stays, as in "1 &lt; 2".
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData(null, "")]
    [InlineData("Wood", "Wood")]
    [InlineData("<sprite name=Wood>", "Wood")]
    [InlineData("<sprite name=\"Wood\">", "Wood")]
    [InlineData("+50% <sprite name=\"Wood\" tint=1> production", "+50% Wood production")]
    [InlineData("<sprite=\"Icons\" index=3 name=Gold color=#FF0000>", "Gold")]
    [InlineData("<SPRITE NAME=Gold/>", "Gold")]
    [InlineData("<sprite index=3>", "")]
    [InlineData("land bonus:<br>more", "land bonus:\nmore")]
    [InlineData("a<br/>b<BR>c", "a\nb\nc")]
    [InlineData("<style=Highlight>land <b>bonus</b></style>:<br><style=Important><size=120%>+50%</size></style>!", "land bonus:\n+50%!")]
    [InlineData("1 < 2", "1 < 2")]
    [InlineData("x<", "x<")]
    [InlineData("1 < 2 <b>yes</b>", "1 < 2 yes")]
    [InlineData("<b>open", "open")]
    public void TagsGiveWayToWhatTheyShow(string? rich, string plain) => Assert.Equal(plain, RichTextPlainText.Strip(rich));
}
