using Platform.Hosting.Desktop;

namespace Platform.Tests.Hosting;

public sealed class WindowSizeTests
{
    [Theory]
    // Screens that hold the portrait window keep it as designed.
    [InlineData(540, 960, 1920, 1080, 540, 960)]
    [InlineData(540, 960, 2560, 1440, 540, 960)]
    // A laptop screen and the CI's virtual screen: shrunk to 90% of the height, at the same aspect.
    [InlineData(540, 960, 1366, 768, 388, 691)]
    [InlineData(540, 960, 1280, 768, 388, 691)]
    [InlineData(540, 960, 1280, 1024, 518, 921)]
    // A screen turned on its side is bound by its width.
    [InlineData(540, 960, 500, 1920, 450, 800)]
    [InlineData(1000, 400, 800, 600, 720, 288)]
    // A monitor that reports no size leaves the window as wanted.
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(540, 960, 1280, -1, 540, 960)]
    // A tiny screen still gets a window of at least one pixel a side.
    [InlineData(540, 960, 1, 1, 1, 1)]
    public void FitsTheWantedSizeToTheMonitor(int wantedWidth, int wantedHeight, int monitorWidth, int monitorHeight, int width, int height)
    {
        Assert.Equal((width, height), WindowSize.Fit(wantedWidth, wantedHeight, monitorWidth, monitorHeight));
    }

    [Theory]
    [InlineData(0, 960)]
    [InlineData(540, -1)]
    public void RefusesAWantedSizeThatIsNotPositive(int wantedWidth, int wantedHeight)
    {
        Assert.Throws<ArgumentOutOfRangeException>(() => WindowSize.Fit(wantedWidth, wantedHeight, 1920, 1080));
    }
}
