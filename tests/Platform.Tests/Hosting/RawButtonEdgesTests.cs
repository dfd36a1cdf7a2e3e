using Platform.Hosting.Desktop;
using Platform.Input;
using Platform.Tests.Input;

namespace Platform.Tests.Hosting;

public sealed class RawButtonEdgesTests
{
    // Polls of raw events, one word each ("-" for none): "p" a press the window takes, "o" a press it does not
    // (unfocused, or the pointer outside), "r" a release. Readings are written as in PollReadings.
    [Theory]
    [InlineData("pr -", "Upr U")] // a tap inside one poll is a round trip, and only once
    [InlineData("p - r", "Dp D Ur")]
    [InlineData("prp r", "Dpr Ur")] // press, release and press again inside one poll
    [InlineData("o r p", "U U Dp")] // a press outside is not ours, nor is its release
    [InlineData("p o r", "Dp D Ur")] // a release ends our press wherever the pointer is by then
    [InlineData("p p r r", "Dp D Ur U")] // a second device pressing the held button adds nothing
    public void ReadingsFollowThePressesTheWindowTook(string polls, string readings)
    {
        var edges = new RawButtonEdges();
        var expected = PollReadings.Parse(readings);

        var seen = polls.Split(' ').Select(poll =>
        {
            foreach (char e in poll)
            {
                if (e == 'r') edges.Release(MouseButton.Left);
                else if (e is 'p' or 'o') edges.Press(MouseButton.Left, windowTakesIt: e == 'p');
            }
            return edges.Read(MouseButton.Left);
        });

        Assert.Equal(expected, seen);
    }

    [Fact]
    public void ButtonsAreCountedApart()
    {
        var edges = new RawButtonEdges();
        edges.Press(MouseButton.Right, windowTakesIt: true);
        edges.Release(MouseButton.Left);

        Assert.Equal(new ButtonReading(false, false, false), edges.Read(MouseButton.Left));
        Assert.Equal(new ButtonReading(true, true, false), edges.Read(MouseButton.Right));
        Assert.Equal(new ButtonReading(false, false, false), edges.Read(MouseButton.Middle));
    }

    [Theory]
    [InlineData(1, MouseButton.Left)]
    [InlineData(2, MouseButton.Middle)]
    [InlineData(3, MouseButton.Right)]
    [InlineData(0, null)]
    [InlineData(4, null)] // the wheel's steps
    [InlineData(7, null)]
    [InlineData(8, null)] // side buttons
    public void WindowSystemButtonNumbersMapToTheGamesButtons(int number, MouseButton? button) =>
        Assert.Equal(button, RawButtonEdges.ButtonOf(number));
}
