using Velmora.Core;

namespace Velmora.Game.Tests.Eras;

/// <summary>
/// Era assets linked in the given order, each with one chapter of one claim ("{name}Chapter"), so a test can pass
/// an era with a single claim before entering the next.
/// </summary>
internal static class LinkedEras
{
    public static (string file, string json)[] Assets(params (string name, string era, string id)[] eras)
    {
        var files = new List<(string, string)>();
        for (int i = 0; i < eras.Length; i++)
        {
            var (name, era, id) = eras[i];
            string previous = i > 0 ? $$""", "_previousEra": { "$asset": "{{eras[i - 1].name}}" }""" : "";
            string next = i + 1 < eras.Length ? $$""", "_nextEra": { "$asset": "{{eras[i + 1].name}}" }""" : "";
            files.Add(($"{name}.json", $$"""
                { "$type": "Velmora.Core.EraDefinition", "$name": "{{name}}", "_identifier": "{{id}}", "_era": "{{era}}",
                  "_chapters": [ { "$asset": "{{name}}Chapter" } ]{{previous}}{{next}} }
                """));
            files.Add(($"{name}Chapter.json", $$"""
                { "$type": "Velmora.Core.EraChapter", "$name": "{{name}}Chapter", "_identifier": "{{id}}-chapter", "_target": 1 }
                """));
        }
        return [.. files];
    }

    /// <summary>Claims until the current era's chapters are all complete.</summary>
    public static void CompleteCurrentEra(this ErasController eras)
    {
        while (eras.current is { isComplete: false }) eras.OnMilestoneQuestClaimed(null);
    }

    /// <summary>Completes the current era, then enters the next.</summary>
    public static void AdvanceEra(this ErasController eras)
    {
        eras.CompleteCurrentEra();
        eras.EndCurrentEra();
    }
}
