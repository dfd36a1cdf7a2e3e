namespace Platform.Scenes;

/// <summary>Components enabled for the first time, waiting for their Start before the next updates.</summary>
internal sealed class StartQueue
{
    List<Component> _pending = [];
    List<Component> _running = [];

    public int count => _pending.Count;

    public void Add(Component component)
    {
        if (component.pendingStart) return;
        component.pendingStart = true;
        _pending.Add(component);
    }

    public void Remove(Component component)
    {
        if (!component.pendingStart) return;
        component.pendingStart = false;
        _pending.Remove(component);
    }

    /// <summary>Starts everything pending, class by class then in scene order, including components enabled meanwhile.</summary>
    public void RunAll()
    {
        while (_pending.Count > 0)
        {
            (_running, _pending) = (_pending, _running);
            _running.Sort(static (a, b) =>
            {
                int c = a.info.executionOrder.CompareTo(b.info.executionOrder);
                return c != 0 ? c : a.sequence.CompareTo(b.sequence);
            });
            foreach (var component in _running)
                if (component.pendingStart) Lifecycle.RunStart(component);
            _running.Clear();
        }
    }
}
