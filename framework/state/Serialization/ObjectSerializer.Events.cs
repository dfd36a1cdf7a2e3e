using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common.Persistence;

public partial class ObjectSerializer
{
    [Serializable]
    public class Events
    {
        [Serialized] public SceneEvent onSaveBegin = new();
        [Serialized] public SceneEvent onSaveFinished = new();
        [Serialized] public SceneEvent onLoadBegin = new();
        [Serialized] public SceneEvent onLoadFinished = new();
        // Every copy on disk was unusable; the state is as a fresh start and the copies were moved aside.
        [Serialized] public SceneEvent onLoadFailed = new();
    }
}
