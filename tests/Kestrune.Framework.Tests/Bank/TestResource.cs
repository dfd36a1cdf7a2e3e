using Kestrune.Common.Economy;
using Platform.Rendering;

namespace Kestrune.Framework.Tests.Banking;

/// <summary>A currency type named after its asset, as the game's resources are.</summary>
public sealed class TestResource : CurrencyType
{
    public override Sprite? icon => null;
    public override string currencyName => name;
    public override string currencyDescription => "";
}
