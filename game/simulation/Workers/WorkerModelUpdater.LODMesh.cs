using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.Core;

public partial class WorkerModelUpdater
{
    /// <summary>One era's models of the worker: one per renderer, in the renderers' order.</summary>
    [Serializable]
    public sealed class LODMesh
    {
        [Serialized] public Model?[] meshes = [];
    }
}
