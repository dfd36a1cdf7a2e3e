namespace Kestrune.Common.Quests;

public partial class QuestController
{
    // Positions in the live list held while the list may change under them: a walk's last visited quest, or the
    // quest just before a slot to fill. Every insertion and removal shifts them, so a listener that claims or
    // removes quests mid-walk makes the walk neither skip a quest nor run past the end. The array only grows when
    // walks nest deeper than before, so a report allocates nothing.
    int[] _cursors = new int[4];
    int _cursorCount;

    int PushCursor(int position)
    {
        if (_cursorCount == _cursors.Length) Array.Resize(ref _cursors, _cursors.Length * 2);
        _cursors[_cursorCount] = position;
        return _cursorCount++;
    }

    void PopCursor() => _cursorCount--;

    void InsertLive(int index, Quest quest)
    {
        _quests.Insert(index, quest);
        for (int i = 0; i < _cursorCount; i++)
            if (index <= _cursors[i]) _cursors[i]++;
    }

    void RemoveLiveAt(int index)
    {
        _quests.RemoveAt(index);
        for (int i = 0; i < _cursorCount; i++)
            if (index <= _cursors[i]) _cursors[i]--;
    }
}
