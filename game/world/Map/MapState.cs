using System.Text.Json.Serialization;
using Kestrune.Common.Persistence;
using Velmora.Core;

namespace Velmora.World;

/// <summary>
/// The saved map: one <see cref="CellData"/> per discovered tile, by tile identifier, plus the generation seed and
/// the three assistant controllers' reservations.
/// </summary>
public class MapState : KeyValueState<int, CellData>
{
    /// <summary>The seed of a generated map; 0 for none.</summary>
    [JsonInclude]
    public int seed;

    [JsonInclude]
    public AssistantState explorers = new();

    [JsonInclude]
    public AssistantState architects = new();

    [JsonInclude]
    public AssistantState advisors = new();

    /// <summary>
    /// Clears the seed and the reservations with the cells: a new game keeps none of them. The assistant records
    /// are cleared in place, since their controllers may hold them.
    /// </summary>
    public override void Reset()
    {
        base.Reset();
        seed = 0;
        Clear(ref explorers);
        Clear(ref architects);
        Clear(ref advisors);
    }

    static void Clear(ref AssistantState state)
    {
        // A load may have written null over one.
        state ??= new AssistantState();
        state.ReservedAssistants = 0;
    }
}
