using Kestrune.Common;
using Kestrune.Common.Events;
using Platform.Core;
using Platform.Scenes;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// Dresses a character model in the chosen ethnicity: while enabled it watches the shared choice and puts the chosen
/// appearance's material into the listed slot of each listed renderer, leaving their other slots as they are.
/// </summary>
public partial class CharacterAppearance : Component
{
    /// <summary>One entry per ethnicity, indexed by its value.</summary>
    [Serialized] AppearanceData[] _appearances = [];

    [Serialized] IntegerProperty? _selectedEthnicity = null;

    Callback<int>? _onSelected;
    IntegerProperty? _watched;

    public IReadOnlyList<AppearanceData> appearances => _appearances ?? [];

    public IntegerProperty? selectedEthnicity
    {
        get => _selectedEthnicity;
        set => _selectedEthnicity = value;
    }

    /// <summary>The shared choice's value; 0 without one.</summary>
    public int appearanceIndex => _selectedEthnicity.IsAlive() ? _selectedEthnicity.value : 0;

    public int appearancesCount => _appearances?.Length ?? 0;

    /// <summary>Replaces the designer's table; tests and generated characters use it.</summary>
    public void SetAppearances(AppearanceData[] appearances) => _appearances = appearances ?? [];

    /// <summary>
    /// Puts appearance <paramref name="index"/>'s material into each listed renderer's slot. An index outside the
    /// table (a damaged save, a screen offering more than this model has) is ignored with a warning, and a slot the
    /// renderer does not have is skipped with one.
    /// </summary>
    public void SetAppearance(int index)
    {
        if ((uint)index >= (uint)appearancesCount)
        {
            Log.Warning($"{name}: appearance {index} is outside 0 to {appearancesCount - 1}; the model keeps its look.", this);
            return;
        }
        var appearance = _appearances[index];
        foreach (var info in appearance.renderers ?? [])
        {
            var renderer = info.renderer;
            if (!renderer.IsAlive()) continue;
            var slots = renderer.sharedMaterials;
            if ((uint)info.materialIndex >= (uint)slots.Length)
            {
                Log.Warning($"{name}: renderer {renderer.name} has {slots.Length} material slot(s); slot {info.materialIndex} of appearance {index} is skipped.", this);
                continue;
            }
            slots[info.materialIndex] = appearance.material;
            renderer.sharedMaterials = slots;
        }
    }

    protected override void OnEnable()
    {
        if (!_selectedEthnicity.IsAlive()) return;
        _onSelected ??= SetAppearance;
        _watched = _selectedEthnicity;
        _watched.RegisterListener(_onSelected);
        SetAppearance(_watched.value);
    }

    protected override void OnDisable()
    {
        if (_watched is null) return;
        _watched.UnregisterListener(_onSelected!);
        _watched = null;
    }
}
