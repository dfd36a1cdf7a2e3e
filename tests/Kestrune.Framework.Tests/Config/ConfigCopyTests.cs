/*
 * Checks what PlatformObject.Instantiate makes of a config: the copy gets its own attributes,
 * modifier lists and levels, while the assets they point to stay shared. Each test loads an
 * original from JSON content, copies it, and then compares both sides for state that leaked from
 * one to the other.
 */
using System.Reflection;
using Kestrune.Common;
using Kestrune.Framework.Tests.Attributes;
using Platform.Core;

namespace Kestrune.Framework.Tests.Config;

/// <summary>Run-time copies of a config: what a worker or building levels and modifies on its own.</summary>
public sealed class ConfigCopyTests : IDisposable
{
    readonly GameFixture _game = new();

    public void Dispose() => _game.Dispose();

    /// <summary>
    /// Returns the array the attribute itself holds, so writing to an element changes the
    /// attribute. The field is found by name on the long form of ModifiableAttribute, so renaming
    /// it breaks this lookup.
    /// </summary>
    static Modifier[] ModifiersOf(object attribute) =>
        (Modifier[])typeof(ModifiableAttribute<long>).GetField("_modifiers", BindingFlags.Instance | BindingFlags.NonPublic)!.GetValue(attribute)!;

    [Fact]
    public void ACopyHasItsOwnAttributesModifierListsAndLevelsAndSharesOtherAssets()
    {
        var original = AttributeContent.Load(_game, """
            "count": { "_baseValue": 4, "_modifiers": [ { "$asset": "Double" } ] },
            "workers": { "_baseValue": 3 },
            "upgrade": { "_maxLevel": 5 }
            """);

        var copy = PlatformObject.Instantiate(original);
        ModifiersOf(copy.count)[0] = _game.Asset<TestModifier>("PlusFive");
        copy.workers.AddModifier(_game.Asset<TestModifier>("Half"));
        copy.upgrade.SetLevel(3);

        Assert.NotSame(original.count, copy.count);
        // The original doubles 4 to 8; the copy had its only modifier replaced, so it gives 4 + 5
        // = 9.
        Assert.Equal((8L, 9L), (original.count.value, copy.count.value));
        Assert.Equal(3L, original.workers.GetValue(1));
        Assert.Empty(original.workers.GetModifiers());
        Assert.Equal(1, original.upgrade.level);
        Assert.Same(_game.Asset<TestModifier>("Double"), ModifiersOf(original.count)[0]);
    }

    [Fact]
    public void ACopyKeepsTheNameAndIdentifierRunsTheEnableSequenceAndIsNeverFoundByName()
    {
        _game.WriteContent("assets/Recipe.json", """
            { "$type": "Kestrune.Framework.Tests.Config.Recipe", "$name": "Bread", "_identifier": "0123456789abcdef0123456789abcdef" }
            """);
        _game.LoadContent();
        var original = _game.Asset<Recipe>("Bread");

        var copy = PlatformObject.Instantiate(original);

        Assert.Equal(("Bread", original.identifier), (copy.name, copy.identifier));
        // The copy logs only its own enable; the entries of the original are not carried over.
        Assert.Equal(["reset", "initialize"], copy.calls);
        Assert.Same(original, _game.Asset<Recipe>("Bread"));
    }
}
