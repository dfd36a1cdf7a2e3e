using Kestrune.Common.Economy;
using Velmora.Core;

namespace Velmora.Game.Tests.Resources;

/// <summary>Production parameters a test sets by hand; every value may change between updates, as upgrades do.</summary>
internal sealed class TestParams : ResourceProducer.IParams
{
    public currency outputRate { get; set; }
    public long storageCapacity { get; set; } = 100;
    public double power { get; set; } = 1d;
    public currency operatingCost { get; set; }
    public currency[] ingredients { get; set; } = [];

    public int ingredientCount => ingredients.Length;

    public currency GetIngredient(int index) => ingredients[index];
}
