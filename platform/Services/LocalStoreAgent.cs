using Platform.Core;
using Platform.Scenes;

namespace Platform.Services;

/// <summary>
/// Runs the local store's answers on the main thread one frame after they were asked, so no callback ever comes
/// inside the call that caused it. Lives on a scene object of its own that survives scene loads.
/// </summary>
public sealed class LocalStoreAgent : Component
{
    readonly List<(int frame, Action action)> _queue = [];

    public int waiting => _queue.Count;

    internal static LocalStoreAgent Create()
    {
        var obj = new SceneObject("Local Store");
        SceneManager.DontDestroyOnLoad(obj);
        return obj.AddComponent<LocalStoreAgent>();
    }

    internal void Schedule(Action action) => _queue.Add((Time.frameCount, action));

    protected override void Update()
    {
        // Taken out first: an action may schedule more, which wait for the next frame.
        int now = Time.frameCount;
        int due = 0;
        while (due < _queue.Count && _queue[due].frame < now) due++;
        if (due == 0) return;
        var actions = _queue.GetRange(0, due);
        _queue.RemoveRange(0, due);
        foreach (var (_, action) in actions)
        {
            try { action(); }
            catch (Exception e) { Log.Exception(e, this); }
        }
    }
}
