using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.App;

/// <summary>
/// What a headless run prints of the quests: every quest controller's quests on offer when the game scene has
/// started, then each quest added and each quest completed as the controllers announce them, and at the end the
/// quests still on offer. Each line carries the description and the progress shown to the player. It only listens:
/// nothing is claimed, so the game's quests go as they would without it.
/// </summary>
/// <remarks>
/// The closing "Quest at the end: " lines use the on-offer format, so a second run on the same data folder can be
/// compared line for line with them to see that the progress was kept. They are taken when quitting begins, as the
/// quit's save is, not after the frames that wait for that save to reach the disk.
/// </remarks>
internal sealed class QuestTrace(TextWriter output)
{
    public const string OnOffer = "Quest on offer: ";
    public const string Added = "Quest added: ";
    public const string Completed = "Quest completed: ";
    public const string AtTheEnd = "Quest at the end: ";

    readonly List<QuestController> _controllers = [];
    List<string>? _atQuit;
    readonly Action<Quest> _onAdded = quest => output.WriteLine(Line(Added, quest));
    readonly Action<Quest> _onCompleted = quest => output.WriteLine(Line(Completed, quest));

    /// <summary>
    /// Prints the quests on offer and listens from here on. Called once the scene's controllers have started (their
    /// first fill is what is on offer); a controller already listened to is left as it is.
    /// </summary>
    public void Watch(IEnumerable<QuestController> controllers)
    {
        _controllers.RemoveAll(static c => !c.IsAlive());
        bool any = false;
        foreach (var controller in controllers)
        {
            if (_controllers.Contains(controller)) continue;
            _controllers.Add(controller);
            foreach (var quest in controller)
            {
                any = true;
                output.WriteLine(Line(OnOffer, quest));
            }
            controller.onQuestAdded.AddListener(_onAdded);
            controller.onQuestCompleted.AddListener(_onCompleted);
        }
        if (!any) output.WriteLine("No quest on offer.");
    }

    /// <summary>Keeps the quests on offer as they are now for <see cref="Finish"/>; the first call counts.</summary>
    public void OnQuitting() => _atQuit ??= EndLines();

    /// <summary>The quests on offer when quitting began (or now, without a quit), in the on-offer format.</summary>
    public void Finish()
    {
        foreach (var line in _atQuit ?? EndLines()) output.WriteLine(line);
    }

    List<string> EndLines()
    {
        var lines = new List<string>();
        foreach (var controller in _controllers)
            if (controller.IsAlive())
                foreach (var quest in controller) lines.Add(Line(AtTheEnd, quest));
        return lines;
    }

    public void Unwatch()
    {
        foreach (var controller in _controllers)
        {
            controller.onQuestAdded.RemoveListener(_onAdded);
            controller.onQuestCompleted.RemoveListener(_onCompleted);
        }
        _controllers.Clear();
    }

    /// <summary>The label, the description and, when the quest shows one, its progress in brackets.</summary>
    public static string Line(string label, Quest quest) =>
        quest.progressDisplay is { Length: > 0 } progress ? $"{label}{quest.description} ({progress})" : label + quest.description;
}
