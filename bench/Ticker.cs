using Platform.Scenes;

namespace Velmora.Bench;

/// <summary>A component whose update does next to nothing, so a benchmark measures the dispatch around it.</summary>
public sealed class Ticker : Component
{
    public int ticks;

    protected override void Update() => ticks++;
}
