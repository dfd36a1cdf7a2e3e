/*
 * Spawns an eras controller and a milestone quest controller on one object and follows the offered
 * quests through a change of era. Content is generated as JSON, with each quest's description
 * equal to its name so that the offer can be read back as text. Advancing the era leaves the offer
 * alone; claiming a quest causes the next fill, which moves to the new era's factory.
 */
using Kestrune.Common.Quests;
using Velmora.Core;
using Velmora.Game.Tests.Eras;
using Velmora.Game.Tests.Tiles;

namespace Velmora.Game.Tests.Quests;

/// <summary>The milestone quests on offer as the eras pass: only the current era's factory fills.</summary>
public sealed class MilestoneQuestControllerTests
{
    /// <summary>
    /// The identifier is the first character of id repeated 32 times, so ids must differ in that
    /// character, across factories as well: "12" and "13" would collide.
    /// </summary>
    static (string, string) Definition(string name, string id) => ($"{name}.json", $$"""
        { "$type": "Kestrune.Common.Quests.QuestDefinition", "$name": "{{name}}", "_identifier": "{{new string(id[0], 32)}}", "_maxLevel": 2,
          "_context": { "activity": 0, "subject": { "$asset": "Wood" } },
          "_target": { "_baseValue": 5, "_scaleStep": 1, "_scalingType": "Linear" }, "_description": { "default": "{{name}}" } }
        """);

    /// <summary>
    /// Two quests are populated at a time, so a factory listing three definitions offers only two
    /// of them.
    /// </summary>
    static (string, string) Factory(string name, string id, params string[] definitions) => ($"{name}.json", $$"""
        { "$type": "Kestrune.Common.Quests.QuestFactory", "$name": "{{name}}", "_identifier": "{{new string(id[0], 32)}}", "NumberToPopulate": 2,
          "_quests": [ {{string.Join(", ", definitions.Select(d => $$"""{ "$asset": "{{d}}" }"""))}} ] }
        """);

    [Fact]
    public void AfterANewEraTheNextFillReplacesThePreviousErasQuestsByTheNewOnes()
    {
        using var world = new TileWorld();
        // Prehistoric fills slot 0 so that StoneQuests and BronzeQuests land on 1 and 2, the
        // values of their eras.
        world.Template("Eras", """
            { "name": "Eras", "components": [
                { "$type": "Velmora.Core.MilestoneQuestController", "_questFactories": [ { "$asset": "Prehistoric" }, { "$asset": "StoneQuests" }, { "$asset": "BronzeQuests" } ] },
                { "$type": "Velmora.Core.ErasController", "_eras": [ { "$asset": "Stone" }, { "$asset": "Bronze" } ],
                  "_milestonesController": { "$ref": "Eras", "$component": "Velmora.Core.MilestoneQuestController" } } ] }
            """);
        world.Load([("Wood.json", """{ "$type": "Velmora.Core.ResourceConfig", "$name": "Wood" }"""),
            Definition("Stone1", "1"), Definition("Stone2", "2"), Definition("Stone3", "3"), Definition("Bronze1", "4"), Definition("Bronze2", "5"),
            Factory("Prehistoric", "a"), Factory("StoneQuests", "b", "Stone1", "Stone2", "Stone3"), Factory("BronzeQuests", "c", "Bronze1", "Bronze2"),
            .. LinkedEras.Assets(("Stone", "StoneAge", "71"), ("Bronze", "BronzeAge", "72"))]);
        // Capturing starts before the spawn, so errors from start-up also reach the final check.
        var errors = world.CaptureErrors();
        var obj = world.Spawn("Eras");
        var milestones = obj.GetComponent<MilestoneQuestController>()!;
        var eras = obj.GetComponent<ErasController>()!;
        // The template links only the eras controller to the milestones; the link back is set
        // here, before the first frame runs.
        milestones.erasController = eras;
        world.game.host.RunFrame();
        string Offered() => $"{milestones.currentFactoryIndex}: {string.Join(", ", milestones.quests.Select(q => q.description))}";
        Assert.Equal("1: Stone1, Stone2", Offered());

        eras.AdvanceEra();
        Assert.Equal(2, eras.currentIndex);
        Assert.Equal("1: Stone1, Stone2", Offered()); // the era change alone changes nothing

        milestones.Claim(milestones.quests[0]);

        // One claim replaces both Stone quests, including the one that was not claimed.
        Assert.Equal("2: Bronze1, Bronze2", Offered());
        Assert.Empty(errors);
    }
}
