using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Holds the eras in order and which one is current: the last one reached, else the first. Advancing ends the current
/// era and makes the next one current.
/// </summary>
public partial class ErasController : Component
{
    [Serialized] EraDefinition[] _eras = [];
    [Serialized] EraEvents _eraEvents = new();

    int _currentIndex;

    public IReadOnlyList<EraDefinition> eras => _eras;

    public EraEvents eraEvents => _eraEvents;

    /// <summary>The current era; none when the controller lists no eras.</summary>
    public EraDefinition? current => _currentIndex < _eras.Length ? _eras[_currentIndex] : null;

    public bool hasNextEra => _currentIndex + 1 < _eras.Length;

    protected override void Awake()
    {
        for (int i = 0; i < _eras.Length; i++)
        {
            if (!_eras[i].IsAlive()) throw new InvalidOperationException($"{name}: era {i} is not set");
            if (_eras[i].isReached) _currentIndex = i;
        }
        if (current is { stage: EraStage.None } first) first.stage = EraStage.Ongoing;
    }

    /// <summary>Ends the current era, makes the next one current and raises <see cref="EraEvents.onAdvancedToTheNextEra"/>.</summary>
    /// <exception cref="InvalidOperationException">The current era is the last.</exception>
    public void AdvanceToTheNextEra()
    {
        if (!hasNextEra) throw new InvalidOperationException($"{name}: {current?.name ?? "no era"} is the last era");
        _eras[_currentIndex].stage = EraStage.Over;
        _currentIndex++;
        var next = _eras[_currentIndex];
        next.stage = EraStage.Ongoing;
        _eraEvents.onAdvancedToTheNextEra.Invoke(next);
    }
}
