using Platform.Serialization;

namespace Kestrune.Common.Quests;

/// <summary>A definition whose target is a level-scaled designer value: a number or a currency amount.</summary>
public abstract class TypedQuestDefinition<T, V> : BaseQuestDefinition where T : ScalableAttribute<V>, new()
{
    [Serialized] T _target = new();

    /// <summary>The target at the current level, modifiers applied.</summary>
    public V target => targetAttribute.GetValue(level);

    protected T targetAttribute => _target ??= new T();
}
