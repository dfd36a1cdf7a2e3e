/*
 * Tests how an era's stage shapes its display text and its permission to start a wonder. The
 * constructor loads the assets into a new GameWorld for each test, so stages entered and levels
 * set in one test don't reach another. The tests then move an era on with EnterStage, or the
 * wonder's plan with SetLevel, and read the era again.
 */
using Velmora.Core;

namespace Velmora.Game.Tests.Eras;

/// <summary>
/// An era's text and wonder choice: Bronze introduces the Colossus (one instance), Dawn is prehistoric and has no
/// wonders, and the text styles are the default roles.
/// </summary>
public sealed class EraDefinitionTests : IDisposable
{
    readonly GameWorld _world = new();

    public EraDefinitionTests() => _world.LoadAssets(
        ("Styles.json", """{ "$type": "Kestrune.UI.TextStyle", "$name": "Styles" }"""),
        ("Colossus.json", """
            { "$type": "Velmora.Core.BuildingConfig", "$name": "Colossus", "_identifier": "b0000000000000000000000000000001",
              "type": "Wonder", "constructionPlan": { "$asset": "ColossusPlan" } }
            """),
        ("ColossusPlan.json", """
            { "$type": "Velmora.Core.ConstructionPlan", "$name": "ColossusPlan", "_identifier": "b0000000000000000000000000000002",
              "building": { "$asset": "Colossus" }, "_maxInstances": 1 }
            """),
        ("Bronze.json", """
            { "$type": "Velmora.Core.EraDefinition", "$name": "Bronze", "_identifier": "b0000000000000000000000000000003",
              "_era": "BronzeAge", "_eraName": { "default": "Bronze Age" }, "_buildings": [ { "$asset": "Colossus" } ] }
            """),
        ("Dawn.json", """
            { "$type": "Velmora.Core.EraDefinition", "$name": "Dawn", "_identifier": "b0000000000000000000000000000004",
              "_era": "PrehistoricAge", "_eraName": { "default": "Dawn" } }
            """));

    public void Dispose() => _world.Dispose();

    EraDefinition Era(string name) => _world.Get<EraDefinition>(name);

    [Theory]
    [InlineData("Bronze", EraStage.None, "<style=Warning>Bronze Age</style>")]
    [InlineData("Bronze", EraStage.Ongoing, "<style=Warning>Bronze Age</style> <style=Normal>(Ongoing)</style>")]
    [InlineData("Bronze", EraStage.Over, "<style=Warning>Bronze Age</style> <style=Disabled>(Over)</style>")]
    [InlineData("Dawn", EraStage.Over, "<style=Warning>Dawn</style>")]
    public void TheEraTextNamesTheStageOnceReached(string name, EraStage stage, string text)
    {
        var era = Era(name);
        // Stages are entered in order up to the wanted one: None enters nothing, and Over passes
        // through Ongoing first.
        for (var s = EraStage.Ongoing; s <= stage; s++) era.EnterStage(s);

        Assert.Equal(text, era.ToString());
    }

    /// <summary>
    /// Bronze is asked three times: before any stage (no), once Ongoing (yes), and after its one
    /// wonder reaches level 1 (no). Dawn is allowed without entering a stage.
    /// </summary>
    [Fact]
    public void AWonderMayBeStartedOnlyWhileTheEraIsOngoingAndNoneOfItsWondersIsBuilt()
    {
        var bronze = Era("Bronze");
        var plan = _world.Get<ConstructionPlan>("ColossusPlan");
        // Bronze lists just the Colossus building; the plan expected here is the one that building
        // names as its constructionPlan.
        Assert.Equal([plan], bronze.worldWonders);
        Assert.False(bronze.CanStartWonderConstruction());

        bronze.EnterStage(EraStage.Ongoing);
        Assert.True(bronze.CanStartWonderConstruction());

        plan.SetLevel(1);
        Assert.False(bronze.CanStartWonderConstruction());
        Assert.True(Era("Dawn").CanStartWonderConstruction()); // prehistoric, whatever its wonders
    }
}
