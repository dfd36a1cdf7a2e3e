using System.Globalization;
using Platform.Rendering;

namespace Kestrune.Common.Economy;

/// <summary>
/// One currency or resource that amounts count. The game's resource configuration supplies icon, names and
/// descriptions; the framework never makes a type itself.
/// </summary>
public abstract class CurrencyType : ConfigBase
{
    public override string ToString() => currencyName;

    public abstract Sprite? icon { get; }

    public abstract string currencyName { get; }

    public abstract string currencyDescription { get; }

    /// <summary>The asset name of <see cref="icon"/>, for sprite tags; empty without one.</summary>
    public string iconName => icon?.name ?? "";

    /// <summary>True when <paramref name="other"/> is this very asset (identity, not name).</summary>
    public virtual bool IsAssignableTo(CurrencyType? other) => ReferenceEquals(this, other);

    /// <summary>An amount of this type, cut toward zero.</summary>
    public virtual currency GetCurrency(double amount) => new(amount, this);

    /// <summary>The icon tag, a blank and the name.</summary>
    public string ToSpriteString() =>
        string.Format(CultureInfo.InvariantCulture, "<sprite name={0}> {1}", iconName, currencyName);
}
