using Platform.Core;

namespace Platform.Input;

/// <summary>A value that belongs to the running game loop: a new loop starts with a fresh one.</summary>
internal sealed class PerLoop<T> where T : class, new()
{
    GameLoop? _owner;
    T? _value;

    public T value
    {
        get
        {
            var loop = GameLoop.Require();
            if (!ReferenceEquals(loop, _owner) || _value is null)
            {
                _owner = loop;
                _value = new T();
            }
            return _value;
        }
    }
}
