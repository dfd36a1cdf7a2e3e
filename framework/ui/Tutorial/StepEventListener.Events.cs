using Platform.Events;
using Platform.Serialization;

namespace Kestrune.UI;

public partial class StepEventListener
{
    /// <summary>What a step listener answers: its step entered, its step done.</summary>
    [Serializable]
    public sealed class Events
    {
        [Serialized] public SceneEvent<StepEvent> onStepEnter = new();
        [Serialized] public SceneEvent<StepEvent> onStepDone = new();
    }
}
