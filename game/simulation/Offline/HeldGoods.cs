using Kestrune.Common.Economy;
using Platform.Core;
using Platform.Scenes;

namespace Velmora.Core;

/// <summary>
/// The goods between the bank and their use: loads on the carriers' backs and what the buildings they serve hold in
/// their storages and input stores, per resource. The bank sees a carrier's load only when it arrives, a whole load at a
/// time; the change of these goods over a recording is the part of the flow the arrivals have not shown yet (or
/// showed early), so counting it turns a few lumpy arrivals into the flow that fed them.
/// </summary>
public static class HeldGoods
{
    /// <summary>
    /// The load a carrier's state carries, counted as the resource it is worth: on its way out to a sink, or home
    /// from a provider. None in the other states, whose amounts are asked for or still to pay, not carried.
    /// </summary>
    public static currency? Load(ResourceTransporter.State state)
    {
        ArgumentNullException.ThrowIfNull(state);
        return state switch
        {
            ResourceTransporter.TakeTo takeTo => ResourceTransporter.GetAbsoluteValue(takeTo.load),
            ResourceTransporter.GoBack { amount: { } cargo } => ResourceTransporter.GetAbsoluteValue(cargo),
            _ => null,
        };
    }

    /// <summary>The carriers' loads and the buildings' inputs and stored output, summed per resource.</summary>
    public static Dictionary<CurrencyType, double> Count(IEnumerable<ResourceTransporter.State> carriers, IEnumerable<ResourceConsumer> buildings)
    {
        var held = new Dictionary<CurrencyType, double>();
        foreach (var carrier in carriers)
            if (Load(carrier) is { type: { } type } load) Add(held, type, load);
        foreach (var building in buildings)
        {
            foreach (var input in building.GetInput())
                if (input.type is { } type) Add(held, type, input);
            if (building is ResourceProducer { primaryType: { } output } producer) Add(held, output, producer.storedAmount);
        }
        return held;
    }

    /// <summary>
    /// The loaded scenes' goods on their way: every working carrier's load, and the stocks of the buildings carriers
    /// serve. A house, which no carrier serves, is left out: its population fills up to a limit rather than flows.
    /// </summary>
    public static Dictionary<CurrencyType, double> InScenes()
    {
        var workers = SceneManager.FindObjectsOfType<Worker>();
        return Count(
            workers.Select(w => w.transporter?.state).OfType<ResourceTransporter.State>(),
            // A building with several carriers counts once.
            workers.Select(w => w.homeBuilding.IsAlive() ? w.homeBuilding.tileObject : null).OfType<ResourceConsumer>().Distinct());
    }

    static void Add(Dictionary<CurrencyType, double> held, CurrencyType type, double amount) =>
        held[type] = held.GetValueOrDefault(type) + amount;
}
