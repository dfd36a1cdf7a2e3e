using System.Globalization;
using Kestrune.Common;
using Kestrune.Common.Economy;
using Kestrune.UI;
using Platform.Rendering;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A resource of the economy: a currency type with a category, a sprite, an optional discovery it waits for and the
/// ingredients one unit of it takes to make.
/// </summary>
public partial class ResourceConfig : CurrencyType, IConfigBasicInfo, IDiscoverable, IComparable<ResourceConfig>, IRewardPoolItem
{
    [Serialized] LocalizableString _resourceName = default;
    [Serialized] LocalizableString _localizedDescription = default;

    public ItemCategory category;

    /// <summary>A missing energy ingredient can stop a producer, as its energy policy says.</summary>
    public bool isEnergyResource;

    /// <summary>The resource's sprite; its name is the resource's rich-text sprite name.</summary>
    public Sprite? image;

    [Serialized] Discovery? _discoveryDependence = null;

    /// <summary>The ingredients one unit of output takes; none for a primary resource.</summary>
    public currency[] productionCost = [];

    /// <summary>The channel that spawns this resource's pile models.</summary>
    public ResourcePileSpawnEvent? pileSpawner;

    /// <summary>The weight of the resource in reward-pool draws.</summary>
    [NonNegative] public ModifiableDouble dropRate = new();

    public override Sprite? icon => image;

    public override string currencyName => _resourceName.localizedString;

    /// <summary>The category's name in the category's own text style, a blank line and the description.</summary>
    public override string currencyDescription
    {
        get
        {
            var categoryName = category.ToString();
            return categoryName.Style(categoryName) + "\n\n" + _localizedDescription.localizedString;
        }
    }

    /// <summary>The description alone.</summary>
    public string shortDescription => _localizedDescription.localizedString;

    public string itemName => currencyName;

    public string itemDescription => currencyDescription;

    public Sprite? itemIcon => image;

    public Discovery? discoveryDependence => _discoveryDependence;

    /// <summary>The resource's sprite tag.</summary>
    public string ToSprite() => string.Format(CultureInfo.InvariantCulture, "<sprite name={0}>", image?.name ?? "");

    /// <summary>Sets a named variable of the description's table entry.</summary>
    protected void SetDescriptionVariable(string variable, string value) => _localizedDescription.InsertVariable(variable, value);

    /// <inheritdoc cref="SetDescriptionVariable(string, string)"/>
    protected void SetDescriptionVariable(string variable, int value) => _localizedDescription.InsertVariable(variable, value);

    // Explicit: the content name dropRate belongs to the modifiable field, which the draw reads with its modifiers.
    float IRewardPoolItem.dropRate => (float)dropRate.GetValue();

    CurrencyType IRewardPoolItem.currencyType => this;

    Sprite? IRewardPoolItem.image => image;

    /// <summary>Resources sort by category; a missing one sorts first.</summary>
    public int CompareTo(ResourceConfig? other) => other is null ? 1 : category.CompareTo(other.category);
}
