/*
 * Builds a tiny content folder on disk, runs the content validator over it and compares the
 * messages that mention _questFactories with those a case expects. A case names the controller
 * type to put in the scene and its factory list, which is turned into JSON references and nulls.
 * The rule ties a slot's index to an era's value, not to the era's place in its list, so with
 * Stone at 1 and Bronze at 2 slot 0 belongs to neither and may be empty.
 */
using Platform.Serialization;
using Velmora.Core;

namespace Velmora.Game.Tests.Quests;

/// <summary>
/// The eras controller lists Stone (StoneAge, 1) then Bronze (BronzeAge, 2); the quest controller beside it lists
/// the factories each case names ("-" leaves a slot empty).
/// </summary>
public sealed class MilestoneQuestContentRuleTests
{
    const string Milestones = "Velmora.Core.MilestoneQuestController";
    /// <summary>
    /// Opens each expected message: scene file, object path and component, in the format built at
    /// the end of the test. Renaming an object in the scene below means changing this too.
    /// </summary>
    const string Prefix = "scenes/Game.scene.json /Game/Milestones: component Velmora.Core.MilestoneQuestController: ";

    /// <summary>
    /// A row with no strings after the factory list expects no messages, since params then passes
    /// an empty array.
    /// </summary>
    [Theory]
    [InlineData(Milestones, "None,Stone,Bronze")]
    [InlineData(Milestones, "-,Stone,Bronze")]
    [InlineData(Milestones, "None,Stone", Prefix + "no factory at _questFactories/2, the value of era \"Bronze\" (BronzeAge), so nothing is offered in that era")]
    [InlineData(Milestones, "None,-,Bronze", Prefix + "no factory at _questFactories/1, the value of era \"Stone\" (StoneAge), so nothing is offered in that era")]
    // Listed in the eras' order but not at their values: the factory at 1 would be offered in the Bronze Age.
    [InlineData(Milestones, "Stone,Bronze", Prefix + "no factory at _questFactories/2, the value of era \"Bronze\" (BronzeAge), so nothing is offered in that era")]
    [InlineData(Milestones, "",
        Prefix + "no factory at _questFactories/1, the value of era \"Stone\" (StoneAge), so nothing is offered in that era",
        Prefix + "no factory at _questFactories/2, the value of era \"Bronze\" (BronzeAge), so nothing is offered in that era")]
    // A plain quest controller does not follow the eras.
    [InlineData("Kestrune.Common.Quests.QuestController", "Stone")]
    public void TheMilestoneControllerHasAFactoryAtEachListedErasValue(string controllerType, string factories, params string[] expected)
    {
        using var world = new GameWorld();
        void Write(string file, string json)
        {
            // Files may sit in nested folders such as assets/quests, so the folder is created
            // before the write.
            var path = Path.Combine(world.contentDirectory, file);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            File.WriteAllText(path, json);
        }
        Write("assets/Stone.json", """{ "$type": "Velmora.Core.EraDefinition", "$name": "Stone", "_identifier": "e-stone", "_era": "StoneAge", "_nextEra": { "$asset": "Bronze" } }""");
        Write("assets/Bronze.json", """{ "$type": "Velmora.Core.EraDefinition", "$name": "Bronze", "_identifier": "e-bronze", "_era": "BronzeAge", "_previousEra": { "$asset": "Stone" } }""");
        foreach (var name in new[] { "None", "Stone", "Bronze" })
            Write($"assets/quests/{name}Quests.json", $$"""{ "$type": "Kestrune.Common.Quests.QuestFactory", "$name": "{{name}}Quests", "_identifier": "q-{{name}}" }""");
        // "None,-,Bronze" becomes a reference, null and a reference. An empty string gives an
        // empty list, because the single empty piece is dropped; that is why an empty slot needs
        // the "-".
        var list = string.Join(", ", factories.Split(',', StringSplitOptions.RemoveEmptyEntries).Select(f => f == "-" ? "null" : $$"""{ "$asset": "{{f}}Quests" }"""));
        Write("scenes/Game.scene.json", $$"""
            { "objects": [ { "name": "Game", "children": [
              { "name": "Eras", "components": [ { "$type": "Velmora.Core.ErasController", "_eras": [ { "$asset": "Stone" }, { "$asset": "Bronze" } ] } ] },
              { "name": "Milestones", "components": [ { "$type": "{{controllerType}}", "_questFactories": [ {{list}} ] } ] } ] } ] }
            """);

        // Only factory messages are kept, so anything else the validator reports about this
        // minimal content cannot affect a case.
        var errors = ContentValidator.Validate(world.contentDirectory, [typeof(EraDefinition).Assembly, typeof(Kestrune.Common.Util).Assembly]).errors
            .Where(e => e.message.Contains("_questFactories", StringComparison.Ordinal)).Select(e => $"{e.file} {e.jsonPath}: {e.message}");

        // The comparison is ordered: with both slots missing, Stone's message must come before
        // Bronze's.
        Assert.Equal(expected, errors);
    }
}
