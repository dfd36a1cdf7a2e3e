/*
 * Supplies currency tests with a CurrencyType that needs no loaded content: one constructor
 * argument names both the currency and its icon sprite, which makes expected sprite tags
 * predictable.
 */
using Kestrune.Common.Economy;
using Platform.Rendering;

namespace Kestrune.Framework.Tests.Localization;

/// <summary>A currency type whose icon sprite carries the type's name.</summary>
internal sealed class IconCurrency : CurrencyType
{
    readonly Sprite _icon;
    readonly string _name;

    public IconCurrency(string name)
    {
        _name = name;
        _icon = new Sprite { name = name };
    }

    public override Sprite? icon => _icon;

    public override string currencyName => _name;

    public override string currencyDescription => "";
}
