/*
 * Loads five assemblies by name, reflects over the static fields of their types and fails with the
 * full name of each field that is typed as a game loop.
 */
using System.Reflection;
using Platform.Core;

namespace Velmora.App.Tests;

/// <summary>State that belongs to one game loop is held in <see cref="PerLoop{T}"/>, never beside a remembered loop.</summary>
public sealed class PerLoopStateTests
{
    /// <summary>
    /// Public and non-public fields are both read, each on the type that declares it.
    /// </summary>
    const BindingFlags StaticFields = BindingFlags.Static | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    [Fact]
    public void No_static_outside_the_loop_remembers_a_game_loop()
    {
        string[] names = ["Platform", "Kestrune.Framework", "Kestrune.Services", "Velmora.Game", "Velmora"];

        // The declared field type decides, GameLoop or a subclass; GameLoop's own statics are
        // exempt.
        var owners = names
            .SelectMany(name => Assembly.Load(new AssemblyName(name)).GetTypes())
            .Where(type => type != typeof(GameLoop))
            .SelectMany(type => type.GetFields(StaticFields))
            .Where(field => typeof(GameLoop).IsAssignableFrom(field.FieldType))
            .Select(field => $"{field.DeclaringType!.FullName}.{field.Name}");

        Assert.Empty(owners);
    }
}
