using Platform.Scenes;

namespace Platform.Tests.Scenes;

/// <summary>Writes every lifecycle call to the journal as "Call Object.Type".</summary>
public class Recorder : Component
{
    public bool recordUpdates = true;

    string Id => $"{name}.{GetType().Name}";

    protected override void Awake() => Journal.Add($"Awake {Id}");
    protected override void OnEnable() => Journal.Add($"OnEnable {Id}");
    protected override void Start() => Journal.Add($"Start {Id}");
    protected override void Update() { if (recordUpdates) Journal.Add($"Update {Id}"); }
    protected override void LateUpdate() { if (recordUpdates) Journal.Add($"LateUpdate {Id}"); }
    protected override void OnDisable() => Journal.Add($"OnDisable {Id}");
    protected override void OnDestroy() => Journal.Add($"OnDestroy {Id}");
}

[ExecutionOrder(-100)]
public class EarlyRecorder : Recorder { }

[ExecutionOrder(100)]
public class LateRecorder : Recorder { }

/// <summary>Inherits the late class but states its own.</summary>
[ExecutionOrder(-200)]
public class EarliestRecorder : LateRecorder { }

/// <summary>Creates another object with a recorder while it wakes.</summary>
public class SpawningRecorder : Recorder
{
    protected override void Awake()
    {
        base.Awake();
        new SceneObject("Spawned").AddComponent<Recorder>();
    }
}
