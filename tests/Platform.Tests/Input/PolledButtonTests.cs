using Platform.Input;

namespace Platform.Tests.Input;

public sealed class PolledButtonTests
{
    // Frames: "D" or "U" as the game sees the button, "*" when the frame shows a change read at an earlier poll.
    [Theory]
    [InlineData("U Dp D Ur U", "U D D U U")]
    [InlineData("D D U", "D D U")] // a backend that gives only the level
    [InlineData("Upr U U", "D U* U")] // a tap between two polls
    [InlineData("Ur U U", "D U* U")] // an edge the level does not account for was a round trip
    [InlineData("Upr Dp D D", "D U* D* D")] // a tap, then a press held from the next poll
    [InlineData("Dp Drp D Ur U", "D U D* U U")] // the second tap of a double tap, while the button stays down
    [InlineData("Dpr D D D", "D U* D* D")] // press, release and press again between two polls
    [InlineData("Dp Upr U U U", "D U D* U* U")] // release, press and release again between two polls
    [InlineData("Upr Upr Upr Upr U U U", "D U* D* U* D* U* U")] // taps faster than frames: the lag stays bounded
    public void EachFrameShowsAtMostOneChangeAndNoneIsLost(string polls, string frames)
    {
        var button = new PolledButton();
        var seen = PollReadings.Parse(polls).Select(reading =>
        {
            button.Poll(reading);
            return (button.isDown ? "D" : "U") + (button.showsCarriedChange ? "*" : "");
        });

        Assert.Equal(frames, string.Join(' ', seen));
    }
}
