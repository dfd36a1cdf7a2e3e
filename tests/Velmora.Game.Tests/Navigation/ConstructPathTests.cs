namespace Velmora.Game.Tests.Navigation;

/// <summary>A constructed path reaches the roads renderer, which lays it once the library has computed it.</summary>
public sealed class ConstructPathTests
{
    [Fact]
    public void AConstructedPathIsLaidAsRoadOnceComputed()
    {
        using var world = new NavigationWorld().Build(["1111", "1111", "1111"]);
        world.Step();

        world.graph.ConstructPath(world.Tile(0, 1), world.Tile(3, 1));
        Assert.Empty(world.roads.renderedRoads);
        world.Step(2);

        var path = world.graph.GetPath(world.Tile(0, 1), world.Tile(3, 1)).path!;
        Assert.True(path.IsDone());
        world.Step();
        Assert.Equal(path.path!.Count, world.roads.renderedRoads.Count);
        Assert.Empty(world.warnings);
    }
}
