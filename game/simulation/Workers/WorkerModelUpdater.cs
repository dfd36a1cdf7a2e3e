using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Events;
using Platform.Rendering;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>Dresses the worker for the current era: each renderer gets that era's model.</summary>
[RequireComponent(typeof(AutoResolver))]
public partial class WorkerModelUpdater : EraEventListener
{
    [Serialized] MeshRenderer?[] _meshRenderers = [];

    /// <summary>One entry per era, indexed by its value; an entry without models (the unused PrehistoricAge) changes nothing.</summary>
    [Serialized] LODMesh?[] _workerMeshes = [];

    [Serialized] SceneEvent _onWorkerModelChanged = new();
    [Serialized] SceneObjectEvent? _onWorkerModelChangedEvent = null;

    [Resolve] public ErasController? erasController { get; set; }

    public MeshRenderer?[] meshRenderers
    {
        get => _meshRenderers;
        set => _meshRenderers = value ?? [];
    }

    public LODMesh?[] workerMeshes
    {
        get => _workerMeshes;
        set => _workerMeshes = value ?? [];
    }

    public SceneEvent onWorkerModelChanged => _onWorkerModelChanged;

    protected override void Start()
    {
        base.Start();
        // No era known yet means the first one.
        UpdateWorkerModel(erasController?.current?.era ?? default, false);
    }

    protected override void OnEventTriggered(EraDefinition era)
    {
        base.OnEventTriggered(era);
        if (era is not null) UpdateWorkerModel(era.era, true);
    }

    /// <summary>Swaps in the era's models; an era beyond the table, or whose entry has no models, leaves the model as it is.</summary>
    public void UpdateWorkerModel(Era era, bool eraChanged)
    {
        int index = (int)era;
        if (index < 0 || index >= _workerMeshes.Length || _workerMeshes[index] is not { meshes.Length: > 0 } entry) return;
        for (int k = 0; k < _meshRenderers.Length; k++)
        {
            var renderer = _meshRenderers[k];
            if (!renderer.IsAlive()) continue;
            if (k < entry.meshes.Length) renderer.model = entry.meshes[k];
            else Log.Warning($"{name}: era {era} has no model for renderer {k}; it keeps its model.", this);
        }
        if (!eraChanged) return;
        if (_onWorkerModelChangedEvent.IsAlive()) _onWorkerModelChangedEvent.Invoke(sceneObject);
        _onWorkerModelChanged.Invoke();
    }
}
