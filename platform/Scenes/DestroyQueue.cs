using Platform.Core;

namespace Platform.Scenes;

/// <summary>Objects flagged for destruction this frame, and destructions scheduled for a later time.</summary>
internal sealed class DestroyQueue
{
    readonly Queue<PlatformObject> _now = new();
    readonly List<(PlatformObject target, double dueTime)> _later = [];

    public void Enqueue(PlatformObject target) => _now.Enqueue(target);

    public void EnqueueDelayed(PlatformObject target, double dueTime) => _later.Add((target, dueTime));

    /// <summary>Flags the delayed ones that are due, then finishes everything flagged (including what finishing flags).</summary>
    public void Process(double now)
    {
        for (int i = 0; i < _later.Count; i++)
        {
            if (_later[i].dueTime > now) continue;
            Lifecycle.Destroy(_later[i].target);
            _later.RemoveAt(i--);
        }
        while (_now.TryDequeue(out var target)) Lifecycle.Finish(target);
    }
}
