using Kestrune.Common.Events;
using Platform.Events;
using Platform.Serialization;

namespace Kestrune.Common;

/// <summary>
/// A shared value that notifies on every write, also of an equal value: its observers most recent first, then
/// <see cref="onValueSet"/>, then the generic listeners. Unguarded: a failing observer reaches the writer.
/// The value starts at the type's default each time the asset is loaded.
/// </summary>
public class Property<T> : EventBase<Callback<T>>
{
    [Serialized] protected T _value = default!;
    [Serialized] SceneEvent<T>? _onValueSet = new();

    public SceneEvent<T> onValueSet => _onValueSet ??= new();

    public T value
    {
        get => _value;
        set
        {
            _value = value;
            Dispatch(value);
        }
    }

    public static implicit operator T(Property<T> property) => property.value;

    protected override void OnEnable() => _value = default!;

    void Dispatch(T value)
    {
        int count = BeginRaise();
        try
        {
            for (int i = count - 1; i >= 0; i--)
                ListenerAt(i)?.Invoke(value);
        }
        finally { EndRaise(); }
        onValueSet.InvokeUnguarded(value);
        OnEventTriggered();
    }
}
