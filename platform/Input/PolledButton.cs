namespace Platform.Input;

/// <summary>
/// One button of a backend that is read once a frame, as the game should see it: at most one change per frame,
/// so a press and release that both fell between two polls (a touchpad tap) still show as a press in one frame
/// and a release in the next, and a release and press between two polls while the button stays down (the second
/// tap of a fast double tap) show as a release and then a press. Changes that could not be shown yet wait for the
/// following frames.
/// </summary>
internal sealed class PolledButton
{
    // Three changes can fall between two polls (press, release, press again); more waiting than that would only
    // make the button lag, so a quicker press and release on top is dropped and the level still ends right.
    const int MaxWaitingChanges = 3;

    bool _lastReadDown;
    int _waitingChanges;

    /// <summary>Whether the game sees the button down this frame.</summary>
    public bool isDown { get; private set; }

    /// <summary>
    /// This frame's change was read at an earlier poll: it happened before the pointer moved to where it is now,
    /// so the pointer should stay where the game last saw it.
    /// </summary>
    public bool showsCarriedChange { get; private set; }

    public void Poll(ButtonReading reading)
    {
        bool carried = _waitingChanges > 0;
        int changes = ChangesSinceLastPoll(reading);
        for (int i = 0; i < changes; i++) AddChange();
        _lastReadDown = reading.down;

        showsCarriedChange = carried;
        if (_waitingChanges == 0) return;
        _waitingChanges--;
        isDown = !isDown;
    }

    // The level tells whether an odd number of changes happened; an edge that the level does not account for
    // means the button went there and back as well (an edge against the level can only be a round trip).
    int ChangesSinceLastPoll(ButtonReading reading)
    {
        bool awayEdge = _lastReadDown ? reading.released : reading.pressed;
        bool backEdge = _lastReadDown ? reading.pressed : reading.released;
        if (reading.down != _lastReadDown) return backEdge ? 3 : 1;
        return awayEdge || backEdge ? 2 : 0;
    }

    // Changes alternate, so the waiting ones are told by their count alone; when full, the newest waiting change
    // and this one cancel out.
    void AddChange()
    {
        if (_waitingChanges == MaxWaitingChanges) _waitingChanges--;
        else _waitingChanges++;
    }
}
