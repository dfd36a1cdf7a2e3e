using Kestrune.Common;
using Kestrune.Common.Economy;
using Platform.Serialization;

namespace Velmora.Core;

/// <summary>
/// A resource counted in units of a parent resource: one unit of it is <see cref="countability"/> units of the parent,
/// and every amount made of it is an amount of the parent.
/// </summary>
public class SubResourceConfig : ResourceConfig, ISubResource
{
    public ResourceConfig? parentResource;

    /// <summary>Units of the parent one unit of this resource counts for.</summary>
    [Positive] public ModifiableInteger countability = new(1);

    public CurrencyType? parentType => parentResource;

    /// <summary>The parent's amount of <paramref name="amount"/> units of this resource.</summary>
    /// <exception cref="InvalidOperationException">The config has no parent resource.</exception>
    public override currency GetCurrency(double amount) => parent.GetCurrency(countability.value * amount);

    public override bool IsAssignableTo(CurrencyType? type) => ReferenceEquals(type, this) || ReferenceEquals(type, parentResource);

    public currency GetAbsoluteValue(currency amount) => GetCurrency(amount);

    protected override void OnInitialize()
    {
        base.OnInitialize();
        // The description says how many of which parent one unit is.
        SetDescriptionVariable("amount", (int)countability.value);
        SetDescriptionVariable("sprite", parentResource?.iconName ?? "");
    }

    ResourceConfig parent => parentResource ?? throw new InvalidOperationException($"Sub-resource {name} has no parent resource");
}
