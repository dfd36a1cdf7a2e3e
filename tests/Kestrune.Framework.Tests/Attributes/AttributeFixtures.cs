using Kestrune.Common;
using Platform.Assets;

namespace Kestrune.Framework.Tests.Attributes;

/// <summary>A modifier whose kind and amount content (or a test) sets.</summary>
public sealed class TestModifier : Modifier
{
    public double amount = 1.0;
    public Type kind = Type.Multiplier;

    public override double modifier => amount;

    public override Type type => kind;

    public static TestModifier Parse(string text) => text[0] == '+'
        ? new() { name = text, amount = double.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture), kind = Type.Addition }
        : new() { name = text, amount = double.Parse(text[1..], System.Globalization.CultureInfo.InvariantCulture) };
}

/// <summary>A config holding one attribute of each kind, as the game's configs do.</summary>
public sealed class Tunables : ConfigBase
{
    public ModifiableDouble speed = new();
    public ModifiableInteger count = new();
    public ModifiableCurrency price = new();
    public ScalableDouble rate = new();
    public ScalableInteger workers = new();
    public ScalableCurrency income = new();
    public UpgradeableCurrency upgrade = new();
    public UpgradeableDouble power = new();

    // The usual owner resets its upgradeable values with itself.
    protected override void OnReset() => upgrade.Reset();
}

/// <summary>Loads a <see cref="Tunables"/> from content, with Gold and a few modifiers beside it.</summary>
internal static class AttributeContent
{
    public static Tunables Load(GameFixture game, string fields)
    {
        game.WriteContent("assets/Gold.json", """{ "$type": "Kestrune.Framework.Tests.Currency.TestCurrency", "$name": "Gold" }""");
        foreach (var (name, amount, kind) in new[] { ("Double", 2.0, "Multiplier"), ("Half", 0.5, "Multiplier"), ("PlusFive", 5.0, "Addition"), ("PlusSeven", 7.0, "Addition") })
            game.WriteContent($"assets/{name}.json", $$"""
                { "$type": "Kestrune.Framework.Tests.Attributes.TestModifier", "$name": "{{name}}", "amount": {{amount.ToString(System.Globalization.CultureInfo.InvariantCulture)}}, "kind": "{{kind}}" }
                """);
        game.WriteContent("assets/Tunables.json", $$"""{ "$type": "Kestrune.Framework.Tests.Attributes.Tunables", "$name": "Tunables", {{fields}} }""");
        game.LoadContent();
        return game.loop.assets.Get<Tunables>("Tunables");
    }

    public static T Asset<T>(this GameFixture game, string name) where T : DataAsset => game.loop.assets.Get<T>(name);
}
