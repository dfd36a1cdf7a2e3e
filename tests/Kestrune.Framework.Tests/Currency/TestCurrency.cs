using Kestrune.Common.Economy;
using Platform.Rendering;

namespace Kestrune.Framework.Tests.Currency;

/// <summary>The smallest concrete currency type: its name is its asset name unless content gives one.</summary>
public sealed class TestCurrency : CurrencyType
{
    public string displayName = "";
    public Sprite? sprite;

    public override Sprite? icon => sprite;

    public override string currencyName => displayName.Length > 0 ? displayName : name;

    public override string currencyDescription => "";

    public static TestCurrency Named(string name) => new() { name = name };
}
