using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>A recipe of the crafting screen: ingredients and a price turned into one result.</summary>
public class CraftingSchemeConfig : ConfigBase, IRewardable
{
    public string SchemeName = "";

    [Serialized, NonNegative] List<ModifiableCurrency>? _ingredients = null;
    [Serialized, NonNegative] ScalableCurrency _result = new();
    [Serialized, NonNegative] ScalableCurrency _cost = new();

    /// <summary>Each ingredient's current amount; null when the scheme lists none.</summary>
    public currency[]? ingredients => GetIngredients();

    public currency result => _result.GetValue(0);

    public currency cost => _cost.GetValue(0);

    public currency[] rewards => [result];

    public currency[]? GetIngredients()
    {
        if (_ingredients is not { Count: > 0 } list) return null;
        var amounts = new currency[list.Count];
        for (int i = 0; i < amounts.Length; i++) amounts[i] = list[i].value;
        return amounts;
    }
}
