using Kestrune.Common;
using Platform.Serialization;

namespace Velmora.Game.Tests;

/// <summary>Writes to configs as content does, and a modifier that moves without any write.</summary>
static class ConfigWrites
{
    /// <summary>Writes a serialized field the way content and copies do.</summary>
    public static void Write(object owner, string field, object value) => FieldPlan.For(owner.GetType()).Find(field)!.SetValue(owner, value);

    /// <summary>Reads a serialized field, such as one of a config's attributes.</summary>
    public static T Read<T>(object owner, string field) => (T)FieldPlan.For(owner.GetType()).Find(field)!.GetValue(owner)!;
}

/// <summary>A modifier whose value a test moves without writing anything the value version hears of.</summary>
sealed class MovingModifier : Modifier
{
    public double amount = 1.0;

    public override double modifier => amount;

    public override Type type => Type.Multiplier;
}
