using Kestrune.Common;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.Core;

/// <summary>
/// The resume overlay's driver: on its first frame it has the game's simulator play the absence back, and once the
/// simulation has ended it unloads its own scene.
/// </summary>
[RequireComponent(typeof(AutoResolver))]
public class ResumeSimulation : Component
{
    Action? _onEnd;
    GameSimulator? _heard;

    [Resolve] public GameSimulator? simulator { get; set; }

    protected override void Start()
    {
        if (!simulator.IsAlive())
        {
            Log.Error($"{name}: no game simulator is running; the absence is not played back.", this);
            Close();
            return;
        }
        _heard = simulator;
        _onEnd = Close;
        simulator.events.OnSimulationEnd.AddListener(_onEnd);
        simulator.Simulate();
    }

    protected override void OnDestroy()
    {
        if (_heard.IsAlive() && _onEnd is not null) _heard.events.OnSimulationEnd.RemoveListener(_onEnd);
    }

    void Close()
    {
        if (_heard.IsAlive() && _onEnd is not null) _heard.events.OnSimulationEnd.RemoveListener(_onEnd);
        _heard = null;
        if (sceneObject.scene is { } own) SceneManager.UnloadSceneAsync(own);
    }
}
