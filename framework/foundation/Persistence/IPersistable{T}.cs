namespace Kestrune.Common.Persistence;

/// <summary>An object whose saved state lives in a store of type <typeparamref name="StateT"/>.</summary>
/// <remarks>The object raises <see cref="onStateChanged"/> with itself whenever its saved state changed, so a
/// persister can copy it into the store at once.</remarks>
public interface IPersistable<StateT>
{
    /// <summary>Called with the object whose saved state changed.</summary>
    delegate void OnChangedCallback(IPersistable<StateT> persistable);

    event OnChangedCallback onStateChanged;

    /// <summary>Writes this object's state into <paramref name="state"/>.</summary>
    void Persist(StateT state);

    /// <summary>Reads this object's state from <paramref name="state"/>.</summary>
    void Restore(StateT state);
}
