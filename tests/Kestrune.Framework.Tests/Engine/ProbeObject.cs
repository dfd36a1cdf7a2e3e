using Kestrune.IncrementalEngine;

namespace Kestrune.Framework.Tests.IncrementalEngine;

/// <summary>An engine object that records what the engine does to it and can act in its hooks.</summary>
internal sealed class ProbeObject : EngineObject
{
    public readonly List<float> slices = [];
    public int starts;
    public int destroys;
    public Action<ProbeObject>? onStart;
    public Action<ProbeObject>? onUpdate;

    protected override void OnEngineStart()
    {
        starts++;
        onStart?.Invoke(this);
    }

    protected override void OnEngineUpdate(float deltaTime)
    {
        slices.Add(deltaTime);
        onUpdate?.Invoke(this);
    }

    protected override void OnEngineDestroy() => destroys++;
}
