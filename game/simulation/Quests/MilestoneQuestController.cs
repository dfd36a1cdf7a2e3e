using Kestrune.Common;
using Kestrune.Common.Quests;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.Core;

/// <summary>
/// The milestone quests: one factory per era, listed by the era's number, of which only the current era's is on
/// offer. An era change takes effect on the next fill (a claim or a removal), which first takes the previous era's
/// quests off.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class MilestoneQuestController : QuestController
{
    int _currentFactoryIndex;

    [Resolve] public ErasController? erasController { get; set; }

    /// <summary>The factory now on offer.</summary>
    public int currentFactoryIndex => _currentFactoryIndex;

    public override void Populate()
    {
        int index = erasController is { } eras ? eras.currentIndex : _currentFactoryIndex;
        if (index != _currentFactoryIndex)
        {
            if (HasFactorySlot(_currentFactoryIndex)) RemoveQuests(_currentFactoryIndex);
            _currentFactoryIndex = index;
        }
        if (HasFactorySlot(index)) PopulateQuests(index, 0);
        else Log.Warning($"{name}: no milestone factory slot for era {index}; nothing is offered", this);
        RaiseStateChanged();
    }

    bool HasFactorySlot(int index) => index >= 0 && index < factoryIndex.Count;
}
