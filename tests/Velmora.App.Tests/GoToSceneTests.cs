/*
 * Boots the shipped game scene, waits until its buildings stand, then asks a hand-built go-to
 * listener which building makes fish and where one stands. The registry and map it searches are
 * the running game's own assets.
 */
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;
using Velmora.Core;
using Velmora.World;

namespace Velmora.App.Tests;

/// <summary>The go-to objectives over the shipped game's map and buildings.</summary>
public sealed class GoToSceneTests
{
    [Fact]
    public void WithTheShippedRegistryAFishObjectiveFindsTheFisherman()
    {
        using var game = new ShippedGame("Game");
        // The tile lookup at the end needs a fisherman already on the map, so the test first waits
        // for five production buildings.
        Assert.True(game.host.RunUntil(() => SceneManager.FindObjectsOfType<ProductionBuilding>().Length >= 5, 6000),
            string.Join("\n", game.problems));
        var assets = game.host.loop.assets;
        var registry = assets.Get<BuildingRegistry>("BuildingRegistry");
        Assert.Null(registry.buildingConfigs[0].productionConfig); // the town hall, listed first, makes nothing
        var obj = new SceneObject("GoToFish");
        // Inactive until both fields are set, so the listener first becomes active with its
        // registry and map in place.
        obj.SetActive(false);
        var listener = obj.AddComponent<GoToResource>();
        var plan = FieldPlan.For(typeof(GoToResource));
        plan.Find("_buildingsRegistry")!.SetValue(listener, registry);
        plan.Find("_map")!.SetValue(listener, assets.Get<Map>("Map"));
        obj.SetActive(true);

        var type = listener.FindBuildingType(assets.Get<ResourceConfig>("Fish"));

        Assert.Equal(BuildingType.Fisherman, type);
        Assert.Equal(BuildingType.Fisherman, listener.FindOccupiedTile(BuildingType.Fisherman)?.buildingType);
    }
}
