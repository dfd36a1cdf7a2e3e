namespace Platform.Core;

/// <summary>
/// A static value that belongs to the running game loop: each loop starts from a fresh value, made on first use,
/// and the value is dropped when its loop is disposed, so nothing of a finished game answers in the next one (a
/// test, a restart). Hold one in a <c>static readonly</c> field in place of a plain static.
/// </summary>
/// <remarks>Main thread only, like the loop itself.</remarks>
public sealed class PerLoop<T>
{
    readonly Func<T> _create;
    readonly Action _drop;
    GameLoop? _owner;
    T _value = default!;

    /// <param name="create">Makes a loop's starting value: an empty list, -1, null.</param>
    public PerLoop(Func<T> create)
    {
        ArgumentNullException.ThrowIfNull(create);
        _create = create;
        _drop = Drop;
    }

    /// <summary>The running loop's value; reading or writing it with no loop running throws.</summary>
    public T value
    {
        get
        {
            var loop = GameLoop.Require();
            if (!ReferenceEquals(loop, _owner)) Claim(loop, _create());
            return _value;
        }
        set => Claim(GameLoop.Require(), value);
    }

    /// <summary>
    /// The running loop's value, or the type's default when no loop runs: for readers that may come before the
    /// first loop or after the last.
    /// </summary>
    public T? valueOrDefault => GameLoop.current is null ? default : value;

    void Claim(GameLoop loop, T value)
    {
        if (!ReferenceEquals(loop, _owner))
        {
            _owner = loop;
            loop.ended += _drop;
        }
        _value = value;
    }

    void Drop()
    {
        _owner = null;
        _value = default!;
    }
}
