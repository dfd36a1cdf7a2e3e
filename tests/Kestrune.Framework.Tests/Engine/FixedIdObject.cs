using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

/// <summary>An engine object that reports an identifier of its own choosing.</summary>
internal sealed class FixedIdObject(long id) : IEngineObject
{
    public int updates;

    public long instanceId => id;

    public string name => $"Fixed[{id}]";

    public bool isDestroyed { get; private set; }

    public void EngineStart() { }

    public void EngineUpdate() => updates++;

    public void Destroy()
    {
        Engine.instance.UnregisterInstance(this);
        isDestroyed = true;
    }
}
