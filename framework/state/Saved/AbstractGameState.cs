using Platform.Assets;

namespace Kestrune.Common.Persistence;

/// <summary>
/// The root of a saved game: the asset the save file writes and reads, with the save file's hooks routed to
/// overridable operations (empty here).
/// </summary>
public abstract class AbstractGameState : DataAsset, IState, ObjectSerializer.Callbacks
{
    /// <summary>True when nothing was ever saved into this root.</summary>
    public abstract bool isEmpty { get; }

    /// <summary>Back to a new game: every store empty.</summary>
    public abstract void Reset();

    void ObjectSerializer.Callbacks.OnBeforeSerialize() => OnBeforeSerialize();

    void ObjectSerializer.Callbacks.OnAfterSerialize() => OnAfterSerialize();

    void ObjectSerializer.Callbacks.OnBeforeDeserialize() => OnBeforeDeserialize();

    void ObjectSerializer.Callbacks.OnAfterDeserialize() => OnAfterDeserialize();

    protected virtual void OnBeforeDeserialize() { }

    protected virtual void OnAfterDeserialize() { }

    protected virtual void OnBeforeSerialize() { }

    protected virtual void OnAfterSerialize() { }
}
