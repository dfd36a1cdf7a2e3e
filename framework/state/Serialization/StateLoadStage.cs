using Kestrune.Common.Persistence;
using Platform.Core;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// Loads the saved game state through the serializer controller, then completes. A controller given as a template
/// is copied into the scene for the load and the copy destroyed afterwards. Left empty, the stage uses the
/// controller of the loaded scenes, since a scene file can't point into another scene.
/// </summary>
public class StateLoadStage : InitializationStage
{
    public const string CompleteMessage = "State load stage complete";

    [Serialized] SerializerController? _serializer = null;

    SerializerController? _instance;
    bool _wasTemplate;

    public SerializerController? serializer => _serializer;

    protected override void OnEnter() => _ = LoadAsync();

    async Task LoadAsync()
    {
        var controller = TakeController();
        if (controller is null)
        {
            Log.Error($"{name}: no serializer controller to load the state with; starting without a saved state.", this);
        }
        else
        {
            try
            {
                await controller.LoadStateAsync();
            }
            catch (Exception e)
            {
                // Start-up goes on with whatever the failed load left (a fresh state); the controller logged its copies.
                Log.Exception(e, this);
                Log.Error($"{name}: the state load failed; starting with a fresh state.", this);
            }
        }
        if (!this.IsAlive()) return;
        Complete();
        Log.Info(CompleteMessage, this);
    }

    SerializerController? TakeController()
    {
        var source = _serializer.IsAlive() ? _serializer : Platform.Scenes.SceneManager.FindObjectOfType<SerializerController>();
        if (source is null) return null;
        _wasTemplate = Util.IsTemplate(source.sceneObject);
        _instance = _wasTemplate ? Instantiate(source) : source;
        return _instance;
    }

    protected override void OnComplete()
    {
        if (_wasTemplate && _instance.IsAlive()) Destroy(_instance.sceneObject);
        _instance = null;
    }
}
