namespace Kestrune.Common.Persistence;

/// <summary>
/// A collection whose elements can appear after start (so a persister must follow the new ones), and which may
/// rebuild itself from its saved state.
/// </summary>
public interface IPersistingEnumerable<ElementT, StateT> : IEnumerable<ElementT>
{
    /// <summary>Raised with each element added to the collection.</summary>
    event Action<ElementT> onElementAdded;

    /// <summary>Restores the whole collection, creating its elements from <paramref name="state"/>.</summary>
    void RestoreState(StateT state);
}
