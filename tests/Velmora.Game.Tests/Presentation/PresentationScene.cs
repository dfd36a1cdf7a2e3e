using Platform.Core;
using Platform.Scenes;

namespace Velmora.Game.Tests.Presentation;

/// <summary>A game world that records what is logged, for the presentation helpers' tests.</summary>
internal sealed class PresentationScene : IDisposable
{
    readonly List<LogEntry> _log = [];

    public PresentationScene()
    {
        Log.messageLogged += Record;
    }

    public GameWorld world { get; } = new();

    public IEnumerable<string> Logged(LogLevel level) => _log.Where(e => e.level == level).Select(e => e.message);

    public void RunFrames(int count) => world.host.RunFrames(count);

    /// <summary>A live object with the component, its fields set by <paramref name="setUp"/> before it wakes.</summary>
    public T Spawn<T>(Action<T>? setUp = null, string name = "Helper") where T : Component
    {
        var dormant = SceneObject.CreateDormant(name);
        var component = dormant.AddComponent<T>();
        setUp?.Invoke(component);
        var live = PlatformObject.Instantiate(dormant);
        live.name = name;
        return live.GetComponent<T>()!;
    }

    void Record(LogEntry entry) => _log.Add(entry);

    public void Dispose()
    {
        Log.messageLogged -= Record;
        world.Dispose();
    }
}
